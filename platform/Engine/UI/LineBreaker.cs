namespace Shardcup.Platform;

/// <summary>One laid-out line: a run of code points and its width without trailing spaces.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// The one line breaker, greedy over code points: "\n" always breaks; with wrapping on, lines break after
/// spaces, and between any two characters where one is wide (Chinese and Japanese text has no spaces to break
/// at) unless that would start a line with closing punctuation or end one with an opening bracket. Korean puts
/// spaces between its words, so a line breaks there and never inside a word. A word wider than the line is cut
/// where it overflows. Spaces at a break hang past the edge.
/// </summary>
public static class LineBreaker
{
    /// <param name="codepoints">The text, one code point each.</param>
    /// <param name="advances">Advance of each code point, in the unit of <paramref name="maxWidth"/>.</param>
    /// <param name="wrap">False: only "\n" breaks a line.</param>
    /// <param name="maxWidth">The width a wrapped line may take.</param>
    /// <param name="lines">Cleared, then filled with the lines in order.</param>
    public static void Break(ReadOnlySpan<int> codepoints, ReadOnlySpan<float> advances, bool wrap, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        var start = 0;
        for (var i = 0; i <= codepoints.Length; i++)
        {
            if (i < codepoints.Length && codepoints[i] != '\n') continue;
            var end = i > start && codepoints[i - 1] == '\r' ? i - 1 : i;
            if (wrap && maxWidth > 0) Wrap(codepoints, advances, start, end, maxWidth, lines);
            else lines.Add(Line(codepoints, advances, start, end));
            start = i + 1;
        }
    }

    private static void Wrap(ReadOnlySpan<int> cps, ReadOnlySpan<float> advances, int start, int end, float maxWidth, List<TextLine> lines)
    {
        var first = lines.Count;
        var lineStart = start;
        var width = 0f;
        var lastBreak = -1;
        for (var i = start; i < end; i++)
        {
            if (i > lineStart && CanBreakBefore(cps, i)) lastBreak = i;
            width += advances[i];
            // spaces may hang past the edge; they are trimmed from the line
            if (width <= maxWidth + 1e-4f || i == lineStart || cps[i] == ' ') continue;

            var breakAt = lastBreak > lineStart ? lastBreak : i;
            lines.Add(Line(cps, advances, lineStart, breakAt));
            lineStart = breakAt;
            while (lineStart < end && cps[lineStart] == ' ') lineStart++;
            width = 0;
            lastBreak = -1;
            i = lineStart - 1;
        }
        if (lineStart < end || lines.Count == first) lines.Add(Line(cps, advances, lineStart, end));
    }

    private static TextLine Line(ReadOnlySpan<int> cps, ReadOnlySpan<float> advances, int start, int end)
    {
        var trimmed = end;
        while (trimmed > start && cps[trimmed - 1] == ' ') trimmed--;
        var width = 0f;
        for (var i = start; i < trimmed; i++) width += advances[i];
        return new TextLine(start, end - start, width);
    }

    private static bool CanBreakBefore(ReadOnlySpan<int> cps, int i)
    {
        int before = cps[i - 1], at = cps[i];
        if (at == ' ') return false;
        if (before == ' ') return true;
        if (IsHangul(before) || IsHangul(at)) return false;
        if (!CharWidths.IsWide(before) && !CharWidths.IsWide(at)) return false;
        return !NoBreakBefore(at) && !NoBreakAfter(before);
    }

    private static bool IsHangul(int cp) =>
        cp is >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xA960 and <= 0xA97F or >= 0xAC00 and <= 0xD7FF;

    // closing punctuation stays with the character before it, opening punctuation with the one after
    private static bool NoBreakBefore(int cp) => cp <= 0xFFFF && "，。、；：！？）」』】》〉…・ー,.;:!?)]}%".Contains((char)cp);
    private static bool NoBreakAfter(int cp) => cp <= 0xFFFF && "（「『【《〈([{".Contains((char)cp);
}
