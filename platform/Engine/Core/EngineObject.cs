namespace Shardcup.Platform;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object stays a valid C# reference,
/// so game code asks <see cref="EngineObjectExtensions.Alive"/> rather than comparing with null.
/// </summary>
public abstract class EngineObject
{
    public bool IsDestroyed { get; internal set; }

    public abstract string Name { get; set; }

    /// <summary>The world of the scene the object is in.</summary>
    public abstract World World { get; }

    /// <summary>The engine the object lives in: what engine code reaches its clocks, services and content through.</summary>
    public Engine Engine => World.Engine;

    /// <summary>Destroys at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.World.ScheduleDestroy(obj);
    }

    /// <summary>Destroys now, running OnDisable and OnDestroy before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.World.DestroyNow(obj);
    }

    /// <summary>A deep copy of the object tree, awake, under <paramref name="parent"/> (else the original's parent) at the original's world pose.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) => ObjectCloner.Clone(original, parent);

    public override string ToString() => $"{GetType().Name}({Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;
}
