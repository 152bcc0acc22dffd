namespace Varnel.Shardcup.Game.UI;

/// <summary>Where a bowl of the canvas table is in its one throw.</summary>
public enum BlowState
{
    None = -1,
    Idle = 0,
    Drag = 1,
    Fly = 2,
}
