using Shardcup.Platform;

namespace Varnel.Shardcup.Game.Behaviours;

public enum PadStep { None, Left, Right, Up, Down }

/// <summary>
/// The d-pad and the left stick as single steps: a d-pad press is one step, and so is the stick pushed past
/// half way; it must come back towards the middle before it steps again.
/// </summary>
public sealed class PadSteps
{
    private const float Push = 0.5f;
    private const float Rest = 0.3f;
    private bool stickOut;

    public PadStep Read(GamepadState pad)
    {
        if (pad.Pressed("DpadLeft")) return PadStep.Left;
        if (pad.Pressed("DpadRight")) return PadStep.Right;
        if (pad.Pressed("DpadUp")) return PadStep.Up;
        if (pad.Pressed("DpadDown")) return PadStep.Down;
        float x = pad.Axis("LeftX"), y = pad.Axis("LeftY");
        if (stickOut)
        {
            if (MathF.Abs(x) < Rest && MathF.Abs(y) < Rest) stickOut = false;
            return PadStep.None;
        }
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < Push) return PadStep.None;
        stickOut = true;
        // the stick's y is negative upwards
        if (MathF.Abs(x) >= MathF.Abs(y)) return x < 0 ? PadStep.Left : PadStep.Right;
        return y < 0 ? PadStep.Up : PadStep.Down;
    }
}
