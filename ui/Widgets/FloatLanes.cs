using Varnel.Shardcup.Game.UI;

/// <summary>
/// Rows under a HUD counter for its floating texts, so texts shown at the same time never cover each other: a
/// new text takes the highest row nobody holds and keeps it until it has faded out (or is shown again).
/// </summary>
public sealed class FloatLanes
{
    /// <summary>A text's height plus its rise: a text rising in the row above never reaches the one below.</summary>
    public const float Step = 92;

    private readonly Dictionary<int, List<MoneyTxt?>> rows = new();

    /// <summary>The row <paramref name="text"/> is shown in at the counter <paramref name="counter"/>.</summary>
    public int Take(int counter, MoneyTxt text)
    {
        Free(text);
        if (!rows.TryGetValue(counter, out var held)) rows[counter] = held = new List<MoneyTxt?>();
        var row = held.IndexOf(null);
        if (row < 0)
        {
            row = held.Count;
            held.Add(null);
        }
        held[row] = text;
        return row;
    }

    public void Free(MoneyTxt text)
    {
        foreach (var held in rows.Values)
        {
            var row = held.IndexOf(text);
            if (row >= 0) held[row] = null;
        }
    }
}
