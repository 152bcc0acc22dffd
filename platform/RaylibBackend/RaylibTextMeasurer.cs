using System.Numerics;
using Shardcup.Platform;

namespace Shardcup.RaylibBackend;

/// <summary>
/// The window's font metrics for the engine's text layout, and the layouts the window draws: same face
/// metrics, same line breaker. Layouts are kept, since the same strings are drawn frame after frame.
/// </summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    private const int MaxCachedLayouts = 1024;
    private readonly FontLibrary fonts;
    private readonly Dictionary<LayoutKey, TextLayout> layouts = new();

    private readonly record struct LayoutKey(string Text, string? Face, float Size, float WrapWidth);

    /// <param name="readFontFile">Reads a font face's bytes by its content address.</param>
    public RaylibTextMeasurer(Func<string, byte[]> readFontFile) => fonts = new FontLibrary(readFontFile);

    public void Advances(ReadOnlySpan<int> codepoints, string fontFace, float fontSize, Span<float> advances) =>
        TextLayout.AdvancesOf(fonts.Get(fontFace), codepoints, fontSize, advances);

    public float LineHeight(string fontFace, float fontSize) => TextLayout.LineHeightOf(fonts.Get(fontFace), fontSize);

    /// <summary>Size of the text on one line per "\n".</summary>
    public Vector2 Measure(string text, string fontFace, float fontSize) => Measure(text, fontFace, fontSize, 0);

    /// <summary>Size of the text wrapped to <paramref name="wrapWidth"/> design pixels (0: no wrapping).</summary>
    public Vector2 Measure(string text, string fontFace, float fontSize, float wrapWidth)
    {
        var layout = Layout(text, fontFace, fontSize, wrapWidth);
        return new Vector2(layout.Width, layout.Height);
    }

    internal TextLayout Layout(string text, string? fontFace, float fontSize, float wrapWidth)
    {
        var key = new LayoutKey(text, fontFace, fontSize, MathF.Max(0, wrapWidth));
        if (layouts.TryGetValue(key, out var layout)) return layout;
        if (layouts.Count >= MaxCachedLayouts) layouts.Clear();
        layout = TextLayout.Create(text, fonts.Get(fontFace), fontSize, key.WrapWidth > 0, key.WrapWidth);
        layouts[key] = layout;
        return layout;
    }

    internal FontFace? Face(string? address) => fonts.Get(address);
}
