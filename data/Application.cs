using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Ads;
using Varnel.Shardcup.Game.Utilities;

namespace Varnel.Shardcup.Game;

/// <summary>The game's entry component: brings the services up in order, and saves on pause and quit.</summary>
public class Application : Behaviour
{
    public override void Awake()
    {
        SaveLoad.Load();
        InitRecrod();
        SingleBase<AnalyticsManager>.Instance.Init();
        Vibration.Init();
        Engine.Current.TargetFrameRate = 60;
        AdsManager.Instance.Init();
        AdsManager.Instance.LoadAllAD();
        PlayerSettings.ApplyWindowMode();
    }

    public void InitRecrod() => _ = Player.GetEntity(0);

    /// <summary>A save that failed (a full or read-only folder) is shown once, on whatever screen is up.</summary>
    public override void LateUpdate()
    {
        if (SaveLoad.TakeFailedNotice()) UI.ScreenTools.Hint(Const.TextRow.SavingFailed, isKill: true);
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) SaveLoad.Save();
    }

    public override void OnApplicationQuit() => SaveLoad.Save();
}
