/*
 * Checks measured text sizes against numbers worked out from the fixture font's own metrics: width
 * from characters per line, height from the line count times 1.448 em. One measurer, fed by
 * TestFont.Read, serves the size tests, while the metrics test calls FontMetrics directly.
 */
using Shardcup.RaylibBackend;
using Xunit;

namespace Shardcup.Tests.Window;

/// <summary>The measurer reads glyph metrics on the CPU, so it needs the font but no window.</summary>
public sealed class TextMeasurerTests
{
    // the test face: ascent 1.16 em, descent 0.288 em, no line gap; Han characters are 1 em wide
    private const float LineHeightEm = 1.448f;

    private readonly RaylibTextMeasurer measurer = new(TestFont.Read);

    [Fact]
    public void Measures_cjk_one_em_per_character_and_one_line_per_newline()
    {
        var size = measurer.Measure("你好世界", TestFont.Address, 100);
        Assert.Equal(400, size.X, 2f);
        Assert.Equal(LineHeightEm * 100, size.Y, 0.5f);

        var twoLines = measurer.Measure("你好\n世界金币", TestFont.Address, 50);
        Assert.Equal(200, twoLines.X, 1f);
        Assert.Equal(2 * LineHeightEm * 50, twoLines.Y, 0.5f);
    }

    [Fact]
    public void Wraps_cjk_to_the_width_it_is_given()
    {
        // A width of 350 holds three 100 px characters, so the eight wrap as 3 + 3 + 2: the widest
        // line is 300 and the height is three lines.
        var size = measurer.Measure("你好世界金币体力", TestFont.Address, 100, wrapWidth: 350);
        Assert.Equal(300, size.X, 2f);
        Assert.Equal(3 * LineHeightEm * 100, size.Y, 1f);
    }

    [Fact]
    public void Wraps_latin_at_spaces_and_scales_with_the_font_size()
    {
        var line = measurer.Measure("tap to start", TestFont.Address, 40);
        var doubled = measurer.Measure("tap to start", TestFont.Address, 80);
        Assert.InRange(line.X, 150, 300);
        Assert.Equal(line.X * 2, doubled.X, 1f);

        // One pixel short of the full line forces a break at a space, giving two lines.
        var wrapped = measurer.Measure("tap to start", TestFont.Address, 40, wrapWidth: line.X - 1);
        Assert.Equal(2 * LineHeightEm * 40, wrapped.Y, 0.5f);
        Assert.True(wrapped.X < line.X);
    }

    [Fact]
    public void Reads_vertical_metrics_from_a_single_face_and_refuses_a_collection()
    {
        // These numbers give the line height used above: (1160 + 288) / 1000 = 1.448 em.
        Assert.Equal(new FontMetrics(1000, 1160, -288, 0), FontMetrics.Read(TestFont.Bytes));
        byte[] collectionHeader = [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 2];
        Assert.Contains("collection", Assert.Throws<FormatException>(() => FontMetrics.Read(collectionHeader)).Message);
    }

    [Fact]
    public void A_face_that_cannot_be_read_still_gets_an_estimate()
    {
        // TestFont.Read throws for this address, so the measurer has to absorb that and still
        // return a positive size.
        var size = measurer.Measure("Shardcup", "Missing.ttf", 40);
        Assert.True(size.X > 0 && size.Y > 0);
    }
}
