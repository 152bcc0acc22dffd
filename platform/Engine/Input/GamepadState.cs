namespace Shardcup.Platform;

/// <summary>
/// One gamepad as the game sees it: buttons held (with this frame's presses) and axes from -1 to 1, the
/// sticks' Y negative upwards. The window backend or a script sets it; a state holds until changed.
/// </summary>
public sealed class GamepadState
{
    public static readonly string[] ButtonNames =
        ["A", "B", "X", "Y", "Start", "Select", "LB", "RB", "DpadUp", "DpadDown", "DpadLeft", "DpadRight"];
    public static readonly string[] AxisNames = ["LeftX", "LeftY", "RightX", "RightY"];

    private readonly bool[] held = new bool[ButtonNames.Length];
    private readonly bool[] pressed = new bool[ButtonNames.Length];
    private readonly float[] axes = new float[AxisNames.Length];
    private readonly Action? used;

    /// <summary>Pushing a stick past half way counts as using the pad.</summary>
    private const float Push = 0.5f;

    public GamepadState(Action? used = null) => this.used = used;

    public static bool IsButton(string name) => Array.IndexOf(ButtonNames, name) >= 0;
    public static bool IsAxis(string name) => Array.IndexOf(AxisNames, name) >= 0;

    public void SetButton(string name, bool down)
    {
        var i = Index(ButtonNames, name);
        if (down && !held[i])
        {
            pressed[i] = true;
            used?.Invoke();
        }
        held[i] = down;
    }

    public void SetAxis(string name, float value)
    {
        var i = Index(AxisNames, name);
        var v = Math.Clamp(value, -1f, 1f);
        if (MathF.Abs(v) >= Push && MathF.Abs(axes[i]) < Push) used?.Invoke();
        axes[i] = v;
    }

    public bool Held(string name) => held[Index(ButtonNames, name)];
    public bool Pressed(string name) => pressed[Index(ButtonNames, name)];
    public float Axis(string name) => axes[Index(AxisNames, name)];

    internal void EndFrame() => Array.Clear(pressed);

    private static int Index(string[] names, string name)
    {
        var i = Array.IndexOf(names, name);
        return i >= 0 ? i : throw new ArgumentException($"No gamepad control '{name}'", nameof(name));
    }
}
