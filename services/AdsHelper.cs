using Shardcup.Platform;
using Varnel.Shardcup.Database;

namespace Varnel.Shardcup.Game.Ads;

/// <summary>
/// Decides whether an interstitial is due at a chance: a random draw against the configured probability,
/// and after each granted chance the next four are refused without drawing.
/// </summary>
public static partial class AdsHelper
{
    // the counters live for one launch; a new engine is a new launch

    [PerRun] public static partial bool IsShowInsertAD { get; set; }
    [PerRun] public static partial int NotShowInsertAdCount { get; set; }

    private const int RefusedAfterShow = 4;

    /// <summary>Whether the caller should show an interstitial now; every call counts as one chance.</summary>
    public static bool IsInsertAdReady()
    {
        if (IsShowInsertAD && NotShowInsertAdCount < RefusedAfterShow)
        {
            NotShowInsertAdCount++;
            return false;
        }
        if (!CheckInsertAD())
        {
            NotShowInsertAdCount++;
            return false;
        }
        NotShowInsertAdCount = 0;
        IsShowInsertAD = true;
        return true;
    }

    public static bool CheckInsertAD()
    {
        var chance = Vitality.GetEntity(0).f_compulsorytv;
        if (chance <= 0) return false;
        return Rand.Value < chance;
    }

    public static bool IsInterstitialReady() => true;
}
