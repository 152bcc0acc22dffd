namespace Shardcup.Platform.Tweening;

/// <summary>What a looping tween does when one pass ends.</summary>
public enum LoopMode
{
    /// <summary>Jumps back to the start value and plays again.</summary>
    Restart,
    /// <summary>Plays back to the start value; going there and coming back are one loop each.</summary>
    Yoyo,
}
