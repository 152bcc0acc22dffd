using System.Collections.Concurrent;

namespace Shardcup.Platform;

/// <summary>
/// Everything one run keeps, by type: the engine's services (asset catalogue, tweens, audio…) and the
/// small state objects behind the game's static members. Nothing of a run lives in a static field, so two
/// engines (two tests on two threads) never share anything. Readable from the engine's worker threads.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly ConcurrentDictionary<Type, object> services = new();

    /// <summary>Registers <paramref name="service"/> as the one <typeparamref name="T"/>, replacing any earlier one.</summary>
    public void Add<T>(T service) where T : class => services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    public T Get<T>() where T : class =>
        services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"{typeof(T).Name} is not running");

    public T? Find<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The run's <typeparamref name="T"/>, made on first use.</summary>
    public T GetOrAdd<T>() where T : class, new() =>
        services.TryGetValue(typeof(T), out var s) ? (T)s : (T)services.GetOrAdd(typeof(T), static _ => new T());

    /// <summary>Forgets <paramref name="service"/> if it is still the registered <typeparamref name="T"/> (a newer one stays).</summary>
    public void Remove<T>(T service) where T : class => services.TryRemove(new KeyValuePair<Type, object>(typeof(T), service));
}
