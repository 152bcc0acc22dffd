/*
 * Tests UIManager on a small test engine with three authored objects instead of the whole game.
 * The constructor writes that content, initialises the manager and clears the hook counters; xUnit
 * creates a new instance per test, so this happens before each one. Tests then load, hide, show
 * and delete panels by name, stepping the engine where a load or a destruction needs frames to
 * finish. HookCounter sits on FinishPanel and records which panel hooks were called.
 */
using System.Numerics;
using Shardcup.Platform;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Game.UI;

namespace Shardcup.Tests.Screens;

public class UIManagerTests : IDisposable
{
    private readonly TestEngine t = new();
    private readonly UIManager ui;

    public UIManagerTests()
    {
        // The panel JSON names its component as text, so this assembly must be registered before
        // FinishPanel is instantiated for "HookCounter" to be found.
        ComponentTypes.Register(typeof(UIManagerTests).Assembly);
        t.WriteContent("FinishPanel.obj.json", """{ "name": "FinishPanel", "rect": {}, "components": [ { "type": "HookCounter" } ] }""");
        t.WriteContent("MoneyTxt.obj.json", """{ "name": "MoneyTxt", "rect": {}, "active": false }""");
        t.WriteContent("Canvas.obj.json", """{ "name": "MainCanvas", "rect": { "size": [1080, 1920] } }""");
        _ = t.Catalogue;
        ui = UIManager.Instance;
        ui.Init();
        HookCounter.Reset();
    }

    public void Dispose() => t.Dispose();

    private GameObject Canvas() => t.Catalogue.InstantiateAsync("Canvas.obj").WaitForCompletion()!;

    [Fact]
    public void Two_loads_before_completion_register_one_panel_and_both_callbacks_get_it()
    {
        ui.MainCanvas = Canvas();
        GameObject? first = null, second = null;
        ui.AsyLoadUI("FinishPanel", o => first = o, null, null);
        ui.AsyLoadUI("FinishPanel", o => second = o, null, null);
        // The second request is made while the first is still pending; the null check below shows
        // that neither has completed.
        Assert.Null(first);
        t.Step(2);
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Single(ui.mAllUIs);
        Assert.Equal(2, HookCounter.Shows); // once per completion
        Assert.Same(ui.MainCanvas.Transform, first!.Transform.Parent);
        // Counts live panels in the scene tree itself, which would reveal a second instance that
        // was created but not registered.
        Assert.Equal(1, t.Engine.World.Scenes.SelectMany(s => s.GetRootGameObjects()).SelectMany(r => r.Transform.Children).Count(c => c.Name == "FinishPanel" && c.GameObject.Alive()));
    }

    [Fact]
    public void A_registered_hidden_panel_is_shown_reparented_and_called_back_at_once()
    {
        var canvas = ui.MainCanvas = Canvas();
        ui.AsyLoadUI("FinishPanel", null, null, null);
        t.Step();
        Assert.True(ui.HideUI("FinishPanel"));
        // Hiding an already hidden panel still returns true and calls its Hide hook again, hence
        // two hides.
        Assert.True(ui.HideUI("FinishPanel"));
        Assert.Equal(2, HookCounter.Hides);
        Assert.False(ui.GetUI("FinishPanel")!.ActiveSelf);

        var other = ui.MainCanvas = Canvas();
        GameObject? got = null;
        ui.AsyLoadUI("FinishPanel", o => got = o, null, null);
        Assert.NotNull(got); // before returning
        Assert.True(got!.ActiveSelf);
        Assert.Same(other.Transform, got.Transform.Parent);

        ui.MainCanvas = null;
        ui.AsyLoadUI("FinishPanel", null, null, null);
        Assert.Null(got.Transform.Parent); // no canvas: the scene root
        Assert.NotSame(canvas, other);
    }

    [Fact]
    public void Clone_names_make_separate_instances_and_keep_the_saved_active_state()
    {
        // All eight loads use one asset; the last argument becomes both the dictionary key and the
        // object's name, such as "MoneyTxt3".
        for (var i = 0; i < 8; i++) ui.AsyLoadUI("MoneyTxt", null, null, "MoneyTxt" + i);
        t.Step();
        Assert.Equal(8, ui.mAllUIs.Count);
        Assert.All(ui.mAllUIs, p => Assert.Equal(p.Key, p.Value.Name));
        Assert.All(ui.mAllUIs.Values, o => Assert.False(o.ActiveSelf));
        Assert.Equal(8, ui.mAllUIs.Values.Distinct().Count());
    }

    [Fact]
    public void Delete_and_Close_call_Close_and_release_each_panel_once()
    {
        ui.AsyLoadUI("FinishPanel", null, null, null);
        ui.AsyLoadUI("MoneyTxt", null, null, "MoneyTxt0");
        t.Step();
        var finish = ui.GetUI("FinishPanel")!;
        ui.DeletUI("FinishPanel");
        // An unknown name is ignored: it neither throws nor adds to the close count.
        ui.DeletUI("Nothing");
        Assert.Equal(1, HookCounter.Closes);
        t.Step();
        Assert.False(finish.Alive());

        ui.AsyLoadUI("FinishPanel", null, null, null);
        t.Step();
        // The panels are copied to a list first, because Close empties the dictionary and they
        // must still be checked afterwards.
        var all = ui.mAllUIs.Values.ToList();
        ui.Close();
        Assert.Empty(ui.mAllUIs);
        t.Step();
        Assert.All(all, o => Assert.False(o.Alive()));
        // Covers the panel deleted earlier as well as those closed together: a handle kept by
        // either path would leave the count above zero.
        Assert.Equal(0, t.Catalogue.LiveHandleCount);
    }

    [Fact]
    public void Lookups_of_unknown_names_return_none()
    {
        Assert.Null(ui.GetUI("X"));
        Assert.Null(ui.GetUI<HookCounter>("X"));
        Assert.False(ui.HideUI("X"));
    }

    [Fact]
    public void ShowUI_of_an_unregistered_panel_loads_it_at_once()
    {
        // No frame is stepped before the lookup, so the panel must be loaded and registered by the
        // time ShowUI returns.
        ui.ShowUI("FinishPanel", null);
        var panel = ui.GetUI("FinishPanel");
        Assert.NotNull(panel);
        Assert.True(panel!.ActiveSelf);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
    }
}

/// <summary>
/// The counters are static, so they add up over all instances and can be read after a panel is
/// destroyed, but they must be reset before each test.
/// </summary>
public sealed class HookCounter : Behaviour, IUIInterface
{
    public static int Shows, Hides, Closes;
    public static void Reset() => Shows = Hides = Closes = 0;
    public void Show() => Shows++;
    public void Hide() => Hides++;
    public void Close() => Closes++;
}
