using Shardcup.Platform;
using Varnel.Shardcup.Game.Behaviours;
using Varnel.Shardcup.Game.Level;

namespace Shardcup.Tests.Screens;

/// <summary>The focus ring on the shipped screens: what gets the focus, where the keys move it, what Enter presses.</summary>
public class ButtonFocusTests : IDisposable
{
    private readonly ScreenGame g = new();

    public void Dispose() => g.Dispose();

    private string? Focused => ButtonFocus.Instance?.Focused?.Name;

    private void Key(string key, bool shift = false)
    {
        g.Run.Engine.Input.HoldKey("Shift", shift);
        g.PressKey(key);
        g.Run.Engine.Input.HoldKey("Shift", false);
    }

    [Fact]
    public void Tab_and_the_arrows_walk_the_main_screen_and_Enter_presses_what_has_the_focus()
    {
        Assert.Equal("vitBtn", Focused); // the main panel's first button
        Assert.False(ButtonFocus.Instance!.RingShown); // until a key asks for it
        var order = new List<string?>();
        for (var i = 0; i < 9; i++)
        {
            Key("Tab");
            order.Add(Focused);
        }
        Assert.Equal(["gridBtn", "gridBtn", "gridBtn", "StartgameBtn", "priBtn", "HistoryBtn", "SettingsBtn", "QuitBtn", "vitBtn"], order);
        Assert.True(ButtonFocus.Instance.RingShown);
        Key("Tab", shift: true);
        Assert.Equal("QuitBtn", Focused);
        Key("Tab", shift: true);
        Assert.Equal("SettingsBtn", Focused);
        Key("Tab", shift: true);
        Assert.Equal("HistoryBtn", Focused);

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
        Assert.NotNull(Focused);

        // a press of the mouse puts the ring away; the focus stays for the next key
        g.ClickAt(new System.Numerics.Vector2(540, 1900));
        Assert.False(ButtonFocus.Instance.RingShown);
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
        Assert.Null(LevelControls.Instance!.ChosenCell);
        Key("Down");
        Assert.Equal("SettingsBtn", Focused);
        Key("Up");
        Assert.Equal("playGameBtn", Focused);
        Assert.True(ButtonFocus.Instance!.RingShown);

        // Space presses continue; the same press must not also start a throw once the bowls have the keys
        Key("Space");
        g.Step(10);
        Assert.False(g.IsShown("PuasePanel"));
        Assert.NotNull(LevelControls.Instance.ChosenCell);
        Assert.Null(LevelControls.Instance.LastThrow);
        Assert.False(g.Run.Engine.Input.GesturePlaying);
        Assert.False(ButtonFocus.Instance.RingShown); // the bowls have the keys
        Key("Left");
        Assert.Equal(0, LevelControls.Instance.ChosenCell);
        Key("Enter"); // no ring in play: Enter presses nothing unseen
        Assert.False(g.IsShown("PuasePanel"));
        Key("Tab");
        Assert.True(ButtonFocus.Instance.RingShown);
        Assert.Equal("vitBtn", Focused); // after the pause button, the first at the top
        Key("Tab", shift: true);
        Key("Enter");
        g.Step(3);
        Assert.True(g.IsShown("PuasePanel"));
    }
}
