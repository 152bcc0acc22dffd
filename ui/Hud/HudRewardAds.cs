using Shardcup.Platform;
using Varnel.Shardcup.Game.Ads;

/// <summary>The HUD's way to a rewarded advert; tests put their own advert in its place.</summary>
internal static partial class HudRewardAds
{
    /// <summary>A test's advert in place of the real one; none plays the real one.</summary>
    [PerRun] internal static partial Func<string, Action?, Action?, Action?, Action?, bool>? Show { get; set; }

    internal static bool Default(string eventID, Action? onONewardSuc, Action? NotSuc, Action? onRewardStart, Action? onRewardClose) =>
        AdsManager.Instance.ShowRewardAds(eventID, onONewardSuc, NotSuc, onRewardStart, onRewardClose);

    /// <summary>Shows a rewarded advert; false when none could be shown.</summary>
    public static bool ShowRewardAds(string eventID, Action? onONewardSuc, Action? NotSuc, Action? onRewardStart, Action? onRewardClose) =>
        (Show ?? Default)(eventID, onONewardSuc, NotSuc, onRewardStart, onRewardClose);
}
