using System.Text;

namespace Shardcup.Platform;

/// <summary>Breaks text into lines that fit a width: between words, or between any two CJK characters.</summary>
internal static class TextLayout
{
    public static string Wrap(string text, float width, ITextMeasurer measurer, string face, float size)
    {
        var output = new StringBuilder(text.Length + 8);
        var line = new StringBuilder();
        var start = 0;
        while (true)
        {
            var end = text.IndexOf('\n', start);
            var paragraph = end < 0 ? text[start..] : text[start..end];
            WrapParagraph(paragraph, width, w => measurer.Measure(w, face, size).X, line, output);
            if (end < 0) break;
            output.Append('\n');
            start = end + 1;
        }
        return output.ToString();
    }

    private static void WrapParagraph(string paragraph, float width, Func<string, float> measure, StringBuilder line, StringBuilder output)
    {
        line.Clear();
        var i = 0;
        var atParagraphStart = true;
        while (i < paragraph.Length)
        {
            var token = NextToken(paragraph, ref i);
            if (char.IsWhiteSpace(token[0]))
            {
                // spaces survive inside a line and at the paragraph's start, never at a break
                if (line.Length > 0 || atParagraphStart) line.Append(token);
                continue;
            }
            atParagraphStart = false;
            if (HasText(line) && measure((line + token).TrimEnd()) > width)
            {
                output.Append(line.ToString().TrimEnd()).Append('\n');
                line.Clear();
            }
            if (!HasText(line) && measure(line + token) > width)
            {
                // a word longer than the whole line is broken between letters
                foreach (var c in token)
                {
                    if (HasText(line) && measure(line.ToString() + c) > width)
                    {
                        output.Append(line).Append('\n');
                        line.Clear();
                    }
                    line.Append(c);
                }
                continue;
            }
            line.Append(token);
        }
        output.Append(line.ToString().TrimEnd());
    }

    private static bool HasText(StringBuilder line)
    {
        for (var i = 0; i < line.Length; i++) if (!char.IsWhiteSpace(line[i])) return true;
        return false;
    }

    /// <summary>A run of spaces, a single wide character (with its surrogate pair), or a run of other letters.</summary>
    private static bool ClosesAfter(char c) => "，。、；：！？）」』】》〉…・ー,.;:!?)]}%".Contains(c);
    private static bool OpensBefore(char c) => "（「『【《〈([{".Contains(c);

    private static string NextToken(string s, ref int i)
    {
        var start = i;
        if (char.IsWhiteSpace(s[i]))
        {
            while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
        }
        else if (EstimatedTextMeasurer.IsWide(s[i]))
        {
            // one wide character is a token, but an opening bracket keeps the next one and closing
            // punctuation stays with the character before it, as CJK typesetting expects
            while (i < s.Length && OpensBefore(s[i])) i++;
            if (i < s.Length) i += char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? 2 : 1;
            while (i < s.Length && ClosesAfter(s[i])) i++;
        }
        else
        {
            while (i < s.Length && !char.IsWhiteSpace(s[i]) && !EstimatedTextMeasurer.IsWide(s[i])) i++;
        }
        return s[start..i];
    }
}
