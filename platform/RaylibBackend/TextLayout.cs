using Shardcup.Platform;

namespace Shardcup.RaylibBackend;

/// <summary>A string laid out in one face at one size, in design pixels, by the engine's line breaker.</summary>
internal sealed class TextLayout
{
    // a face that cannot be read still gets a plausible block so the UI around it keeps its shape
    private const float FallbackAdvanceEm = 0.55f, FallbackLineHeightEm = 1.2f, FallbackAscentEm = 0.9f;

    private TextLayout(FontFace? face, float fontSize, int[] codepoints, float[] advances)
    {
        Face = face;
        FontSize = fontSize;
        Codepoints = codepoints;
        Advances = advances;
        LineHeight = LineHeightOf(face, fontSize);
        Ascent = (face?.Metrics.AscentEm ?? FallbackAscentEm) * fontSize;
    }

    /// <summary>Null when the face could not be loaded: the layout is an estimate and nothing is drawn.</summary>
    public FontFace? Face { get; }
    public float FontSize { get; }
    public int[] Codepoints { get; }
    /// <summary>Advance of each codepoint in design pixels.</summary>
    public float[] Advances { get; }
    public List<TextLine> Lines { get; } = new();
    public float LineHeight { get; }
    /// <summary>Baseline below each line's top.</summary>
    public float Ascent { get; }
    public float Width { get; private set; }
    public float Height => Lines.Count * LineHeight;

    public static TextLayout Create(string text, FontFace? face, float fontSize, bool wrap, float wrapWidth)
    {
        var codepoints = Shardcup.Platform.TextLayout.Codepoints(text);
        var advances = new float[codepoints.Length];
        AdvancesOf(face, codepoints, fontSize, advances);

        var layout = new TextLayout(face, fontSize, codepoints, advances);
        LineBreaker.Break(codepoints, advances, wrap, wrapWidth, layout.Lines);
        foreach (var line in layout.Lines) layout.Width = MathF.Max(layout.Width, line.Width);
        return layout;
    }

    public static void AdvancesOf(FontFace? face, ReadOnlySpan<int> codepoints, float fontSize, Span<float> advances)
    {
        face?.Require(codepoints);
        for (var i = 0; i < codepoints.Length; i++)
        {
            var cp = codepoints[i];
            advances[i] = cp < 0x20 ? 0 : (face?.AdvanceEm(cp) ?? FallbackAdvanceEm) * fontSize;
        }
    }

    public static float LineHeightOf(FontFace? face, float fontSize) => (face?.Metrics.LineHeightEm ?? FallbackLineHeightEm) * fontSize;
}
