using Shardcup.Platform;

namespace Varnel.Shardcup.Game;

/// <summary>
/// The one switch for motion that is only there for looks: the room's idle sway and flicker and the throw's
/// decorations. Belongs to the running engine; a fresh engine starts with motion on.
/// </summary>
public static partial class Motion
{
    /// <summary>Idle motion of the room: lanterns, light, the breathing Play button.</summary>
    [PerRun(true)] public static partial bool Idle { get; set; }
}
