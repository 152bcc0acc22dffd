using System.Numerics;

namespace Shardcup.Platform;

/// <summary>
/// Text size without a font: about 0.55 em per Latin letter and 1 em per CJK character, 1.2 em per line.
/// Headless runs lay texts out with it; it errs wide so that a text that fits here fits on screen.
/// </summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public const float NarrowEm = 0.55f;
    public const float LineEm = 1.2f;

    public static readonly EstimatedTextMeasurer Instance = new();

    public Vector2 Measure(string text, string fontFace, float fontSize)
    {
        float widest = 0, line = 0;
        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n') { widest = MathF.Max(widest, line); line = 0; lines++; continue; }
            if (char.IsLowSurrogate(c)) continue;
            line += IsWide(c) ? 1f : NarrowEm;
        }
        widest = MathF.Max(widest, line);
        return new Vector2(widest * fontSize, lines * LineEm * fontSize);
    }

    /// <summary>Characters set one per em square: CJK ideographs, kana, hangul, full-width forms.</summary>
    public static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u11FF' or >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF'
            or >= '\uF900' and <= '\uFAFF' or >= '\uFE30' and <= '\uFE4F' or >= '\uFF00' and <= '\uFF60'
            or >= '\uFFE0' and <= '\uFFE6' || char.IsHighSurrogate(c);
}
