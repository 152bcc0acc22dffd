namespace Shardcup.Platform;

/// <summary>The names keys go by in the input state (any case): what a window can report and a script can press or hold.</summary>
public static class KeyName
{
    private static readonly System.Collections.Frozen.FrozenSet<string> Known = System.Collections.Frozen.FrozenSet.ToFrozenSet(BuildKnown(), StringComparer.OrdinalIgnoreCase);

    /// <summary>The name as the game spells it ("escape" gives "Escape"), or null for a key the game does not know.</summary>
    public static string? Canonical(string name) => Known.TryGetValue(name, out var known) ? known : null;

    public static IEnumerable<string> All => Known.Order(StringComparer.Ordinal);

    private static HashSet<string> BuildKnown()
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "Escape", "Enter", "Space", "Backspace", "Tab", "Left", "Right", "Up", "Down", "Shift" };
        for (var c = 'A'; c <= 'Z'; c++) names.Add(c.ToString());
        for (var c = '0'; c <= '9'; c++) names.Add(c.ToString());
        for (var f = 1; f <= 12; f++) names.Add("F" + f);
        return names;
    }
}
