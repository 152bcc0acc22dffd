/*
 * Checks text layout and the text entries of the render list. AddText puts a Text on a fresh
 * canvas, and most checks read its layout properties straight after a change, without running a
 * frame. Checks on draw items call Step first, since they read the render list. Tests that need
 * other fonts or another measurer dispose the default rig and build their own.
 */
using System.Numerics;
using Shardcup.Platform;
using Xunit;

namespace Shardcup.Tests.SceneModel;

public sealed class TextTests : IDisposable
{
    /// <summary>
    /// Not readonly: two tests dispose this rig and assign another, and Dispose then ends whichever
    /// is current.
    /// </summary>
    private SceneRig rig = new();

    public void Dispose() => rig.Dispose();

    private Text AddText(string content, Vector2 size, float fontSize = 40)
    {
        var canvas = rig.AddCanvas();
        var text = SceneRig.AddUi(canvas, "Text", Vector2.Zero, size).AddComponent<Text>();
        text.FontSize = fontSize;
        text.Content = content;
        return text;
    }

    /// <summary>
    /// The limit is inclusive. "The quick brown" plus " fox" is 19 characters, 418 px, so fox moves
    /// down, while "fox jumps over the" is 18, 396 px, and stays whole. Ten CJK characters fill
    /// exactly 400 px.
    /// </summary>
    [Theory]
    [InlineData("The quick brown fox jumps over the lazy dog", "The quick brown\nfox jumps over the\nlazy dog")]
    [InlineData("Tap a bowl and flick it up", "Tap a bowl and\nflick it up")]
    [InlineData("Line one\nLine two", "Line one\nLine two")]
    [InlineData("Incomprehensibilities", "Incomprehensibilit\nies")]                 // a word wider than the box breaks between letters
    [InlineData("向上滑动碗把它扔出去吧", "向上滑动碗把它扔出去\n吧")]         // CJK breaks between any characters
    public void Wrapping_breaks_lines_to_the_box(string content, string expected)
    {
        // 40 px at 0.55 em: 22 px a letter, 40 px a CJK character; 400 px holds 18 letters or 10 CJK
        var text = AddText(content, new Vector2(400, 400));
        Assert.Equal(expected, text.LaidOutText);
        Assert.False(text.IsCutOff);
    }

    [Fact]
    public void Too_much_text_is_reported_cut_off_and_best_fit_shrinks_it()
    {
        // At 22 px a letter, 300 px holds 13, so the words need four lines at size 40, too tall
        // for 100 px.
        var text = AddText("A long message that needs several lines to fit", new Vector2(300, 100));
        Assert.True(text.IsCutOff);
        text.BestFit = true;
        Assert.False(text.IsCutOff);
        Assert.True(text.LaidOutFontSize < 40);

        // Without wrapping, the 46 characters need about 1012 px of the 300. The text is flagged
        // as cut off, yet LaidOutText still holds all of it.
        text.Wrap = false;
        text.BestFit = false;
        Assert.Equal(text.Content, text.LaidOutText);
        Assert.True(text.IsCutOff);
    }

    [Fact]
    public void Draw_item_carries_the_face_of_the_current_locale_and_relayouts_on_change()
    {
        rig.Dispose();
        // The font list has to exist before Fonts is installed, hence a new rig rather than a file
        // added to the old one.
        rig = new SceneRig(dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "fonts"));
            File.WriteAllText(Path.Combine(dir, "fonts", "fonts.json"),
                """{"faces":[{"file":"Shardcup-SC.ttf","locales":["zhHans","zh"]},{"file":"Shardcup-Latin.ttf","locales":["en"],"default":true}]}""");
        });
        var text = AddText("Hello", new Vector2(300, 60));
        text.Alignment = TextAlign.MiddleCenter;
        rig.Step();
        var item = rig.List[0];
        Assert.Equal(DrawKind.Text, item.Kind);
        Assert.Equal("Shardcup-Latin.ttf", item.FontFace);
        // Centred on (540, 960): 540 - 150 = 390 and 960 - 30 = 930.
        Assert.Equal(new RectF(390, 930, 300, 60), item.Box);
        Assert.Equal(TextAlign.MiddleCenter, item.Align);
        Assert.Equal(40, item.FontSize);

        rig.Fonts.Locale = "zhHans";
        text.Content = "你好";
        rig.Step();
        Assert.Equal("Shardcup-SC.ttf", rig.List[0].FontFace);
        Assert.Equal("你好", rig.List[0].Text);
        // No face lists "fr", so the one marked default is chosen.
        rig.Fonts.Locale = "fr";
        Assert.Equal("Shardcup-Latin.ttf", rig.Fonts.CurrentFace);
    }

    [Fact]
    public void A_backend_measurer_replaces_the_estimate()
    {
        rig.Dispose();
        rig = new SceneRig(measurer: new FixedWidthMeasurer());
        // Each character is 10 px wide here, so "aa bb" fills the 50 px exactly and "cc" wraps.
        // The estimate's 5.5 px would fit all eight characters in 44 px, on one line.
        var text = AddText("aa bb cc", new Vector2(50, 400), fontSize: 10);
        Assert.Equal("aa bb\ncc", text.LaidOutText);
    }

    private sealed class FixedWidthMeasurer : ITextMeasurer
    {
        public void Advances(ReadOnlySpan<int> codepoints, string fontFace, float fontSize, Span<float> advances) =>
            advances[..codepoints.Length].Fill(fontSize);

        public float LineHeight(string fontFace, float fontSize) => fontSize;
    }
}
