using Shardcup.Platform;
using Varnel.Shardcup.Game.Ads;

/// <summary>The HUD's way to a rewarded advert; tests put their own advert in its place.</summary>
internal static class HudRewardAds
{
    /// <summary>Shows a rewarded advert; false when none could be shown.</summary>
    // what one run keeps; a new engine starts from these values
    private sealed class RunState
    {
        public Func<string, Action?, Action?, Action?, Action?, bool> Show = Default;
    }

    internal static Func<string, Action?, Action?, Action?, Action?, bool> Show { get => Engine.PerRun<RunState>().Show; set => Engine.PerRun<RunState>().Show = value; }

    internal static bool Default(string eventID, Action? onONewardSuc, Action? NotSuc, Action? onRewardStart, Action? onRewardClose) =>
        AdsManager.Instance.ShowRewardAds(eventID, onONewardSuc, NotSuc, onRewardStart, onRewardClose);

    public static bool ShowRewardAds(string eventID, Action? onONewardSuc, Action? NotSuc, Action? onRewardStart, Action? onRewardClose) =>
        Show(eventID, onONewardSuc, NotSuc, onRewardStart, onRewardClose);
}
