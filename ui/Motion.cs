using Shardcup.Platform;

namespace Varnel.Shardcup.Game;

/// <summary>
/// The one switch for motion that is only there for looks: the room's idle sway and flicker and the throw's
/// decorations. Belongs to the running engine; a fresh engine starts with motion on.
/// </summary>
public sealed class Motion
{
    public static Motion Current => Engine.PerRun<Motion>();

    /// <summary>Idle motion of the room: lanterns, light, the breathing Play button.</summary>
    public bool Idle { get; set; } = true;
}
