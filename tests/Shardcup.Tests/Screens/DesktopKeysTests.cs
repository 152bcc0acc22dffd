using System.Numerics;
using Shardcup.Platform;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Game.Behaviours;
using Varnel.Shardcup.Game.UI;

namespace Shardcup.Tests.Screens;

/// <summary>What Esc presses, over hand-made panels that carry the buttons the keys look for.</summary>
public class DesktopKeysTests : IDisposable
{
    private readonly TestEngine t = new();
    private readonly List<string> pressed = new();

    public DesktopKeysTests()
    {
        UIManager.Instance.Init();
        new GameObject("Keys").AddComponent<DesktopKeys>();
        Panel("GamePanel", "pauseBtn");
        Panel("PuasePanel", "playGameBtn");
        Panel("VitAdvPanel", "returnBtn");
        Panel("FinishPanel", "CloseBtn");
        Panel("LevelPanel", "pauseBtn");
    }

    public void Dispose() => t.Dispose();

    private void Panel(string name, string button)
    {
        var panel = new GameObject(name, rectTransform: true);
        var child = new GameObject(button, rectTransform: true);
        child.Transform.SetParent(panel.Transform, worldPositionStays: false);
        child.AddComponent<Image>();
        child.AddComponent<Button>().OnClick.AddListener(() => pressed.Add(button));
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
    public void Esc_and_the_pads_B_and_Start_pause_continue_or_back_out(string shown, string control, string expected)
    {
        foreach (var name in shown.Split(' ', StringSplitOptions.RemoveEmptyEntries)) UIManager.Instance.GetUI(name)!.SetActive(true);
        if (control == "Escape") t.Engine.Input.PressKey("Escape");
        else t.Engine.Input.Pad.SetButton(control, true);
        t.Step();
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
        Assert.Empty(pressed);
        t.Engine.Input.PressKey("Escape");
        t.Step();
        Assert.Equal(["pauseBtn"], pressed);
    }
}
