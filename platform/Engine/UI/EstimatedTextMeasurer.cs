namespace Shardcup.Platform;

/// <summary>
/// Text size without a font: about 0.55 em per narrow letter and 1 em per wide one (see <see cref="CharWidths"/>),
/// 1.2 em per line. Headless runs lay texts out with it; it errs wide so that a text that fits here fits on screen.
/// </summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public const float NarrowEm = 0.55f;
    public const float LineEm = 1.2f;

    public static readonly EstimatedTextMeasurer Instance = new();

    public void Advances(ReadOnlySpan<int> codepoints, string fontFace, float fontSize, Span<float> advances)
    {
        for (var i = 0; i < codepoints.Length; i++)
        {
            var cp = codepoints[i];
            advances[i] = cp < 0x20 ? 0 : (CharWidths.IsWide(cp) ? 1f : NarrowEm) * fontSize;
        }
    }

    public float LineHeight(string fontFace, float fontSize) => LineEm * fontSize;
}
