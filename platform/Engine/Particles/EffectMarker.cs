namespace Shardcup.Platform;

/// <summary>
/// Marks an object, and everything under it, as presentation only (particles, sound voices, the table's rim):
/// nothing the rules count or look for. Objects holding a <see cref="ParticleEmitter"/> are effects too.
/// </summary>
public sealed class EffectMarker : Component
{
    /// <summary>Whether the object or one of its ancestors is marked or emits particles.</summary>
    public static bool IsEffect(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<EffectMarker>() is not null || t.GameObject.GetComponent<ParticleEmitter>() is not null) return true;
        return false;
    }
}
