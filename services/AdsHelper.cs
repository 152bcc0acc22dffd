using Shardcup.Platform;
using Varnel.Shardcup.Database;

namespace Varnel.Shardcup.Game.Ads;

/// <summary>
/// Decides whether an interstitial is due at a chance: a random draw against the configured probability,
/// and after each granted chance the next four are refused without drawing.
/// </summary>
public static class AdsHelper
{
    // the counters live for one launch; a new engine is a new launch
    private sealed class RunState
    {
        public bool IsShowInsertAD;
        public int NotShowInsertAdCount;
    }

    public static bool IsShowInsertAD { get => Engine.PerRun<RunState>().IsShowInsertAD; set => Engine.PerRun<RunState>().IsShowInsertAD = value; }
    public static int NotShowInsertAdCount { get => Engine.PerRun<RunState>().NotShowInsertAdCount; set => Engine.PerRun<RunState>().NotShowInsertAdCount = value; }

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
