using System.Collections;
using System.Collections.Concurrent;

namespace Shardcup.Platform;

/// <summary>
/// Every component class of the registered assemblies, from their build-time tables, and a maker for each
/// array and list type content may fill.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly ConcurrentDictionary<Type, ComponentInfo> byType = new();
    private readonly ConcurrentDictionary<Type, Func<int, IList>> collections = new();

    public void Add(ComponentInfo info) => byType.TryAdd(info.Type, info);

    /// <summary>How to make an array or list of <paramref name="type"/> with room for a count of items.</summary>
    public void Collection(Type type, Func<int, IList> make) => collections.TryAdd(type, make);

    internal ComponentInfo? Find(Type type) => byType.GetValueOrDefault(type);

    internal ICollection<ComponentInfo> All => byType.Values;

    internal IList? NewCollection(Type type, int count) => collections.TryGetValue(type, out var make) ? make(count) : null;
}
