using Shardcup.Platform;

/// <summary>
/// Lazily created singleton of the plain-object services. Main thread only, so nothing is locked.
/// The instance belongs to the running engine: a fresh engine (a test, a benchmark) gets a fresh one.
/// </summary>
public class SingleBase<T> where T : class, new()
{
    private static EngineSlot<T> instance;

    public static T Instance => instance.Get(out _);
}

/// <summary>One object per running engine, made on first use; keep it in a static field.</summary>
internal struct EngineSlot<T> where T : class, new()
{
    private T? value;
    private Engine? owner;

    /// <param name="fresh">True when this call made the object (the first use under a new engine).</param>
    public T Get(out bool fresh)
    {
        var engine = Engine.HasCurrent ? Engine.Current : null;
        fresh = value is null || owner != engine;
        if (fresh)
        {
            value = new T();
            owner = engine;
        }
        return value!;
    }
}
