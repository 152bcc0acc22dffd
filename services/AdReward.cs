namespace Varnel.Shardcup.Game.Ads;

/// <summary>
/// The reward of a rewarded advert: earned when the advert plays to its end, paid when it closes, and
/// paid once. Every screen with an advert button keeps one, so a later advert that is closed early can
/// never pay an earlier advert's reward again.
/// </summary>
public sealed class AdReward
{
    private bool earned;

    /// <summary>A new advert is asked for: whatever an earlier one earned is gone.</summary>
    public void Forget() => earned = false;

    /// <summary>The advert played to its end.</summary>
    public void Earn() => earned = true;

    /// <summary>True exactly once after <see cref="Earn"/>: the caller pays then.</summary>
    public bool TryCollect()
    {
        if (!earned) return false;
        earned = false;
        return true;
    }
}
