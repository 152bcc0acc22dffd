using Shardcup.Platform;
using Shardcup.Platform.Data;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// A prompt that names what the player's hands are on: the pointer's gestures after mouse use, the keys after
/// key use, the pad's buttons after pad use. It says it again when the player changes device or the language
/// changes while it shows.
/// </summary>
public sealed class DevicePrompt : Behaviour
{
    private Text? text;
    private int pointerRow, keysRow, padRow;
    private InputDevice saidFor;
    private string? saidIn;

    /// <summary>The row of a prompt for the device used last.</summary>
    public static int Row(int mouse, int keys, int pad) => Input.LastDevice switch
    {
        InputDevice.Keys => keys,
        InputDevice.Pad => pad,
        _ => mouse,
    };

    /// <summary>Shows in <paramref name="text"/> the prompt of these rows that fits the device, and keeps it fitting.</summary>
    public static void Show(Text? text, int mouse, int keys, int pad)
    {
        if (!text.Alive()) return;
        var prompt = text.GameObject.GetComponent<DevicePrompt>() ?? text.GameObject.AddComponent<DevicePrompt>();
        prompt.text = text;
        (prompt.pointerRow, prompt.keysRow, prompt.padRow) = (mouse, keys, pad);
        prompt.Say();
    }

    public override void LateUpdate()
    {
        if (text is null || (Input.LastDevice == saidFor && Locale() == saidIn)) return;
        Say();
    }

    private void Say()
    {
        saidFor = Input.LastDevice;
        saidIn = Locale();
        ScreenTools.SetRow(text, Row(pointerRow, keysRow, padRow));
    }

    private static string? Locale() => Engine.Current.Services.Find<GameDatabase>()?.CurrentLocale;
}
