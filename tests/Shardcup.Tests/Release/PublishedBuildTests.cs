using System.Globalization;
using System.Text;
using Shardcup.Desktop;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Release;

/// <summary>
/// The published program (ahead-of-time compiled where the toolchain is) against the build the tests run
/// in: the same scripted session gives the same state dumps, frame for frame. The session loads every
/// scene and panel of a round, breaks bowls through the physics, plays an advert and pauses, so a
/// component the tables missed or a library that cannot run ahead-of-time shows up as a difference.
/// </summary>
public class PublishedBuildTests : IDisposable
{
    private readonly string dir = TestTemp.NewDir("shardcup-published-");

    public void Dispose()
    {
        TestTemp.Delete(dir);
    }

    /// <summary>The frames whose state the session dumps.</summary>
    internal static readonly int[] Dumps = [50, 70, .. Enumerable.Range(96, 40), 200, 320, 440, 560, 600, 900, 950, 1060];

    /// <summary>A first session: privacy notice, a round, the next round, a rewarded advert, the pause and back; dumps into <paramref name="stateDir"/>.</summary>
    internal static string Script(string stateDir)
    {
        var script = new StringBuilder(FirstRound.Script + """
            570 click vitBtn
            920 click pauseBtn
            980 click returnBtn

            """);
        foreach (var f in Dumps) script.AppendLine(CultureInfo.InvariantCulture, $"{f} state {Path.Combine(stateDir, $"s{f}.json")}");
        return script.ToString();
    }

    private RunOptions Options(string name) => new()
    {
        Headless = true, Frames = 1100, DataDir = Path.Combine(dir, name, "data"), Seed = 5, Language = 10, Now = new DateTime(2026, 3, 10, 8, 0, 0),
        Ads = "ready", AdsAuto = true, StateOut = Path.Combine(dir, name, "end.json"),
    };

    [PublishedGameFact]
    public void A_scripted_session_leaves_the_same_state_dumps_as_this_build_and_times_every_frame()
    {
        var here = Path.Combine(dir, "here");
        var published = Path.Combine(dir, "published");
        Directory.CreateDirectory(here);
        Directory.CreateDirectory(published);
        Assert.Equal(0, Runner.Run(Options("here"), InputScript.Parse(Script(here))));
        var times = Path.Combine(published, "times.txt");
        Assert.Equal(0, PublishedGame.Run(PublishedGame.Program!, Options("published"), Script(published), Path.Combine(dir, "script.txt"), "--frame-times", times));

        foreach (var name in Dumps.Select(f => $"s{f}.json").Append("end.json"))
            Assert.True(File.ReadAllText(Path.Combine(here, name)) == File.ReadAllText(Path.Combine(published, name)), $"{name} differs between this build and the published one");

        // one line a frame; each interval holds at least the previous frame's work
        var lines = File.ReadAllLines(times).Where(l => !l.StartsWith('#')).Select(l => l.Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToList();
        Assert.Equal(Enumerable.Range(1, 1100).Select(i => (double)i), lines.Select(l => l[0]));
        Assert.Equal(0, lines[0][1]);
        Assert.All(lines, l => Assert.True(l[1] >= 0 && l[2] > 0, $"frame {l[0]}: {l[1]} / {l[2]}"));
        for (var i = 1; i < lines.Count; i++) Assert.True(lines[i][1] >= lines[i - 1][2], $"frame {i + 1}'s interval {lines[i][1]} ms is shorter than frame {i}'s work {lines[i - 1][2]} ms");
    }
}
