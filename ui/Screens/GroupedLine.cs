namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// A line of groups ("S settings · M sound · …") broken only between groups: in as few lines as fit the width,
/// and over those lines as evenly as the groups go, so that no line is left holding a word of its own.
/// </summary>
internal static class GroupedLine
{
    public const string Separator = " · ";

    /// <param name="text">The groups, joined by <see cref="Separator"/>.</param>
    /// <param name="width">How wide a piece of the text is drawn.</param>
    /// <param name="maxWidth">The width a line may take, in the unit of <paramref name="width"/>.</param>
    /// <param name="maxLines">The most lines there is room for; past that the text must shrink instead.</param>
    public static string Break(string text, Func<string, float> width, float maxWidth, int maxLines)
    {
        var groups = text.Split(Separator);
        if (groups.Length < 2) return text;
        var sizes = groups.Select(width).ToArray();
        var gap = width(Separator);
        var lines = Math.Clamp(maxLines, 1, groups.Length);
        for (var n = 1; n <= lines; n++)
        {
            var (widest, ends) = Best(sizes, gap, 0, n);
            if (widest <= maxWidth || n == lines) return Compose(groups, ends);
        }
        return text;
    }

    /// <summary>The narrowest widest line for groups from <paramref name="first"/> on in <paramref name="lines"/> lines, and where each line ends.</summary>
    private static (float Widest, List<int> Ends) Best(float[] sizes, float gap, int first, int lines)
    {
        if (lines == 1) return (Width(sizes, gap, first, sizes.Length), [sizes.Length]);
        (float Widest, List<int> Ends) best = (float.MaxValue, []);
        // each line keeps at least one group
        for (var end = first + 1; end <= sizes.Length - (lines - 1); end++)
        {
            var rest = Best(sizes, gap, end, lines - 1);
            var widest = MathF.Max(Width(sizes, gap, first, end), rest.Widest);
            if (widest < best.Widest) best = (widest, [end, .. rest.Ends]);
        }
        return best;
    }

    private static float Width(float[] sizes, float gap, int first, int end)
    {
        var width = gap * (end - first - 1);
        for (var i = first; i < end; i++) width += sizes[i];
        return width;
    }

    private static string Compose(string[] groups, List<int> ends)
    {
        var lines = new List<string>();
        var first = 0;
        foreach (var end in ends)
        {
            lines.Add(string.Join(Separator, groups[first..end]));
            first = end;
        }
        return string.Join("\n", lines);
    }
}
