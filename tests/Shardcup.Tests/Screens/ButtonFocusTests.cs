using Shardcup.Platform;
using Varnel.Shardcup.Game.Behaviours;
using Varnel.Shardcup.Game.Level;
using Varnel.Shardcup.Game.UI;

namespace Shardcup.Tests.Screens;

/// <summary>The focus ring on the shipped screens: what gets the focus, where the keys move it, what Enter presses.</summary>
public class ButtonFocusTests : IDisposable
{
    private readonly ScreenGame g = new();

    public void Dispose() => g.Dispose();

    private string? Focused => ButtonFocus.Find()?.Focused?.Name;

    private void Key(string key, bool shift = false)
    {
        g.Run.Engine.Input.HoldKey("Shift", shift);
        g.PressKey(key);
        g.Run.Engine.Input.HoldKey("Shift", false);
    }

    [Fact]
    public void Tab_and_the_arrows_walk_the_main_screen_and_Enter_presses_what_has_the_focus()
    {
        Assert.Equal("StartgameBtn", Focused); // the main screen's main action
        Assert.False(ButtonFocus.Find()!.RingShown); // until a key asks for it
        var order = new List<string?>();
        for (var i = 0; i < 10; i++)
        {
            Key("Tab");
            order.Add(Focused);
        }
        // the first Tab draws the ring where the focus is; the next ones move it
        Assert.Equal(["StartgameBtn", "priBtn", "HistoryBtn", "SettingsBtn", "QuitBtn", "vitBtn", "gridBtn", "gridBtn", "gridBtn", "StartgameBtn"], order);
        Assert.True(ButtonFocus.Find()!.RingShown);
        Key("Tab", shift: true);
        Assert.Equal("gridBtn", Focused);
        Key("Tab");
        Key("Tab");
        Key("Tab");
        Assert.Equal("HistoryBtn", Focused);
        // the ring takes in the button's name written under it
        g.Step();
        var ring = ButtonFocus.Find()!.RingRect!.Value;
        var name = KeyOverlay.ScreenRect(g.Find("HistoryBtn/historyTxt")!.RectTransform!);
        Assert.True(ring.Y <= name.Y && ring.YMax >= name.YMax && ring.X <= name.X && ring.XMax >= name.XMax, $"the ring {ring} leaves out the label {name}");
        // the button stands at the screen's right edge, so close that a ring drawn its usual way round would leave
        // the screen (10 gap and 8 thick): it stays on screen
        Assert.True(ring.XMax + 18 > Screen.Width, $"the ring {ring} is no longer near the edge: this check shows nothing");
        foreach (var side in g.Find("FocusRing")!.Transform.Children)
        {
            var drawn = KeyOverlay.ScreenRect(side.GameObject.RectTransform!);
            Assert.True(drawn.X >= 0 && drawn.Y >= 0 && drawn.XMax <= Screen.Width && drawn.YMax <= Screen.Height, $"a side of the ring, {drawn}, is off the screen");
        }

        // the history panel opens over the main screen: its close button has the focus, Esc backs out
        Key("Enter");
        g.Step(3);
        Assert.True(g.IsShown("HistoryPanel"));
        Assert.Equal("closeBtn", Focused);
        Key("Tab");
        Assert.Equal("closeBtn", Focused); // the screen under it cannot be reached
        Key("Escape");
        g.Step(3);
        Assert.False(g.IsShown("HistoryPanel"));
        Assert.Equal("HistoryBtn", Focused); // back on the button that opened it

        // a press of the mouse puts the ring away; the focus stays for the next key
        g.ClickAt(new System.Numerics.Vector2(540, 1900));
        Assert.False(ButtonFocus.Find()!.RingShown);
    }

    [Theory]
    [InlineData("pointer")] // the cog clicked: the focus comes back to it
    [InlineData("Escape")] // the question asked by a key: the focus comes back to where it stood
    public void A_panel_that_closes_gives_the_focus_back_to_its_opener(string how)
    {
        if (how == "pointer")
        {
            g.Click("MainPanel/SettingsBtn");
            g.Step(30);
            Assert.Equal("closeBtn", Focused);
            Key("Escape");
        }
        else
        {
            Key("Escape");
            g.Step(30);
            Assert.Equal("cancelBtn", Focused);
            Key("Escape");
        }
        g.Step(3);
        Assert.Equal(how == "pointer" ? "SettingsBtn" : "StartgameBtn", Focused);
        if (how == "pointer")
        {
            Key("Enter"); // no ring was drawn: the first Enter only shows where it is
            g.Step(3);
            Assert.False(g.IsShown("SettingsPanel"));
            Assert.Equal(["MainScene"], g.ContentScenes);
        }
        // a question asked by a key had its ring from the start, and keeps it on the way back
        Assert.True(ButtonFocus.Find()!.RingShown);
        Key("Enter");
        g.Step(30);
        Assert.Equal(how == "pointer", g.IsShown("SettingsPanel"));
        if (how != "pointer") Assert.Contains("LevelScene", g.ContentScenes); // Play, ringed, then pressed
    }

    [Fact]
    public void In_a_level_the_pause_panel_takes_the_focus_and_the_arrows_return_to_the_bowls_when_it_closes()
    {
        // past the first-play guidance, which keeps every bowl but the middle one still
        g.Run.Engine.Settings.SetInt("IsGuidance", 1);
        g.LoadScene("LevelScene");
        g.Step(10);
        Key("Escape");
        g.Step(3);
        Assert.True(g.IsShown("PuasePanel"));
        Assert.Equal("playGameBtn", Focused);
        Assert.Null(LevelControls.Find()!.ChosenCell);
        Assert.True(ButtonFocus.Find()!.RingShown); // opened by a key: ringed at once
        Key("Down");
        Assert.Equal("SettingsBtn", Focused);
        Key("Up");
        Assert.Equal("playGameBtn", Focused);
        Assert.True(ButtonFocus.Find()!.RingShown);

        // Space presses continue; the same press must not also start a throw once the bowls have the keys
        Key("Space");
        g.Step(10);
        Assert.False(g.IsShown("PuasePanel"));
        Assert.NotNull(LevelControls.Find()!.ChosenCell);
        Assert.Null(LevelControls.Find()!.LastThrow);
        Assert.False(g.Run.Engine.Input.GesturePlaying);
        Assert.False(ButtonFocus.Find()!.RingShown); // the bowls have the keys
        Key("Left");
        Assert.Equal(0, LevelControls.Find()!.ChosenCell);
        Key("Enter"); // no ring in play: Enter presses nothing unseen
        Assert.False(g.IsShown("PuasePanel"));
        Key("Tab");
        Assert.True(ButtonFocus.Find()!.RingShown);
        Assert.Equal("pauseBtn", Focused); // the first at the top
        Key("Tab");
        Assert.Equal("vitBtn", Focused);
        Key("Tab", shift: true);
        Key("Enter");
        g.Step(3);
        Assert.True(g.IsShown("PuasePanel"));
    }

    /// <summary>One press of each kind: a key, the pad's A, or the mouse on a point.</summary>
    private void PressOnce(string how, System.Numerics.Vector2 at)
    {
        var input = g.Run.Engine.Input;
        switch (how)
        {
            case "pointer": g.ClickAt(at); return;
            case "A":
                input.Pad.SetButton("A", true);
                g.Step();
                input.Pad.SetButton("A", false);
                g.Step();
                return;
            default: g.PressKey(how); g.Step(); return;
        }
    }

    [Theory]
    [InlineData("Space")]
    [InlineData("Enter")]
    [InlineData("A")]
    [InlineData("pointer")]
    public void A_press_read_in_the_frame_a_panel_appears_is_not_taken_by_it_and_a_later_one_is(string how)
    {
        g.AdvertsLoaded();
        g.Open("VitAdvPanel");
        var watch = g.CentreOf("VitAdvPanel/AdvBtn");
        g.UI.DeletUI("VitAdvPanel");
        g.Step(2);

        // the panel loads during the next frame, the one that reads the press: the press went down before it showed
        g.UI.AsyLoadUI("VitAdvPanel", null, null, null);
        PressOnce(how, watch);
        g.Step(3);
        Assert.True(g.IsShown("VitAdvPanel"));
        Assert.False(g.Ads.IsShowing);
        Assert.Equal("AdvBtn", Focused);

        PressOnce(how, watch);
        Assert.True(g.Ads.IsShowing);
    }

    [Theory]
    [InlineData("pause button")]
    [InlineData("window lost")]
    public void A_pause_panel_opened_without_a_key_shows_no_ring_until_the_first_Tab_rings_continue(string how)
    {
        g.Run.Engine.Settings.SetInt("IsGuidance", 1);
        g.LoadScene("LevelScene");
        g.Step(10);
        switch (how)
        {
            case "pause button": g.Press("pauseBtn"); break;
            case "window lost":
                g.Run.Engine.SetPaused(true);
                g.Step(3);
                g.Run.Engine.SetPaused(false);
                break;
        }
        g.Step(3);
        Assert.True(g.IsShown("PuasePanel"));
        Assert.False(ButtonFocus.Find()!.RingShown);

        Key("Tab");
        Assert.Equal("playGameBtn", Focused);
        Assert.True(ButtonFocus.Find()!.RingShown);
        Key("Tab");
        Assert.Equal("SettingsBtn", Focused);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("pad Start")]
    public void A_pause_panel_opened_by_a_key_or_the_pad_rings_continue_at_once_and_the_first_Enter_continues(string how)
    {
        g.Run.Engine.Settings.SetInt("IsGuidance", 1);
        g.LoadScene("LevelScene");
        g.Step(10);
        if (how == "Escape") Key("Escape");
        else
        {
            g.Run.Engine.Input.Pad.SetButton("Start", true);
            g.Step();
            g.Run.Engine.Input.Pad.SetButton("Start", false);
        }
        g.Step(3);
        Assert.True(g.IsShown("PuasePanel"));
        Assert.Equal("playGameBtn", Focused);
        Assert.True(ButtonFocus.Find()!.RingShown);

        Key("Enter");
        g.Step(3);
        Assert.False(g.IsShown("PuasePanel"));
    }
}
