using System.Numerics;
using System.Text;

namespace Shardcup.Platform;

/// <summary>
/// The one text layout path: a text's code points measured by the backend's measurer (or the headless
/// estimate) and broken into lines by <see cref="LineBreaker"/>. Texts hand the backend these lines, which it
/// draws as they are.
/// </summary>
public static class TextLayout
{
    /// <summary>A laid-out text: <see cref="Text"/> has a "\n" at every line end, <see cref="Size"/> is in design pixels.</summary>
    public readonly record struct Result(string Text, Vector2 Size, int LineCount);

    public static Result Lay(string text, ITextMeasurer measurer, string face, float size, bool wrap, float width)
    {
        if (text.Length == 0) return new Result(text, Vector2.Zero, 0);
        var codepoints = Codepoints(text);
        var advances = new float[codepoints.Length];
        measurer.Advances(codepoints, face, size, advances);
        var lines = new List<TextLine>();
        LineBreaker.Break(codepoints, advances, wrap, width, lines);
        var widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, line.Width);
        var laidOut = wrap ? Join(codepoints, lines) : text;
        return new Result(laidOut, new Vector2(widest, lines.Count * measurer.LineHeight(face, size)), lines.Count);
    }

    public static int[] Codepoints(string text)
    {
        var codepoints = new int[text.EnumerateRunes().Count()];
        var n = 0;
        foreach (var rune in text.EnumerateRunes()) codepoints[n++] = rune.Value;
        return codepoints;
    }

    // every line without the spaces it ends in, so what is drawn starts each line at its first word
    private static string Join(int[] codepoints, List<TextLine> lines)
    {
        var output = new StringBuilder(codepoints.Length + lines.Count);
        for (var l = 0; l < lines.Count; l++)
        {
            if (l > 0) output.Append('\n');
            var (start, length, _) = lines[l];
            var end = start + length;
            while (end > start && IsTrimmed(codepoints[end - 1])) end--;
            for (var i = start; i < end; i++) output.Append(char.ConvertFromUtf32(codepoints[i]));
        }
        return output.ToString();
    }

    private static bool IsTrimmed(int cp) => cp <= 0xFFFF && char.IsWhiteSpace((char)cp);
}
