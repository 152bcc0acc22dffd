/*
 * Times and counts allocations of a single field read, then times a save and load of the whole
 * database, all on a headless game booted first.
 */
using Shardcup.Platform.Data;
using Varnel.Shardcup.Database;

namespace Shardcup.Bench.Report;

/// <summary>Field reads happen on every display refresh and throw; a save and load on every pause and start.</summary>
public static class GameDataFigures
{
    public static IEnumerable<Figure> Run()
    {
        using var engine = BenchEngine.Game();
        var database = GameDatabase.Current;
        var readNs = Measure.MeanNs(() => Player.GetEntity(0).f_money);
        // The loop sits inside one action, so the count covers all 10,000 reads; the helper's
        // warm-up call keeps first-use costs out.
        var readBytes = Measure.AllocatedBytes(() => { for (var i = 0; i < 10_000; i++) _ = Player.GetEntity(0).f_money; });
        var roundTripMs = Measure.MedianMs(() => database.LoadChanges(database.SaveChanges()), 2001, 200);
        return
        [
            new Figure("warm field read (Player.GetEntity(0).f_money)", readNs, "ns", "one handle test + indexed read", readNs < 50),
            new Figure("warm field read, bytes allocated over 10,000 reads", readBytes, "B", "0", readBytes == 0),
            new Figure("save + load round trip of the authored data", roundTripMs * 1000, "µs", "(reported)", true),
        ];
    }
}
