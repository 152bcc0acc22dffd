using System.Numerics;

namespace Shardcup.Platform;

/// <summary>
/// The one pointer (mouse, or a touch where the OS reports one) and the keys pressed this frame.
/// Positions are screen pixels of the design canvas with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> keysDown = new(StringComparer.OrdinalIgnoreCase);

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Feeds the pointer for the coming frame; down/up edges are derived from the held flag.</summary>
    public void SetPointer(Vector2 screenPosition, bool held)
    {
        PointerPosition = screenPosition;
        if (held && !PointerHeld) PointerPressedThisFrame = true;
        if (!held && PointerHeld) PointerReleasedThisFrame = true;
        PointerHeld = held;
    }

    public void PressKey(string name) => keysDown.Add(name);
    public bool WasKeyPressed(string name) => keysDown.Contains(name);

    /// <summary>Called by the engine once the frame has consumed the edges.</summary>
    internal void EndFrame()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        keysDown.Clear();
    }
}

/// <summary>Static view of the engine's input.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerDown => S.PointerPressedThisFrame;
    public static bool PointerUp => S.PointerReleasedThisFrame;
    public static bool KeyPressed(string name) => S.WasKeyPressed(name);
}
