using Shardcup.Platform;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// A prompt that names what the player's hands are on: the pointer's gestures after mouse use, the keys after
/// key use, the pad's buttons after pad use. It says it again when the player changes device, and like every
/// text of the table when the player picks another language.
/// </summary>
public sealed class DevicePrompt : Behaviour
{
    private Text? text;
    private int mouseRow, keysRow, padRow;
    private Func<int, string> compose = ScreenTools.Row;
    private InputDevice saidFor;

    /// <summary>The row of a prompt for the device used last.</summary>
    public static int Row(int mouse, int keys, int pad) => Input.LastDevice switch
    {
        InputDevice.Keys => keys,
        InputDevice.Pad => pad,
        _ => mouse,
    };

    /// <summary>Shows in <paramref name="text"/> the prompt of these rows that fits the device, and keeps it fitting.</summary>
    /// <param name="text">Where the prompt is shown; nothing happens when it is gone.</param>
    /// <param name="mouse">The text-table row said after mouse use.</param>
    /// <param name="keys">The row said after key use.</param>
    /// <param name="pad">The row said after pad use.</param>
    /// <param name="compose">Makes the text shown from the row (the row as it stands when not given).</param>
    public static void Show(Text? text, int mouse, int keys, int pad, Func<int, string>? compose = null)
    {
        if (!text.Alive()) return;
        var prompt = text.GameObject.GetComponent<DevicePrompt>() ?? text.GameObject.AddComponent<DevicePrompt>();
        prompt.text = text;
        (prompt.mouseRow, prompt.keysRow, prompt.padRow) = (mouse, keys, pad);
        prompt.compose = compose ?? ScreenTools.Row;
        prompt.Say();
    }

    public override void LateUpdate()
    {
        if (text is null || Input.LastDevice == saidFor) return;
        Say();
    }

    private void Say()
    {
        saidFor = Input.LastDevice;
        ScreenTools.SetText(text, () => compose(Row(mouseRow, keysRow, padRow)));
    }
}
