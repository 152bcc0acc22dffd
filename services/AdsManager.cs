using Shardcup.Platform;

namespace Varnel.Shardcup.Game.Ads;

/// <summary>Wraps the ad-mediation service: ids, loading, showing and its five events.</summary>
public class AdsManager
{
    private static AdsManager? instance;
    private static Engine? owner;

    public static string innerProjectId = "";
    public static string innerRewardPosId = "";
    public static string innerInsertPosId = "";

    public static AdsManager Instance
    {
        get
        {
            var engine = Engine.HasCurrent ? Engine.Current : null;
            if (instance is null || owner != engine) { instance = new AdsManager(); owner = engine; }
            return instance;
        }
    }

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

    public void InitSdk() { }

    public void InitAdsEvent() { }

    public void LoadAllAD()
    {
        Log.Info("--------------------LoadAd");
        LoadIntersitial();
        LoadReward();
        Log.Info("--------------------LoadAdOver");
    }

    public void LoadIntersitial() { }

    public void LoadReward() { }
}
