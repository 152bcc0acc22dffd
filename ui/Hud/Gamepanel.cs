/*
 * Runs the in-game HUD and holds the level's background and table, which it loads as two separate
 * instances. Start wires the buttons and gives both counters a CounterTally before it begins
 * loading. The table arrives later through a callback, so until then Level is null and the bowl
 * methods do nothing. The tallies read their figures from GameTools themselves. A vitality advert
 * passes through three callbacks: the start is reported to analytics, the finish earns the reward,
 * and the close collects it. OnDestroy gives back whichever of the two instances are alive.
 */
using System.Globalization;
using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game;
using Varnel.Shardcup.Game.Behaviours;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.Level;
using Varnel.Shardcup.Game.Scenes;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Utilities;
using Varnel.Shardcup.Game.Ads;

/// <summary>
/// The in-game heads-up display: money and vitality counters, pause, vitality advert and vibration buttons,
/// the first-play hint line, and the anchors floating texts rise from. It brings the playing field with it.
/// </summary>
public class Gamepanel : Behaviour
{
    private const int GuidanceRow = TextRow.GuidanceHint;
    private const int EnergyFullRow = TextRow.VitalityFull;
    private const int NoVideoRow = TextRow.NoAdvertReady;
    private const string AdUse = "add_vit";

    [ContentField] public Button? pauseBtn;
    private GameObject? game;
    private GameObject? gameBkg;
    [ContentField] public NotchScreen? nScreen;
    [ContentField] public Image? hintBkg;
    [ContentField] public Text? hintTxt;
    [ContentField] public Button? vitBtn;
    [ContentField] public Button? vibrateBtn;
    [ContentField] public Image? vibratecClose;
    [ContentField] public Text? moneyTxt;
    [ContentField] public Text? vitTxt;
    private readonly AdReward vitReward = new();
    private bool enableAnimation;
    [ContentField] public Transform? moneytf;
    [ContentField] public Transform? vittf;

    /// <summary>The level on the table, once it has loaded.</summary>
    internal Game? Level => game.Alive() ? game.GetComponent<Game>() : null;

    public override void Awake()
    {
        // the safe area is measured against the scene's canvas, which this panel hangs under
        if (nScreen.Alive()) nScreen.Canvas = Transform.Parent?.GameObject.GetComponent<Canvas>();
    }

    public override void Start()
    {
        HideHint();
        pauseBtn?.OnClick.AddListener(OnPauseBtn);
        vitBtn?.OnClick.AddListener(OnVitBtn);
        vibrateBtn?.OnClick.AddListener(OnVibrateBtn);
        // The tally calls this lambda on each LateUpdate and subtracts what is still held. With a
        // pay of 12 that brings the record to 112, the figure stays at 100 until coins land; the
        // first two carry 2 each and the other eight carry 1.
        if (moneyTxt.Alive()) CounterTally.Attach(moneyTxt, () => GameTools.PlayerMoney);
        // Vitality changes are queued from GameTools.VitalityChanged and played one after another;
        // the record's own value is drawn only while no change is playing.
        if (vitTxt.Alive()) CounterTally.Attach(vitTxt, () => GameTools.PlayerVit, followsVitality: true);
        // Must follow the two Attach calls: CounterTally.Show looks for a tally on the counter
        // and, finding none, writes the value straight into the text.
        ChangeUI(false, false);
        RoundMarks.Attach(this);
        LoadGame();
        MoneyTxtManager.Instance.Init();
        enableAnimation = false;
        ShowVibrateMark();
    }

    public void ChangeUI(bool isplay, bool isvit)
    {
        if (isplay && enableAnimation)
        {
            if (isvit) { if (vitTxt.Alive()) GameTools.PlayTxtAnimation(vitTxt, GameTools.OldVit, GameTools.PlayerVit, 0.6f); }
            else if (moneyTxt.Alive()) GameTools.PlayTxtAnimation(moneyTxt, GameTools.OldMoney, GameTools.PlayerMoney, 0.6f);
            return;
        }
        // the counters' tallies draw the figures, a step behind coins and gains still on their way
        CounterTally.Show(moneyTxt, GameTools.PlayerMoney);
        // The value passed here is used only by a counter without a tally; one with a tally runs
        // its LateUpdate and reads the record again.
        CounterTally.Show(vitTxt, GameTools.PlayerVit);
    }

    public void ShowHint()
    {
        if (!hintTxt.Alive()) return;
        hintTxt.GameObject.SetActive(true);
        // the pointer's gesture, or the keys or the pad's stick when those were used last
        DevicePrompt.Show(hintTxt, GuidanceRow, TextRow.GuidanceHintKeys, TextRow.GuidanceHintPad);
    }

    public void HideHint()
    {
        if (hintBkg.Alive()) hintBkg.GameObject.SetActive(false);
        if (hintTxt.Alive()) hintTxt.GameObject.SetActive(false);
    }

    public void SetBowlDisable() => Level?.SetBowlDisable();

    public void SetBowlEnable() => Level?.SetBowlEnable();

    public void ResetBowl() => Level?.RestGame();

    /// <summary>Brings the background and the table; either may arrive first, a failed one stays away.</summary>
    public void LoadGame()
    {
        var catalogue = AssetCatalogue.Current;
        var parent = LevelScene.ObjParent;
        catalogue.InstantiateAsync(AssetConst.AssetName.GameBkg, System.Numerics.Vector3.Zero, 0, parent).Completed += done =>
        {
            // A failed load has no instance to keep, so its handle is released here and the field
            // stays null, which OnDestroy's Alive check then skips.
            if (done.Status != AsyncStatus.Succeeded || done.Result is null) { catalogue.Release(done); return; }
            gameBkg = done.Result;
            gameBkg.Transform.SetParent(LevelScene.ObjParent);
        };
        catalogue.InstantiateAsync(AssetConst.AssetName.Desk, System.Numerics.Vector3.Zero, 0, parent).Completed += done =>
        {
            if (done.Status != AsyncStatus.Succeeded || done.Result is null) { catalogue.Release(done); return; }
            game = done.Result;
            game.Transform.SetParent(LevelScene.ObjParent);
        };
    }

    private void OnPauseBtn()
    {
        Click();
        // The bowl is disabled before the pause panel is requested, whether that panel is shown
        // again or has to be loaded first.
        SetBowlDisable();
        var ui = UIManager.Instance;
        if (ui.GetUI(PanelName.PuasePanel).Alive()) ui.ShowUI(PanelName.PuasePanel, null);
        else ui.AsyLoadUI(PanelName.PuasePanel, null, null, null);
    }

    private void OnVitBtn()
    {
        vitReward.Forget();
        Click();
        // An advert is offered only below f_initial of vitality entity 0; at or above that figure
        // the player gets the full-energy hint instead.
        if (GameTools.PlayerVit < Vitality.GetEntity(0).f_initial)
        {
            // True leaves the rest to the callbacks; false falls through to the no-video hint.
            if (HudRewardAds.ShowRewardAds("", OnFinishAD, null, OnStartAD, OnCloseAD)) return;
            ShowHintBox(NoVideoRow);
            return;
        }
        ShowHintBox(EnergyFullRow);
    }

    private static void ShowHintBox(int row) =>
        UIManager.Instance.AsyLoadUI(PanelName.HintBox, obj => obj.GetComponent<HintBox>()?.ChangeRow(row, false), null, null);

    private void OnStartAD() => SingleBase<AnalyticsManager>.Instance.ShowAd(Adtype.Reward, AdUse);

    private void OnFinishAD() => vitReward.Earn();

    private void OnCloseAD()
    {
        // Vitality is added on close, not on finish, and only if TryCollect grants it. An advert
        // closed without an earned reward therefore changes nothing and reports no completed view.
        if (!vitReward.TryCollect()) return;
        UIManager.Instance.HideUI(PanelName.VitAdvPanel);
        GameTools.AddAdvertVit();
        ChangeUI(true, true);
        SingleBase<AnalyticsManager>.Instance.WatchFinishAds(Adtype.Reward, AdUse);
    }

    private void OnVibrateBtn()
    {
        // Zero becomes 2 and any other value becomes 0; the mark is shown at 0.
        GameBowl.VibrateType = GameBowl.VibrateType == 0 ? 2 : 0;
        ShowVibrateMark();
    }

    private void ShowVibrateMark()
    {
        if (vibratecClose.Alive()) vibratecClose.GameObject.SetActive(GameBowl.VibrateType == 0);
    }

    private static void Click() => AudioManager.Instance?.PlaySound(AudioConst.SoundConst.Click, false, false, false);

    public override void OnDestroy()
    {
        MoneyTxtManager.Instance.End();
        UIManager.Instance.DeletUI(PanelName.GamePanel, GameObject);
        var catalogue = AssetCatalogue.Current;
        // Either instance may be missing if its load failed or has not completed, so each is
        // checked separately.
        if (game.Alive()) catalogue.ReleaseInstance(game);
        if (gameBkg.Alive()) catalogue.ReleaseInstance(gameBkg);
    }
}
