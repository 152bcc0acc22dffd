using Shardcup.Platform;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// Marks a screen's main action (the main screen's Play): the keys' focus starts there rather than on whichever
/// button comes first in the screen.
/// </summary>
public sealed class FirstFocus : Behaviour
{
}
