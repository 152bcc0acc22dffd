/*
 * Copies one pad's buttons and sticks into the engine's GamepadState by walking two tables that
 * pair the engine's names with raylib's codes. The presence flag carried from one call to the next
 * gives a lost pad one final pass of releases, after which Read leaves the state alone.
 */
using Raylib_cs;
using Shardcup.Platform;

namespace Shardcup.RaylibBackend;

/// <summary>The first gamepad raylib knows of, copied into the engine's gamepad state once a frame.</summary>
internal sealed class RaylibGamepad
{
    private const int Pad = 0;

    /// <summary>
    /// Face buttons go by position, so the bottom one is "A" whatever the pad has printed on it.
    /// </summary>
    private static readonly (string Name, GamepadButton Button)[] Buttons =
    [
        ("A", GamepadButton.RightFaceDown), ("B", GamepadButton.RightFaceRight),
        ("X", GamepadButton.RightFaceLeft), ("Y", GamepadButton.RightFaceUp),
        ("Start", GamepadButton.MiddleRight), ("Select", GamepadButton.MiddleLeft),
        ("LB", GamepadButton.LeftTrigger1), ("RB", GamepadButton.RightTrigger1),
        ("DpadUp", GamepadButton.LeftFaceUp), ("DpadDown", GamepadButton.LeftFaceDown),
        ("DpadLeft", GamepadButton.LeftFaceLeft), ("DpadRight", GamepadButton.LeftFaceRight),
    ];

    private static readonly (string Name, GamepadAxis Axis)[] Axes =
    [
        ("LeftX", GamepadAxis.LeftX), ("LeftY", GamepadAxis.LeftY),
        ("RightX", GamepadAxis.RightX), ("RightY", GamepadAxis.RightY),
    ];

    private bool connected;

    public void Read(GamepadState state)
    {
        var available = Raylib.IsGamepadAvailable(Pad);
        // With no pad now or last time, values set by other code survive.
        if (!available && !connected) return;
        connected = available;
        // a pad pulled out lets go of everything rather than leave a stick pushed
        foreach (var (name, button) in Buttons) state.SetButton(name, available && Raylib.IsGamepadButtonDown(Pad, button));
        // Stick values pass through as raylib reports them, with no dead zone here.
        foreach (var (name, axis) in Axes) state.SetAxis(name, available ? Raylib.GetGamepadAxisMovement(Pad, axis) : 0);
    }
}
