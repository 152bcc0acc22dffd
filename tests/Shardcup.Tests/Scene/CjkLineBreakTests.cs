/*
 * Lays out Chinese, Japanese and Korean text in real Text components at several widths and
 * inspects the resulting line breaks. Both tests build their label through the same helper and
 * read LaidOutText, where lines are separated by newlines.
 */
using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.SceneModel;

public class CjkLineBreakTests
{
    [Theory]
    [InlineData("酒を飲み干したら、椀を割る。それが店の決まりだ。")]
    [InlineData("「乾杯！」と叫んで、椀を投げる。")]
    [InlineData("干杯之后，把碗摔碎。这是酒馆的规矩！")]
    public void No_line_starts_with_closing_punctuation_or_ends_with_an_opening_bracket(string text)
    {
        using var t = new TestEngine();
        // Several widths move the breaks to different characters, so that punctuation lands near a
        // line's edge in some of them.
        foreach (var width in new[] { 120f, 170f, 230f, 300f })
        {
            var label = Label(text, width);
            foreach (var line in label.LaidOutText.Split('\n'))
            {
                // Indexing the first and last character requires every line to be non-empty; an
                // empty one would throw here.
                Assert.False("，。、；：！？）」』】》〉…".Contains(line[0]), $"width {width}: line starts with '{line[0]}': {label.LaidOutText}");
                Assert.False("（「『【《〈".Contains(line[^1]), $"width {width}: line ends with '{line[^1]}'");
            }
        }
    }

    [Theory]
    [InlineData("선술집을 더 좋게 만들기 위해 플레이에 관한 익명 정보를 조금 기록하고 싶어요. 어떤 광고를 보셨는지, 체력을 얼마나 쓰셨는지만 기록해요.")]
    [InlineData("그릇을 위로 튕겨서 던지세요!")]
    public void Korean_breaks_between_words_only(string text)
    {
        using var t = new TestEngine();
        foreach (var width in new[] { 150f, 220f, 300f, 420f })
        {
            var label = Label(text, width);
            // Joining with one space restores the text only if each break replaced a space; a
            // break inside a word would add one, and a space left at a line's end would be
            // doubled.
            var lines = label.LaidOutText.Split('\n');
            // every break sits where a space was
            Assert.True(string.Join(" ", lines) == text, $"width {width}: a word is split: {label.LaidOutText}");
            // Keeps the check above from passing on unbroken text: at 150, 220 and 300 a break is
            // required, while at 420 a single line is accepted.
            Assert.True(lines.Length > 1 || width > 300, $"width {width}: nothing to check, one line: {label.LaidOutText}");
        }
    }

    private static Text Label(string text, float width)
    {
        var canvas = new GameObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var obj = new GameObject("Text", rectTransform: true);
        obj.Transform.SetParent(canvas.Transform, false);
        obj.RectTransform!.SizeDelta = new System.Numerics.Vector2(width, 2000);
        var label = obj.AddComponent<Text>();
        label.FontSize = 24;
        label.Wrap = true;
        label.Content = text;
        return label;
    }
}
