using Varnel.Shardcup.Game.UI;

namespace Shardcup.Tests.Options;

/// <summary>A line of groups broken only between them, into as few and as even lines as the width allows.</summary>
public class GroupedLineTests
{
    // every character one unit wide, so widths can be read off the texts
    private static string Break(string text, float width, int maxLines) => GroupedLine.Break(text, s => s.Length, width, maxLines);

    [Theory]
    [InlineData("aa · bb · cc", 12, 2, "aa · bb · cc")]                  // fits on one line
    [InlineData("aaaa · b · c · dddd", 12, 2, "aaaa · b\nc · dddd")]      // two lines as even as they go, not "aaaa · b · c" and "dddd"
    [InlineData("Keys: S settings · M sound · F11 full screen · Esc back", 40, 2, "Keys: S settings · M sound\nF11 full screen · Esc back")]
    [InlineData("aaaaaaaaaa · bbbbbbbbbb · cc", 8, 2, "aaaaaaaaaa\nbbbbbbbbbb · cc")] // too wide for the room: the lines there are, the text to shrink
    [InlineData("one group only", 4, 2, "one group only")]
    [InlineData("a · b · c", 1, 5, "a\nb\nc")]
    public void Lines_break_between_groups_only_as_evenly_as_they_go(string text, float width, int maxLines, string expected) =>
        Assert.Equal(expected, Break(text, width, maxLines));
}
