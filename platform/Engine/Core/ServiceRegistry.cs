namespace Shardcup.Platform;

/// <summary>
/// Everything one run keeps, by type: the engine's services (asset catalogue, tweens, audio…) and the
/// small state objects behind the game's static members. Nothing of a run lives in a static field, so two
/// engines (two tests on two threads) never share anything. Readable from the engine's worker threads.
/// </summary>
public sealed class ServiceRegistry
{
    // every type gets a slot number the first time any registry sees it, so a look-up is an array read:
    // the game reads its data tables through here several times a frame
    private static int typesNumbered;
    private object?[] slots = new object?[32];
    private readonly Lock gate = new();

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref typesNumbered) - 1;
    }

    /// <summary>Registers <paramref name="service"/> as the one <typeparamref name="T"/>, replacing any earlier one.</summary>
    public void Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (gate) Grown(Slot<T>.Index)[Slot<T>.Index] = service;
    }

    public T Get<T>() where T : class => Find<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} is not running");

    public T? Find<T>() where T : class
    {
        var i = Slot<T>.Index;
        var s = slots;
        return i < s.Length ? (T?)s[i] : null;
    }

    /// <summary>The run's <typeparamref name="T"/>, made on first use.</summary>
    public T GetOrAdd<T>() where T : class, new() => Find<T>() ?? Made<T>();

    /// <summary>Forgets <paramref name="service"/> if it is still the registered <typeparamref name="T"/> (a newer one stays).</summary>
    public void Remove<T>(T service) where T : class
    {
        lock (gate)
        {
            var i = Slot<T>.Index;
            if (i < slots.Length && ReferenceEquals(slots[i], service)) slots[i] = null;
        }
    }

    private T Made<T>() where T : class, new()
    {
        lock (gate)
        {
            var s = Grown(Slot<T>.Index);
            return (T)(s[Slot<T>.Index] ??= new T());
        }
    }

    // readers on other threads see either the old array or the new one, both with every entry made before
    private object?[] Grown(int index)
    {
        if (index >= slots.Length)
        {
            var grown = new object?[Math.Max(slots.Length * 2, index + 1)];
            slots.CopyTo(grown, 0);
            slots = grown;
        }
        return slots;
    }
}
