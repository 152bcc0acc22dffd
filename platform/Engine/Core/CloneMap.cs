namespace Shardcup.Platform;

/// <summary>While a tree is copied: the copy of each original object, so references into the tree follow it.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> copies;

    internal CloneMap(Dictionary<EngineObject, EngineObject> copies) { this.copies = copies; }

    /// <summary>An object of the tree becomes its copy, an array of objects a new array of the copies; anything else stays.</summary>
    public object? Value(object? value)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject obj: return copies.TryGetValue(obj, out var copy) ? copy : obj;
            case Array array when typeof(EngineObject).IsAssignableFrom(array.GetType().GetElementType()):
            {
                var result = (Array)array.Clone();
                for (var i = 0; i < result.Length; i++) result.SetValue(Value(result.GetValue(i)), i);
                return result;
            }
            default: return value;
        }
    }

    public List<T>? List<T>(List<T>? list) where T : EngineObject
    {
        if (list is null) return null;
        var result = new List<T>(list.Count);
        foreach (var item in list) result.Add((T)Value(item)!);
        return result;
    }
}
