/*
 * Sets up the advert service, asks it to load and show adverts, and passes its events back to
 * whoever asked for the advert. Init reads the ids before it starts the service with one of them,
 * then subscribes the handlers; loading is a separate call that needs those ids. A show call
 * stores the caller's callbacks in per-run state, and the impression, reward and close handlers
 * later take them out and run them. Those handlers also keep the playing flags, which
 * ShowInterstitial checks, along with the time of the last interstitial, before it lets a request
 * through.
 */
using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.Ads;

/// <summary>
/// Wraps the ad-mediation service: the app's ids, keeping one advert of each kind loaded, showing them,
/// pacing interstitials, and turning the service's five events into the caller's callbacks. Each pending
/// callback runs at most once, when its event arrives.
/// </summary>
public partial class AdsManager
{
    [PerRun("")] public static partial string innerProjectId { get; set; }
    [PerRun("")] public static partial string innerRewardPosId { get; set; }
    [PerRun("")] public static partial string innerInsertPosId { get; set; }

    [PerRun] public static partial bool IsPlayingInterstitial { get; set; }
    [PerRun] public static partial DateTime s_last_showInterstitial_ads_time { get; set; }
    /// <summary>
    /// In seconds. At 0 the time check holds nothing back, as long as the clock does not run
    /// backwards.
    /// </summary>
    [PerRun] public static partial int inner_ads_time { get; set; }
    [PerRun] public static partial Action? InsertStartHandle { get; set; }
    [PerRun] public static partial Action? InsertCloseHandle { get; set; }
    [PerRun] public static partial bool IsPlayingRewardVideo { get; set; }
    [PerRun] public static partial Action? RewardStartHandle { get; set; }
    [PerRun] public static partial Action? RewardCallBack { get; set; }
    [PerRun] public static partial Action? RewardCloseHandle { get; set; }
    /// <summary>A rewarded video is on screen and has not yet paid its reward.</summary>
    [PerRun] private static partial bool RewardOnScreenUnearned { get; set; }

    // a new engine is a new launch: nothing of the last one's adverts is pending
    [PerRun] public static partial AdsManager Instance { get; }

    private static AdService Sdk => AdService.Current;
    private static DateTime Now => Engine.Current.Clock.Now;

    public void Init()
    {
        InitAdsID();
        InitSdk();
        InitAdsEvent();
    }

    public void InitAdsID()
    {
        var config = AppConfig.Current;
        innerProjectId = config.Get("ads.appId");
        innerRewardPosId = config.Get("ads.rewardedUnitId");
        innerInsertPosId = config.Get("ads.interstitialUnitId");
    }

    public void InitSdk() => Sdk.Init(innerProjectId);

    public void InitAdsEvent()
    {
        var sdk = Sdk;
        // a second Init must not double every callback
        sdk.RewardedClosed -= OnRewardedVideoAdClosed;
        // Removing a handler that is not subscribed does nothing, so the first Init can run these
        // lines too.
        sdk.RewardedReward -= OnRewardedVideoAdReward;
        sdk.RewardedImpression -= OnRewardedVideoAdImpression;
        sdk.InterstitialClosed -= OnInterstitialAdClosed;
        sdk.InterstitialImpression -= OnInterstitialAdImpression;
        sdk.RewardedClosed += OnRewardedVideoAdClosed;
        sdk.RewardedReward += OnRewardedVideoAdReward;
        sdk.RewardedImpression += OnRewardedVideoAdImpression;
        sdk.InterstitialClosed += OnInterstitialAdClosed;
        sdk.InterstitialImpression += OnInterstitialAdImpression;
    }

    public void LoadAllAD()
    {
        Log.Info("--------------------LoadAd");
        LoadIntersitial();
        LoadReward();
        Log.Info("--------------------LoadAdOver");
    }

    public void LoadIntersitial()
    {
        Sdk.PrepareInterstitial(innerInsertPosId);
        Sdk.LoadInterstitial(innerInsertPosId, autoReload: true);
    }

    public void LoadReward()
    {
        Sdk.PrepareRewarded(innerRewardPosId);
        Sdk.LoadRewarded(innerRewardPosId, autoReload: true);
    }

    public void ShowInterstitial(string eventID, Action? onInsertStart, Action? onInsertClose)
    {
        // A refused request still runs onInsertClose, before this method returns, so a caller that
        // carries on from there is not left waiting; onInsertStart is not run.
        if (IsPlayingInterstitial || IsPlayingRewardVideo)
        {
            Log.Info("播放插屏-插屏或视频正在播放");
            onInsertClose?.Invoke();
            return;
        }
        // With inner_ads_time at 30 and the last reset at 12:00:00, a request at 12:00:29 is
        // refused and one at 12:00:30 passes.
        if ((Now - s_last_showInterstitial_ads_time).TotalSeconds < inner_ads_time)
        {
            Log.Info("<color=red>播放插屏-广告太频繁</color>");
            onInsertClose?.Invoke();
            return;
        }
        InsertStartHandle = onInsertStart;
        InsertCloseHandle = onInsertClose;
        // The gap counts from the request, then starts again at the impression and at the close,
        // so time spent watching does not use it up.
        ResetInterstitialTime();
        Sdk.Texts = AdOverlayTexts.InShownLanguage();
        Sdk.ShowInterstitial(innerInsertPosId);
        Log.Info("<color=red>播放插屏</color>");
    }

    /// <summary>
    /// Returns false only when the network is there but no advert is ready. True also covers being
    /// offline, where a hint box tells the player; both refusals run NotSuc.
    /// </summary>
    public bool ShowRewardAds(string eventID, Action? onONewardSuc, Action? NotSuc, Action? onRewardStart, Action? onRewardClose)
    {
        RewardStartHandle = onRewardStart;
        RewardCallBack = onONewardSuc;
        RewardCloseHandle = onRewardClose;
        var sdk = Sdk;
        if (!sdk.IsNetworkReachable)
        {
            NotSuc?.Invoke();
            UIManager.Instance.AsyLoadUI(PanelName.HintBox, panel =>
            {
                if (panel.Alive()) panel.GetComponent<HintBox>()?.ChangeRow(TextRow.Offline, true);
            }, null, null);
            return true;
        }
        if (!sdk.IsRewardedReady(innerRewardPosId))
        {
            NotSuc?.Invoke();
            return false;
        }
        sdk.Texts = AdOverlayTexts.InShownLanguage();
        sdk.ShowRewarded(innerRewardPosId);
        return true;
    }

    public void ResetInterstitialTime()
    {
        Log.Info("Reset Institial Vedio Time");
        s_last_showInterstitial_ads_time = Now;
    }

    public void OnInterstitialAdImpression(string _)
    {
        Log.Info("show insert AD!!!!!!!");
        // Emptied before it runs, so a repeated impression finds null and a handle stored by the
        // callback itself is not wiped afterwards.
        var start = InsertStartHandle;
        InsertStartHandle = null;
        start?.Invoke();
        ResetInterstitialTime();
        IsPlayingInterstitial = true;
    }

    public void OnInterstitialAdClosed(string _)
    {
        Log.Info("close insert AD!!!!!!!!!!");
        var close = InsertCloseHandle;
        InsertCloseHandle = null;
        // IsPlayingInterstitial is still true here, so a ShowInterstitial called from this
        // callback is refused and its own close callback runs at once.
        close?.Invoke();
        ResetInterstitialTime();
        IsPlayingInterstitial = false;
    }

    public void OnRewardedVideoAdImpression(string _)
    {
        IsPlayingRewardVideo = true;
        // The reward event clears this; if it is still set at the close, the video ended without
        // paying.
        RewardOnScreenUnearned = true;
        Log.Info("showRewardAD!!!!!!!!!!!!!!!!!!!!!!!!");
        var start = RewardStartHandle;
        RewardStartHandle = null;
        start?.Invoke();
    }

    public void OnRewardedVideoAdReward(string _)
    {
        Log.Info("getReward!!!!!!!!!!!!!!!!!!");
        RewardOnScreenUnearned = false;
        var reward = RewardCallBack;
        RewardCallBack = null;
        reward?.Invoke();
    }

    public void OnRewardedVideoAdClosed(string _)
    {
        // Cleared before the close callback, so an interstitial asked for from inside it is not
        // refused on account of this video.
        IsPlayingRewardVideo = false;
        Log.Info("closeRewardAD!!!!!!!!!!!!!!!!!!");
        var close = RewardCloseHandle;
        RewardCloseHandle = null;
        close?.Invoke();
        // the reward is paid only for a video played to its end; the player is told why nothing came
        if (RewardOnScreenUnearned) ScreenTools.Toast(TextRow.AdvertClosedEarly);
        RewardOnScreenUnearned = false;
    }
}
