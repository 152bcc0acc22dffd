namespace Varnel.Shardcup.Game.Level;

/// <summary>Where a table bowl is in its life.</summary>
public enum BlowState
{
    /// <summary>Flight finished: the bowl (and every chip copied from it) ignores input and fixed steps.</summary>
    None = -1,
    Idle = 0,
    /// <summary>A press that started on the bowl is in progress.</summary>
    Drag = 1,
    Fly = 2,
    /// <summary>The last flick was too slow; the bowl may be pressed again.</summary>
    Discontent = 3,
    /// <summary>Frozen by the level (pause, first-play guidance); the state to return to is kept.</summary>
    Disable = 4,
}
