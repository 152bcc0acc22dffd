using System.Reflection;

namespace Shardcup.Platform;

/// <summary>
/// Finds component classes by the name content gives them (the short name, or the full name when two share
/// one) and what the build knows of each, from the tables of the assemblies registered here.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Assemblies = new();
    private static readonly ComponentRegistry Registry = new();
    private static volatile Dictionary<string, List<ComponentInfo>>? byName;

    static ComponentTypes() => Register(typeof(Component).Assembly);

    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Assemblies.Add(assembly)) return;
            foreach (var table in assembly.GetCustomAttributes<ComponentTableAttribute>())
                ((IComponentTable)Activator.CreateInstance(table.Table)!).Register(Registry);
            byName = null;
        }
    }

    public static ComponentInfo Find(string name)
    {
        var map = byName ?? BuildNames();
        if (!map.TryGetValue(name, out var found)) throw new ContentException($"Unknown component type '{name}'");
        if (found.Count > 1) throw new ContentException($"Component type '{name}' is ambiguous; use one of {string.Join(", ", found.Select(i => i.Type.FullName))}");
        return found[0];
    }

    /// <summary>The build's entry for exactly this class (its assembly's table is read on first need); null for a class no table lists, such as a private nested one.</summary>
    internal static ComponentInfo? Of(Type type)
    {
        if (Registry.Find(type) is { } info) return info;
        Register(type.Assembly);
        return Registry.Find(type);
    }

    /// <summary>An array of the count, or an empty list with room for it; null for a type no table named.</summary>
    internal static System.Collections.IList? NewCollection(Type type, int count) => Registry.NewCollection(type, count);

    /// <summary>A new component of a listed, concrete class.</summary>
    public static Component Create(Type type) =>
        Of(type)?.Create?.Invoke() ?? throw new InvalidOperationException($"{type.Name} cannot be made: no component table lists it as a concrete class");

    private static Dictionary<string, List<ComponentInfo>> BuildNames()
    {
        lock (Gate)
        {
            if (byName is { } ready) return ready;
            var map = new Dictionary<string, List<ComponentInfo>>(StringComparer.Ordinal);
            foreach (var info in Registry.All)
            {
                var type = info.Type;
                if (info.Create is null || type == typeof(Transform) || type == typeof(RectTransform)) continue;
                Add(map, type.Name, info);
                if (type.FullName is { } full && full != type.Name) Add(map, full, info);
            }
            byName = map;
            return map;
        }
    }

    private static void Add(Dictionary<string, List<ComponentInfo>> map, string key, ComponentInfo info)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<ComponentInfo>();
        list.Add(info);
    }
}
