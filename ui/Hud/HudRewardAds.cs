/// <summary>
/// The HUD's way to a rewarded advert. Until the advert service shows them, no advert is ever ready, so the
/// HUD answers with its "no video" hint.
/// </summary>
internal static class HudRewardAds
{
    /// <summary>Shows a rewarded advert; false when none could be shown.</summary>
    internal static Func<string, Action?, Action?, Action?, Action?, bool> Show = (_, _, _, _, _) => false;

    public static bool ShowRewardAds(string eventID, Action? onONewardSuc, Action? NotSuc, Action? onRewardStart, Action? onRewardClose) =>
        Show(eventID, onONewardSuc, NotSuc, onRewardStart, onRewardClose);
}
