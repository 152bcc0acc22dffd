/*
 * Checks which panel button a key, a pad button or the loss of the window ends up clicking. The
 * constructor sets up the advert service, the UIManager, one DesktopKeys component and a set of
 * hidden panels whose buttons only add a word to `pressed`. A test shows the panels it wants,
 * sends the input, steps the engine so that the input is handled, and compares the recorded words.
 * The clicks open and close nothing here, so a panel that changes state after the input was
 * changed by the code under test.
 */
using System.Numerics;
using Shardcup.Platform;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Game.Behaviours;
using Varnel.Shardcup.Game.UI;

namespace Shardcup.Tests.Screens;

/// <summary>What Esc, S and losing the window press, over hand-made panels that carry the buttons the keys look for.</summary>
public class DesktopKeysTests : IDisposable
{
    private readonly TestEngine t = new();
    private readonly List<string> pressed = new();

    public DesktopKeysTests()
    {
        AdService.Install(t.Engine);
        // The manager has to be ready before the Panel calls, which look panels up in it and enter
        // new ones in its table.
        UIManager.Instance.Init();
        new GameObject("Keys").AddComponent<DesktopKeys>();
        Panel("GamePanel", "pauseBtn");
        Panel("PuasePanel", "playGameBtn");
        Panel("VitAdvPanel", "returnBtn");
        Panel("FinishPanel", "CloseBtn");
        Panel("LevelPanel", "pauseBtn");
        Panel("SettingsPanel", "closeBtn");
        Panel("MainPanel", "SettingsBtn", "main settings");
        // PuasePanel is already registered by now, so this adds a second button to the same panel.
        // The spoken word tells its SettingsBtn from the one on MainPanel, which has the same
        // name.
        Panel("PuasePanel", "SettingsBtn", "pause settings");
    }

    public void Dispose() => t.Dispose();

    private void Panel(string name, string button, string? said = null)
    {
        // A panel made by an earlier call is reused, otherwise the second call would replace it in
        // the table and its first button would be lost.
        var panel = UIManager.Instance.GetUI(name) ?? new GameObject(name, rectTransform: true);
        var child = new GameObject(button, rectTransform: true);
        child.Transform.SetParent(panel.Transform, worldPositionStays: false);
        child.AddComponent<Image>();
        child.AddComponent<Button>().OnClick.AddListener(() => pressed.Add(said ?? button));
        // Panels start hidden, so a test has just the ones it names on screen. They can still be
        // fetched with GetUI while hidden.
        panel.SetActive(false);
        UIManager.Instance.mAllUIs[name] = panel;
    }

    [Theory]
    [InlineData("GamePanel", "Escape", "pauseBtn")]
    [InlineData("GamePanel PuasePanel", "Escape", "playGameBtn")]
    // a modal panel over the level is backed out of, never paused under
    [InlineData("GamePanel VitAdvPanel", "Escape", "returnBtn")]
    [InlineData("GamePanel FinishPanel", "Escape", "CloseBtn")]
    [InlineData("LevelPanel", "Escape", "pauseBtn")] // the canvas table pauses the same way
    [InlineData("LevelPanel PuasePanel", "Escape", "playGameBtn")]
    [InlineData("LevelPanel FinishPanel", "Escape", "CloseBtn")]
    [InlineData("", "Escape", "")] // not in a level
    [InlineData("GamePanel", "B", "pauseBtn")]
    [InlineData("GamePanel VitAdvPanel", "B", "returnBtn")]
    [InlineData("GamePanel", "Start", "pauseBtn")]
    [InlineData("GamePanel PuasePanel", "Start", "playGameBtn")]
    [InlineData("GamePanel VitAdvPanel", "Start", "")] // Start only pauses
    [InlineData("GamePanel PuasePanel SettingsPanel", "Escape", "closeBtn")] // the settings first, then the pause
    [InlineData("MainPanel SettingsPanel", "Escape", "closeBtn")]
    public void Esc_and_the_pads_B_and_Start_pause_continue_or_back_out(string shown, string control, string expected)
    {
        // An empty string yields no names, which is how the "not in a level" case shows no panel
        // at all.
        foreach (var name in shown.Split(' ', StringSplitOptions.RemoveEmptyEntries)) UIManager.Instance.GetUI(name)!.SetActive(true);
        if (control == "Escape") t.Engine.Input.PressKey("Escape");
        else t.Engine.Input.Pad.SetButton(control, true);
        t.Step();
        // Joining the words checks the count as well as the name: a button clicked twice would
        // give "pauseBtnpauseBtn", and no click gives an empty string.
        Assert.Equal(expected, string.Concat(pressed));
    }

    [Fact]
    public void Esc_belongs_to_the_advert_while_one_is_on_screen()
    {
        UIManager.Instance.GetUI("GamePanel")!.SetActive(true);
        var ads = AdService.Current;
        ads.NetworkOverride = true;
        ads.Init("APP");
        ads.PrepareInterstitial("I");
        ads.LoadInterstitial("I", autoReload: false);
        // Loading takes time, so the frames have to pass before the advert can be shown.
        t.Step(61);
        ads.ShowInterstitial("I");
        t.Step();
        t.Engine.Input.PressKey("Escape"); // too early to close an interstitial, and not a pause either
        t.Step();
        Assert.True(ads.IsShowing);
        Assert.Empty(pressed);
        t.Step(180);
        t.Engine.Input.PressKey("Escape");
        t.Step();
        Assert.False(ads.IsShowing);
        // The press that closes the advert is used up by it; the same press must not also pause
        // the level behind.
        Assert.Empty(pressed);
        t.Engine.Input.PressKey("Escape");
        t.Step();
        Assert.Equal(["pauseBtn"], pressed);
    }

    private void Show(string shown)
    {
        foreach (var name in shown.Split(' ', StringSplitOptions.RemoveEmptyEntries)) UIManager.Instance.GetUI(name)!.SetActive(true);
    }

    [Theory]
    [InlineData("GamePanel", "pauseBtn")]
    [InlineData("GamePanel PuasePanel", "")] // already paused: not a continue
    [InlineData("GamePanel VitAdvPanel", "")]
    [InlineData("GamePanel FinishPanel", "")]
    [InlineData("MainPanel", "")]
    public void Losing_the_window_pauses_a_level_that_is_playing_and_nothing_else(string shown, string expected)
    {
        // The panels must be up before the engine is paused, since what is showing at that moment
        // decides whether the level pauses.
        Show(shown);
        t.Engine.SetPaused(true);
        t.Engine.SetPaused(false); // coming back continues nothing by itself
        t.Step();
        Assert.Equal(expected, string.Concat(pressed));
    }

    [Fact]
    public void Losing_the_window_under_an_advert_does_not_pause_the_level_behind_it()
    {
        Show("GamePanel");
        var ads = AdService.Current;
        ads.NetworkOverride = true;
        ads.Init("APP");
        ads.PrepareRewarded("R");
        ads.LoadRewarded("R", autoReload: false);
        t.Step(61);
        ads.ShowRewarded("R");
        t.Step();
        Assert.True(ads.IsShowing);
        t.Engine.SetPaused(true);
        t.Step();
        // GamePanel alone would have given "pauseBtn" here, so an empty list shows that the advert
        // held the pause back.
        Assert.Empty(pressed);
    }

    [Theory]
    [InlineData("MainPanel", "main settings", false)]
    [InlineData("GamePanel PuasePanel", "pause settings", false)]
    [InlineData("MainPanel SettingsPanel", "closeBtn", false)] // a second press closes them
    [InlineData("GamePanel", "pauseBtn", true)] // a playing level pauses, and the settings open over the pause
    [InlineData("GamePanel FinishPanel", "", false)]
    public void S_opens_the_settings_from_the_screen_showing(string shown, string expected, bool settingsShown)
    {
        Show(shown);
        t.Engine.Input.PressKey("S");
        t.Step();
        // In the GamePanel case the word is "pauseBtn" alone. Had the settings been opened through
        // the pause panel's own button, "pause settings" would follow it.
        Assert.Equal(expected, string.Concat(pressed));
        if (!settingsShown) return; // the hand-made buttons only say they were pressed
        Assert.True(UIManager.Instance.GetUI("PuasePanel")!.ActiveSelf);
        Assert.True(UIManager.Instance.GetUI("SettingsPanel")!.ActiveSelf);
    }
}
