/*
 * Sends events to the analytics service under the player's consent, which is kept as a number in
 * the settings store. Init reads the key and starts the service if consent is already stored;
 * otherwise StartSdk runs once the player agrees. Advert and skin reports are dropped without
 * consent, and vitality amounts add up in the store until a call sends the total.
 */
using Shardcup.Platform;
using Varnel.Shardcup.Database;

namespace Varnel.Shardcup.Game;

/// <summary>Reports adverts, skins and vitality spent, only once the player has agreed to the privacy notice.</summary>
public partial class AnalyticsManager : SingleBase<AnalyticsManager>
{
    [PerRun("")] public static partial string appKey { get; set; }

    /// <summary>
    /// 1 is agreed, 0 is withdrawn, and -1 is read while no answer is stored. Setting it writes the
    /// store at once.
    /// </summary>
    public static int IsAgreePrivacyInfo
    {
        get => Settings.GetInt("PrivacyInfo", -1);
        set
        {
            Settings.SetInt("PrivacyInfo", value);
            Utilities.PlayerSettings.Save();
        }
    }

    public static string GetChannelId() => "TapTap";

    public void Init()
    {
        appKey = AppConfig.Current.Get("analytics.appKey");
        if (IsAgreePrivacyInfo == 1) StartSdk();
    }

    /// <summary>The start sequence, also run by the privacy panel when the player agrees.</summary>
    public void StartSdk()
    {
        // Consent is not checked here, so the caller must have it; appKey must already have been
        // read by Init.
        var sdk = AnalyticsService.Current;
        sdk.SetPrivacyGranted(true);
        sdk.Start(appKey, GetChannelId());
        sdk.LoggingEnabled = true;
        Log.Info("初始化》》》");
    }

    public void ShowAd(Adtype _adType, string AdUse) => SendAdEvent("watchad", _adType, AdUse);

    public void WatchFinishAds(Adtype _adType, string AdUse) => SendAdEvent("watchfinishad", _adType, AdUse);

    private static void SendAdEvent(string id, Adtype type, string use)
    {
        if (IsAgreePrivacyInfo != 1) return;
        Dictionary<string, string> attributes;
        // An interstitial's event leaves out the use, and a value outside the two kinds sends
        // nothing.
        switch (type)
        {
            case Adtype.Reward: attributes = new() { ["adname"] = "reward", ["aduse"] = use }; break;
            case Adtype.Insert: attributes = new() { ["adname"] = "insert" }; break;
            default: return;
        }
        AnalyticsService.Current.Event(id, attributes);
    }

    public void GetNewSkin(int index)
    {
        if (IsAgreePrivacyInfo != 1) return;
        AnalyticsService.Current.Event("newskin", new Dictionary<string, string> { ["skinname"] = Skin.GetEntity(index).f_name });
    }

    /// <summary>
    /// Two calls with 5 and isSend false leave 10 in the store; a call with isSend true then
    /// reports "10", ignores its own vit and sets the sum back to 0.
    /// </summary>
    public void VitConsume(int vit, bool isSend)
    {
        if (IsAgreePrivacyInfo != 1) return;
        if (isSend)
        {
            var count = Settings.GetInt("VitConsumeCount", 0);
            Log.Info("体力消耗：" + count);
            AnalyticsService.Current.Event("vitconsume", new Dictionary<string, string> { ["consume"] = count.ToString(System.Globalization.CultureInfo.InvariantCulture) });
            Settings.SetInt("VitConsumeCount", 0);
            return;
        }
        VitConsume();
        Settings.SetInt("VitConsumeCount", Settings.GetInt("VitConsumeCount", 0) + vit);
        // charged as a round is laid out: the disk's syncs are no reason to hold that frame
        Settings.SaveInBackground();
    }

    public void VitConsume() => AnalyticsService.Current.Event("VitConsumeCount");
}
