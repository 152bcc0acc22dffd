using System.Numerics;

namespace Shardcup.Platform;

/// <summary>
/// The one pointer (mouse, or a touch where the OS reports one), the keys pressed this frame and held,
/// and the gamepad. Positions are screen pixels of the design canvas with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    /// <summary>Pointer travel between two reports that counts as the player moving it, in design pixels.</summary>
    private const float PointerMoved = 2;

    private readonly HashSet<string> keysDown = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> keysHeld = new(StringComparer.OrdinalIgnoreCase);
    private FlickGesture? gesture;
    private Vector2 devicePointer;
    private bool devicePointerHeld;

    public InputState() => Pad = new GamepadState(() => LastDevice = InputDevice.Pad);

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public GamepadState Pad { get; }

    /// <summary>What the player last used: the pointer moved or pressed, a key pressed or held, a pad button or stick pushed.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>True while a key or stick adapter is playing a gesture instead of the device's pointer.</summary>
    public bool GesturePlaying => gesture is not null;

    /// <summary>Feeds the device's pointer for the coming frame; ignored while a gesture plays.</summary>
    public void SetPointer(Vector2 screenPosition, bool held)
    {
        // measured against what the device said last, so a key's played flick moving the pointer is not pointer use
        if (held != devicePointerHeld || Vector2.DistanceSquared(screenPosition, devicePointer) > PointerMoved * PointerMoved)
            LastDevice = InputDevice.Pointer;
        devicePointer = screenPosition;
        devicePointerHeld = held;
        if (gesture is not null) return;
        ApplyPointer(screenPosition, held);
    }

    /// <summary>
    /// Lets <paramref name="flick"/> move the pointer from the next frame on, as a finger would; the device's
    /// pointer takes over again once it has released. False while the pointer is held or another gesture plays.
    /// </summary>
    public bool PlayGesture(FlickGesture flick)
    {
        if (gesture is not null || PointerHeld) return false;
        gesture = flick;
        return true;
    }

    private void ApplyPointer(Vector2 screenPosition, bool held)
    {
        PointerPosition = screenPosition;
        if (held && !PointerHeld) PointerPressedThisFrame = true;
        if (!held && PointerHeld) PointerReleasedThisFrame = true;
        PointerHeld = held;
    }

    public void PressKey(string name)
    {
        keysDown.Add(name);
        LastDevice = InputDevice.Keys;
    }
    public bool WasKeyPressed(string name) => keysDown.Contains(name);

    /// <summary>A key goes down (pressed this frame, held until released) or comes up.</summary>
    public void HoldKey(string name, bool held)
    {
        if (!held)
        {
            keysHeld.Remove(name);
            return;
        }
        if (keysHeld.Add(name)) keysDown.Add(name);
        LastDevice = InputDevice.Keys;
    }

    public bool IsKeyHeld(string name) => keysHeld.Contains(name);

    /// <summary>Called by the engine once the clocks have advanced: a playing gesture takes its next step.</summary>
    internal void BeginFrame(double time)
    {
        if (gesture is null) return;
        var playing = gesture.Next(time, out var position, out var held);
        ApplyPointer(position, held);
        if (!playing) gesture = null;
    }

    /// <summary>Called by the engine once the frame has consumed the edges.</summary>
    internal void EndFrame()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        keysDown.Clear();
        Pad.EndFrame();
    }
}

/// <summary>The kinds of device a player plays with; on-screen prompts name the one used last.</summary>
public enum InputDevice { Pointer, Keys, Pad }

/// <summary>Static view of the engine's input.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerDown => S.PointerPressedThisFrame;
    public static bool PointerUp => S.PointerReleasedThisFrame;
    public static bool KeyPressed(string name) => S.WasKeyPressed(name);
    public static bool KeyHeld(string name) => S.IsKeyHeld(name);
    public static GamepadState Pad => S.Pad;
    public static InputDevice LastDevice => S.LastDevice;
}
