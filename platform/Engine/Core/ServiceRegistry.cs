namespace Shardcup.Platform;

/// <summary>Engine-wide services by type; each is registered once by whoever creates it.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = new();

    public void Add<T>(T service) where T : class => services[typeof(T)] = service;
    public T Get<T>() where T : class =>
        services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"{typeof(T).Name} is not running");
    public T? Find<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
