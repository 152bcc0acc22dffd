using Shardcup.Platform;
using Shardcup.Tests.Support;
using Shardcup.Tests.Window;
using Varnel.Shardcup.Database;

namespace Shardcup.Tests.Robustness;

/// <summary>
/// The hostile entries of <see cref="HostileFileTests"/> in place of both the save and the settings, in window
/// runs that remember the window (they read the settings before the engine exists): each run opens, plays and
/// quits, moves both entries aside without touching what a link names, and the next start has the backups.
/// </summary>
[Collection(SharedWindow.Name)]
public class HostileFileWindowTests
{
    [WindowFact]
    public void A_window_run_starts_on_the_backups_whatever_stands_in_place_of_the_save_and_the_settings()
    {
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(HostileFileTests.Hostile.Keys, new ParallelOptions { MaxDegreeOfParallelism = 4 }, kind =>
        {
            try { Check(kind); }
            catch (Exception e) { failures.Add($"{kind}: {e.Message}"); }
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures.Order(StringComparer.Ordinal)));
    }

    private static void Check(string kind)
    {
        var dir = HostileFileTests.TwoSaves();
        var targets = new List<string>();
        foreach (var file in new[] { "Save.dat", "Settings.json" })
        {
            var path = Path.Combine(dir, file);
            File.Delete(path);
            if (HostileFileTests.Hostile[kind](path) is { } target) targets.Add(target);
        }

        var (exit, output) = GameProcess.Run(["--frames", "3", "--data-dir", dir, "--language", "10"], TimeSpan.FromSeconds(90));
        Assert.True(exit == 0, $"exit {exit}: {output}");
        foreach (var file in new[] { "Save.dat", "Settings.json" })
        {
            var aside = Assert.Single(Directory.GetFileSystemEntries(dir, file + ".corrupt-*"));
            if (new FileInfo(aside).LinkTarget is { } target) Assert.Contains(target, targets);
            Assert.True(new FileInfo(Path.Combine(dir, file)) is { Exists: true, LinkTarget: null }, $"{file} was not written anew");
        }

        using var next = new GameRun(dir);
        Assert.Equal(250, Player.GetEntity(0).f_money);
        Assert.Equal(250, next.Engine.Settings.GetInt(HostileFileTests.Probe));
    }
}
