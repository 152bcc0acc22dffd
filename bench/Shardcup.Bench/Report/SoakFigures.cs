/*
 * Plays a fixed number of rounds through one SoakDriver, then compares what each round recorded.
 * Growth figures set the later rounds against the earlier ones, and the money figure checks every
 * round on its own. The driver is disposed before the figures are worked out, so they rest only on
 * the recorded rounds.
 */
using Shardcup.Tests.Soak;

namespace Shardcup.Bench.Report;

/// <summary>
/// A long session of quick play, adverts refilling vitality, visits to the main screen that buy skins: what the
/// game holds once everything has been seen once against what it holds at the end, and whether the coins add up.
/// </summary>
public static class SoakFigures
{
    private const int Rounds = 300;

    public static IEnumerable<Figure> Run()
    {
        var data = BenchEngine.TempDir();
        try
        {
            // Declared outside the using block because the figures need them after the driver is
            // gone.
            List<SoakRound> rounds;
            int errors, visits;
            using (var driver = new SoakDriver(data, BenchEngine.ContentDir))
            {
                // ToList plays the rounds here, in order. Left lazy, the query would run after the
                // driver's disposal, and again on each enumeration.
                rounds = Enumerable.Range(0, Rounds).Select(driver.PlayRound).ToList();
                errors = driver.Errors.Count;
                visits = driver.MainScreenVisits;
            }
            var settled = SoakDriver.Settled(rounds);
            var last = rounds[^1];
            var note = $"{Rounds} rounds, {last.Breaks} breaks, {last.Adverts} adverts, {visits} visits to the main screen, {last.Purchases} skins bought; highest value in the second half of the rounds after the first advert and the last purchase, less the highest in the first half";
            // A count that shrinks gives a negative growth and still passes; only a rise fails.
            Figure Growth(string what, Func<SoakRound, long> of)
            {
                var growth = SoakDriver.Growth(rounds, of);
                return new($"soak: {what} growth", growth, "", "0", growth <= 0, Note: $"{of(settled)} at round {settled.Round}, {of(last)} at the end; {note}");
            }
            // MemoryGrowth is a fraction, so 0.04 becomes 4 %, to be held against the limit of 10.
            var memory = 100 * SoakDriver.MemoryGrowth(rounds);
            // Counts rounds, not coins: an error that carries through later rounds is counted in
            // each of them.
            var mismatches = rounds.Count(r => r.Money != r.ExpectedMoney);
            return
            [
                Growth("live objects", r => r.LiveObjects),
                Growth("catalogue live handles", r => r.LiveHandles),
                Growth("catalogue loaded assets", r => r.LoadedAssets),
                Growth("cached textures", r => r.CachedTextures),
                Growth("audio sources", r => r.AudioSources),
                new("soak: managed memory growth", memory, "%", "≤ 10", memory <= 10,
                    Note: $"least managed memory after a full collection, second half against first half; {last.ManagedBytes / 1024} KiB at the end; {note}"),
                new("soak: rounds whose money does not add up", mismatches, "rounds", "0", mismatches == 0,
                    Note: $"money {last.Money}, expected {last.ExpectedMoney} (start + breaks × pay); {errors} errors logged"),
            ];
        }
        finally
        {
            // Runs after the driver has been disposed. A directory that cannot be deleted because
            // of an IOException is left behind rather than losing the figures.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
