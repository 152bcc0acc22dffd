using Shardcup.Platform;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// Texts that say something from the text table, each with how to say it: when the player picks another
/// language, every one of them, shown or hidden, is written again in it, so that a panel made before the change
/// reads as one made afresh in that language. A text that other code has written over since keeps what it was given.
/// </summary>
internal static class TableTexts
{
    private sealed class Said(Func<string> source, string last)
    {
        public readonly Func<string> Source = source;
        public string Last = last;
    }

    // what one run keeps; a new engine starts from these values
    private sealed class RunState
    {
        public readonly Dictionary<Text, Said> Texts = new(ReferenceEqualityComparer.Instance);
        public int PruneAt = MinPrune;
    }

    private const int MinPrune = 64;

    /// <summary>Shows what <paramref name="source"/> says now, and says it again in each language the player picks.</summary>
    public static void Show(Text? text, Func<string> source)
    {
        if (!text.Alive()) return;
        var state = Engine.PerRun<RunState>();
        if (state.Texts.Count >= state.PruneAt) Prune(state);
        var content = source();
        state.Texts[text] = new Said(source, content);
        text.Content = content;
    }

    /// <summary>The language has changed: every text still saying what it was given says it in the new one.</summary>
    public static void SayAgain()
    {
        var state = Engine.PerRun<RunState>();
        Prune(state);
        foreach (var (text, said) in state.Texts)
        {
            if (text.Content != said.Last) continue;
            said.Last = said.Source();
            text.Content = said.Last;
        }
    }

    private static void Prune(RunState state)
    {
        foreach (var (text, said) in state.Texts.ToArray())
            if (!text.Alive() || text.Content != said.Last) state.Texts.Remove(text);
        // texts come and go with panels and levels: the next look is due once the live ones have doubled
        state.PruneAt = Math.Max(MinPrune, state.Texts.Count * 2);
    }
}
