using Shardcup.Tests.Soak;

namespace Shardcup.Bench.Report;

/// <summary>
/// A long session of quick play, adverts refilling vitality: what the game holds after the first advert
/// (when every kind of screen has been seen once) against what it holds at the end, and whether the coins add up.
/// </summary>
public static class SoakFigures
{
    private const int Rounds = 300;

    public static IEnumerable<Figure> Run()
    {
        var data = BenchEngine.TempDir();
        try
        {
            List<SoakRound> rounds;
            int errors;
            using (var driver = new SoakDriver(data, BenchEngine.ContentDir))
            {
                rounds = Enumerable.Range(0, Rounds).Select(driver.PlayRound).ToList();
                errors = driver.Errors.Count;
            }
            var settled = rounds.First(r => r.Adverts > 0);
            var last = rounds[^1];
            var note = $"{Rounds} rounds, {last.Breaks} breaks, {last.Adverts} adverts; from round {settled.Round} (after the first advert) to the last";
            Figure Growth(string what, Func<SoakRound, long> of) =>
                new($"soak: {what} growth", of(last) - of(settled), "", "0", of(last) - of(settled) <= 0, Note: $"{of(settled)} → {of(last)}; {note}");
            var memory = 100.0 * last.ManagedBytes / settled.ManagedBytes - 100;
            var mismatches = rounds.Count(r => r.Money != r.ExpectedMoney);
            return
            [
                Growth("live objects", r => r.LiveObjects),
                Growth("catalogue live handles", r => r.LiveHandles),
                Growth("catalogue loaded assets", r => r.LoadedAssets),
                Growth("cached textures", r => r.CachedTextures),
                Growth("audio sources", r => r.AudioSources),
                new("soak: managed memory growth", memory, "%", "≤ 10", memory <= 10,
                    Note: $"{settled.ManagedBytes / 1024} KiB → {last.ManagedBytes / 1024} KiB after a full collection; {note}"),
                new("soak: rounds whose money does not add up", mismatches, "rounds", "0", mismatches == 0,
                    Note: $"money {last.Money}, expected {last.ExpectedMoney} (start + breaks × pay); {errors} errors logged"),
            ];
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
