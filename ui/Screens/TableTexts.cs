using Shardcup.Platform;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// Texts that say something from the text table, each with how to say it: when the player picks another
/// language, every one of them, shown or hidden, is written again in it, so that a panel made before the change
/// reads as one made afresh in that language. A text that other code has written over since keeps what it was given.
/// </summary>
internal static partial class TableTexts
{
    private sealed class Said(Func<string> source, string last)
    {
        public readonly Func<string> Source = source;
        public string Last = last;
    }

    private sealed class SaidByText() : Dictionary<Text, Said>(ReferenceEqualityComparer.Instance);

    private const int MinPrune = 64;

    [PerRun] private static partial SaidByText texts { get; }
    [PerRun(MinPrune)] private static partial int pruneAt { get; set; }

    /// <summary>Shows what <paramref name="source"/> says now, and says it again in each language the player picks.</summary>
    public static void Show(Text? text, Func<string> source)
    {
        if (!text.Alive()) return;
        if (texts.Count >= pruneAt) Prune();
        var content = source();
        texts[text] = new Said(source, content);
        text.Content = content;
    }

    /// <summary>The language has changed: every text still saying what it was given says it in the new one.</summary>
    public static void SayAgain()
    {
        Prune();
        foreach (var (text, said) in texts)
        {
            if (text.Content != said.Last) continue;
            said.Last = said.Source();
            text.Content = said.Last;
        }
    }

    private static void Prune()
    {
        var all = texts;
        foreach (var (text, said) in all.ToArray())
            if (!text.Alive() || text.Content != said.Last) all.Remove(text);
        // texts come and go with panels and levels: the next look is due once the live ones have doubled
        pruneAt = Math.Max(MinPrune, all.Count * 2);
    }
}
