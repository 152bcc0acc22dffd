using Shardcup.Platform;
using Xunit;

namespace Shardcup.Tests.SceneModel;

/// <summary>Line breaking with every character one unit wide, so widths read as character counts.</summary>
public sealed class LineBreakerTests
{
    private static string[] Break(string text, float width, bool wrap = true)
    {
        var cps = text.EnumerateRunes().Select(r => r.Value).ToArray();
        var lines = new List<TextLine>();
        LineBreaker.Break(cps, Enumerable.Repeat(1f, cps.Length).ToArray(), wrap, width, lines);
        return lines.Select(l => string.Concat(cps.AsSpan(l.Start, l.Length).ToArray().Select(char.ConvertFromUtf32))).ToArray();
    }

    [Theory]
    [InlineData("tap to start", 20, new[] { "tap to start" })]
    [InlineData("tap to start", 8, new[] { "tap to ", "start" })]
    [InlineData("tap to start", 5, new[] { "tap ", "to ", "start" })]
    // spaces at a break hang past the edge and the next line starts at the word
    [InlineData("ab   cd", 3, new[] { "ab   ", "cd" })]
    // a word longer than the line is cut where it overflows
    [InlineData("abcdefgh ij", 3, new[] { "abc", "def", "gh ", "ij" })]
    // "\n" always breaks, wrapping or not; an empty line stays
    [InlineData("one\n\ntwo", 20, new[] { "one", "", "two" })]
    [InlineData("one\r\ntwo", 20, new[] { "one", "two" })]
    // CJK breaks between any two characters, but never before closing punctuation
    [InlineData("你好世界金币", 4, new[] { "你好世界", "金币" })]
    [InlineData("你好世，界金", 3, new[] { "你好", "世，界", "金" })]
    [InlineData("金币 x10", 3, new[] { "金币 ", "x10" })]
    [InlineData("Get金币", 4, new[] { "Get金", "币" })]
    // half-width katakana is narrow text: it breaks only at spaces, like Latin
    [InlineData("ｶﾝﾊﾟｲ ｼﾖｳ", 6, new[] { "ｶﾝﾊﾟｲ ", "ｼﾖｳ" })]
    // emoji are wide: a line may break on either side of one
    [InlineData("win🎉now", 4, new[] { "win🎉", "now" })]
    public void Wraps_on_spaces_and_between_cjk_characters(string text, float width, string[] expected) =>
        Assert.Equal(expected, Break(text, width));

    [Fact]
    public void Without_wrapping_only_newlines_break()
    {
        Assert.Equal(["a long line of text", "two"], Break("a long line of text\ntwo", 3, wrap: false));
    }

    [Fact]
    public void Line_width_leaves_out_trailing_spaces()
    {
        var cps = "ab  cd".Select(c => (int)c).ToArray();
        var lines = new List<TextLine>();
        LineBreaker.Break(cps, [1, 2, 1, 1, 1, 1], true, 4, lines);
        Assert.Equal([3f, 2f], lines.Select(l => l.Width));
    }

    [Theory]
    [InlineData('a', false)]
    [InlineData('é', false)]
    [InlineData('Я', false)]
    [InlineData('ก', false)]        // Thai
    [InlineData('你', true)]
    [InlineData('の', true)]        // hiragana
    [InlineData('カ', true)]        // katakana
    [InlineData('ｶ', false)]        // half-width katakana
    [InlineData('한', true)]
    [InlineData('ﾡ', false)]        // half-width hangul
    [InlineData('。', true)]
    [InlineData('｡', false)]        // half-width full stop
    [InlineData('，', true)]        // full-width comma
    [InlineData('Ａ', true)]        // full-width Latin
    [InlineData('￥', true)]        // full-width yen
    [InlineData('￨', false)]       // half-width forms light vertical
    [InlineData(0x1F389, true)]     // party popper
    [InlineData(0x1F600, true)]     // grinning face
    [InlineData(0x20BB7, true)]     // an ideograph beyond the basic plane
    public void One_width_classification_for_measuring_and_breaking(int codepoint, bool wide)
    {
        Assert.Equal(wide, CharWidths.IsWide(codepoint));
        var advances = new float[1];
        EstimatedTextMeasurer.Instance.Advances([codepoint], "", 10, advances);
        Assert.Equal(wide ? 10f : 5.5f, advances[0], 3);
    }
}
