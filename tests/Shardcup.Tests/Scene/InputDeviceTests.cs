using System.Numerics;
using Shardcup.Platform;
using Shardcup.Tests.Gameplay;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Const;
using Xunit;

namespace Shardcup.Tests.SceneModel;

/// <summary>What the player used last, and the prompts that follow it.</summary>
public sealed class InputDeviceTests
{
    [Fact]
    public void The_device_used_last_is_the_one_that_moved_or_pressed_a_key_or_button_and_not_a_flick_the_keys_play()
    {
        using var rig = new SceneRig();
        var input = rig.Engine.Input;
        Assert.Equal(InputDevice.Pointer, input.LastDevice);
        rig.Pointer(new Vector2(300, 300), held: false);
        input.PressKey("Space");
        Assert.Equal(InputDevice.Keys, input.LastDevice);
        // the mouse reported where it was is not a use of it, nor a key let go, nor a stick barely touched
        rig.Pointer(new Vector2(301, 300), held: false);
        input.HoldKey("Space", false);
        input.Pad.SetAxis("LeftX", 0.3f);
        Assert.Equal(InputDevice.Keys, input.LastDevice);
        input.Pad.SetAxis("LeftX", 0.8f);
        Assert.Equal(InputDevice.Pad, input.LastDevice);
        input.Pad.SetAxis("LeftX", 0.9f); // still pushed: no new use
        input.HoldKey("Up", true);
        Assert.Equal(InputDevice.Keys, input.LastDevice);
        input.Pad.SetButton("A", true);
        Assert.Equal(InputDevice.Pad, input.LastDevice);
        input.PressKey("Left");
        // a flick the keys play moves the pointer, and the mouse that stayed where it was is still not used
        Assert.True(input.PlayGesture(new FlickGesture(new Vector2(540, 400), new Vector2(0, 600), 100)));
        for (var i = 0; i < 20; i++) rig.Pointer(new Vector2(301, 300), held: false);
        Assert.Equal(InputDevice.Keys, input.LastDevice);
        rig.Pointer(new Vector2(500, 700), held: false);
        Assert.Equal(InputDevice.Pointer, input.LastDevice);
        input.PressKey("Left");
        rig.Pointer(new Vector2(500, 700), held: true);
        Assert.Equal(InputDevice.Pointer, input.LastDevice); // a press where it stands
    }

    [Fact]
    public void The_first_play_hint_names_the_pointers_gesture_the_keys_or_the_pads_stick_after_each_is_used()
    {
        using var run = new LevelRun(guidanceDone: false);
        string Hint() => run.Hud.hintTxt!.Content;
        string Row(int row) => LocalizeStringGame.GetEntity(row).LocalizedValue;
        Assert.Equal(Row(TextRow.GuidanceHint), Hint());
        run.Engine.Input.PressKey("Right");
        run.Frames();
        Assert.Equal(Row(TextRow.GuidanceHintKeys), Hint());
        run.Engine.Input.Pad.SetButton("DpadLeft", true);
        run.Frames();
        Assert.Equal(Row(TextRow.GuidanceHintPad), Hint());
        run.Engine.Input.Pad.SetButton("DpadLeft", false);
        run.Pointer(new Vector2(100, 900), false);
        Assert.Equal(Row(TextRow.GuidanceHint), Hint());
    }
}
