using System.Numerics;

namespace Shardcup.Platform;

/// <summary>
/// A UI text laid out in its rectangle with the face of the current text locale. Line breaks are worked out
/// here with the backend's measurer (or the headless estimate), only when something they depend on changes,
/// and handed to the backend already broken.
/// </summary>
public sealed class Text : Graphic
{
    private string content = "";
    private float fontSize = 14;
    private TextAlign alignment = TextAlign.UpperLeft;
    private bool wrap = true, bestFit;
    private float bestFitMinSize = 10;

    private bool dirty = true;
    private string laidOut = "";
    private float laidOutSize;
    private Vector2 layoutSize;
    private bool cutOff;
    private string? layoutFace;
    private ITextMeasurer? layoutMeasurer;
    private Vector2 layoutBox = new(float.NaN);

    public Text() { Color = new Color(0.196f, 0.196f, 0.196f); }

    [ContentField] public string Content { get => content; set { value ??= ""; if (value != content) { content = value; dirty = true; } } }
    [ContentField] public float FontSize { get => fontSize; set { if (value != fontSize) { fontSize = value; dirty = true; } } }
    [ContentField] public TextAlign Alignment { get => alignment; set => alignment = value; }
    /// <summary>Break lines to the rectangle's width (otherwise lines run on past it).</summary>
    [ContentField] public bool Wrap { get => wrap; set { if (value != wrap) { wrap = value; dirty = true; } } }
    /// <summary>Shrink the font, down to <see cref="BestFitMinSize"/>, until the text fits its rectangle.</summary>
    [ContentField] public bool BestFit { get => bestFit; set { if (value != bestFit) { bestFit = value; dirty = true; } } }
    [ContentField] public float BestFitMinSize { get => bestFitMinSize; set { if (value != bestFitMinSize) { bestFitMinSize = value; dirty = true; } } }

    /// <summary>The text as drawn, with its line breaks.</summary>
    public string LaidOutText { get { EnsureLayout(); return laidOut; } }
    /// <summary>The font size drawn with (smaller than <see cref="FontSize"/> only under best fit).</summary>
    public float LaidOutFontSize { get { EnsureLayout(); return laidOutSize; } }
    /// <summary>Width and height of the laid-out text in the rectangle's units.</summary>
    public Vector2 LayoutSize { get { EnsureLayout(); return layoutSize; } }
    /// <summary>True when the laid-out text is wider or taller than the rectangle: part of it would not show.</summary>
    public bool IsCutOff { get { EnsureLayout(); return cutOff; } }

    private ITextMeasurer Measurer => Engine.Backend.TextMeasurer;
    /// <summary>
    /// The locale this one text is written in when it is not the screen's (a language's own name in a list of
    /// languages); null follows the current text locale.
    /// </summary>
    public string? Locale { get => locale; set { if (value != locale) { locale = value; dirty = true; } } }
    private string? locale;

    /// <summary>The face this text draws with.</summary>
    public string? Face => Engine.Services.Find<Fonts>() is { } fonts ? (locale is null ? fonts.CurrentFace : fonts.FaceFor(locale)) : null;

    internal void EnsureLayout()
    {
        var face = Face;
        var measurer = Measurer;
        var box = RectTransform is { } rt ? rt.Size : Vector2.Zero;
        if (!dirty && face == layoutFace && measurer == layoutMeasurer && box == layoutBox) return;
        dirty = false;
        layoutFace = face;
        layoutMeasurer = measurer;
        layoutBox = box;

        var size = fontSize;
        while (true)
        {
            Layout(measurer, face ?? "", size, box);
            if (!bestFit || !cutOff || size <= bestFitMinSize) break;
            size = MathF.Max(bestFitMinSize, size - 1);
        }
    }

    private void Layout(ITextMeasurer measurer, string face, float size, Vector2 box)
    {
        laidOutSize = size;
        var layout = TextLayout.Lay(content, measurer, face, size, wrap, box.X);
        laidOut = layout.Text;
        layoutSize = layout.Size;
        const float slack = 0.5f;
        cutOff = layoutSize.X > box.X + slack || layoutSize.Y > box.Y + slack;
    }

    internal override void Emit(RenderList list)
    {
        if (content.Length == 0 || RectTransform is not { } rt) return;
        EnsureLayout();
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        float minX = c[0].X, minY = c[0].Y, maxX = minX, maxY = minY;
        for (var i = 1; i < 4; i++)
        {
            minX = MathF.Min(minX, c[i].X); maxX = MathF.Max(maxX, c[i].X);
            minY = MathF.Min(minY, c[i].Y); maxY = MathF.Max(maxY, c[i].Y);
        }
        ref var item = ref list.Add();
        item.Kind = DrawKind.Text;
        item.Color = DrawColor;
        item.Text = laidOut;
        item.FontFace = layoutFace;
        item.FontSize = laidOutSize;
        item.Box = new RectF(minX, minY, maxX - minX, maxY - minY);
        item.Align = alignment;
        item.Wrap = wrap;
        item.TextScale = MathF.Abs(rt.LossyScale.X);
    }
}
