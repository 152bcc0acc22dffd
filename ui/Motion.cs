using Shardcup.Platform;

namespace Varnel.Shardcup.Game;

/// <summary>
/// The one switch for motion that is only there for looks: the room's idle sway and flicker and the throw's
/// decorations. Belongs to the running engine; a fresh engine starts with motion on.
/// </summary>
public sealed class Motion
{
    private static EngineSlot<Motion> instance;

    public static Motion Current => instance.Get(out _);

    /// <summary>Idle motion of the room: lanterns, light, the breathing Play button.</summary>
    public bool Idle { get; set; } = true;
}
