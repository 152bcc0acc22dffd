using System.Diagnostics;
using System.Net.Sockets;
using Shardcup.Desktop;
using Shardcup.Platform;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Database;

namespace Shardcup.Tests.Robustness;

/// <summary>
/// Whatever stands where the save or the settings should be (a device, a FIFO, a folder, a bad link, a huge
/// file, garbage), the game starts on the backup, moves the thing aside without touching what it points at,
/// copies nothing from it, and the next save writes an ordinary file again.
/// </summary>
public class HostileFileTests
{
    internal const string Probe = "Probe";

    /// <summary>A data folder whose files hold 300 and whose backups hold 250 (money, and a settings key).</summary>
    internal static string TwoSaves()
    {
        var run = new GameRun();
        Player.GetEntity(0).f_money = 250;
        Settings.SetInt(Probe, 250);
        run.Engine.SetPaused(true);
        Settings.Save();
        Player.GetEntity(0).f_money = 300;
        Settings.SetInt(Probe, 300);
        run.Quit();
        return run.DataDir;
    }

    public static TheoryData<string, string> Kinds()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { "Save.dat", "Settings.json" })
            foreach (var kind in Hostile.Keys)
                data.Add(file, kind);
        return data;
    }

    private static readonly List<Socket> Sockets = new();

    /// <summary>Puts a hostile entry at a path; returns what a link points at (to check it is never touched).</summary>
    internal static readonly Dictionary<string, Func<string, string?>> Hostile = new()
    {
        ["link to /dev/zero"] = p => Link(p, "/dev/zero"),
        ["link to /dev/urandom"] = p => Link(p, "/dev/urandom"),
        ["link to /dev/null"] = p => Link(p, "/dev/null"),
        ["FIFO"] = p => { Run("mkfifo", p); return null; },
        ["folder"] = p => { Directory.CreateDirectory(p); File.WriteAllText(Path.Combine(p, "inside"), "x"); return null; },
        ["socket"] = p =>
        {
            // kept open: closing it would take the socket's entry away
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(new UnixDomainSocketEndPoint(p));
            Sockets.Add(socket);
            return null;
        },
        ["link to nothing"] = p => Link(p, p + ".gone"),
        ["link to itself"] = p => Link(p, p),
        ["link to a folder"] = p => Link(p, TestTemp.NewDir("target-")),
        ["link to a 2 MiB file"] = p =>
        {
            var big = Path.Combine(TestTemp.NewDir("target-"), "big");
            using (var s = File.Create(big)) s.SetLength(2 << 20);
            return Link(p, big);
        },
        ["2 MiB file"] = p => { using var s = File.Create(p); s.SetLength(2 << 20); return null; },
        ["garbage"] = p => { File.WriteAllBytes(p, [0x7b, 0x22, 0xff, 0x00, 0x13]); return null; },
    };

    private static string Link(string path, string target)
    {
        File.CreateSymbolicLink(path, target);
        return target;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_hostile_entry_is_moved_aside_and_the_backup_is_used(string file, string kind)
    {
        var dir = TwoSaves();
        var path = Path.Combine(dir, file);
        var backupBefore = File.ReadAllBytes(SafeFile.BackupPath(path));
        File.Delete(path);
        var target = Hostile[kind](path);
        var targetBefore = target is not null && target != path && File.Exists(target) && !target.StartsWith("/dev/", StringComparison.Ordinal) ? new FileInfo(target).Length : -1;

        var run = Within(() => new GameRun(dir), $"{file} as {kind}");
        Assert.True(run.Started);
        Assert.Equal(file == "Save.dat" ? 250 : 300, Player.GetEntity(0).f_money);
        Assert.Equal(file == "Settings.json" ? 250 : 300, run.Engine.Settings.GetInt(Probe));
        var aside = Assert.Single(Directory.GetFileSystemEntries(dir, file + ".corrupt-*"));
        if (target is not null) Assert.Equal(target, new FileInfo(aside).LinkTarget); // the link moved, not what it names
        run.Quit();

        Assert.Equal(backupBefore, File.ReadAllBytes(SafeFile.BackupPath(path))); // nothing copied over the good backup
        Assert.True(new FileInfo(path) is { Exists: true, LinkTarget: null, Length: > 0 and < 4096 }, "the save wrote an ordinary file");
        if (targetBefore >= 0) Assert.Equal(targetBefore, new FileInfo(target!).Length);
        using var again = new GameRun(dir);
        Assert.Equal(250, file == "Save.dat" ? Player.GetEntity(0).f_money : again.Engine.Settings.GetInt(Probe));
        Assert.DoesNotContain(again.Log, l => l.Contains("could not be"));
    }

    public static TheoryData<string> HostileKinds() => new(Hostile.Keys);

    /// <summary>The read Windows and macOS use, tried here on each kind: refused at once, never waited on.</summary>
    [Theory]
    [MemberData(nameof(HostileKinds))]
    public async Task The_read_without_libc_refuses_every_hostile_kind_without_blocking(string kind)
    {
        var path = Path.Combine(TestTemp.NewDir("shardcup-managed-"), "Save.dat");
        Hostile[kind](path);
        var reading = Task.Run(() => DiskCalls.ReadManaged(path));
        Assert.True(await Task.WhenAny(reading, Task.Delay(TimeSpan.FromSeconds(10))) == reading, $"reading {kind} blocked");
        var read = await reading;
        if (kind == "garbage") Assert.Equal(FileReadOutcome.Read, read.Outcome);
        else Assert.True(read.Outcome == FileReadOutcome.NotAFile, $"{kind}: {read.Outcome} ({read.Reason})");

        File.WriteAllBytes(path + ".good", [1, 2, 3]);
        Assert.Equal([1, 2, 3], DiskCalls.ReadManaged(path + ".good").Bytes);
    }

    [Fact]
    public void A_link_to_a_good_regular_file_is_read_and_the_save_replaces_the_link_not_the_file()
    {
        var dir = TwoSaves();
        var path = Path.Combine(dir, "Save.dat");
        var elsewhere = Path.Combine(TestTemp.NewDir("target-"), "Save.dat");
        File.Move(path, elsewhere);
        File.CreateSymbolicLink(path, elsewhere);
        var before = File.ReadAllBytes(elsewhere);

        var run = new GameRun(dir);
        Assert.Equal(300, Player.GetEntity(0).f_money);
        Player.GetEntity(0).f_money = 400;
        run.Quit();
        Assert.Equal(before, File.ReadAllBytes(elsewhere));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(before, File.ReadAllBytes(SafeFile.BackupPath(path))); // the linked file was good: it is the backup now
    }

    public static TheoryData<string, string> BadEntries => new()
    {
        { """{"int":null}""", "null" },
        { """{"text":null}""", "null" },
        { """{"float":null}""", "null" },
        { """{"float":"NaN"}""", "NaN" },
        { """{"float":"Infinity"}""", "Infinity" },
        { """{"float":"-Infinity"}""", "-Infinity" },
        { """{"float":"1e39"}""", "1e39" },          // past float: infinite once read
        { """{"int":"x"}""", "\"x\"" },
        { """{"int":1.5}""", "1.5" },
        { """{"int":99999999999}""", "99999999999" },
        { """{"text":7}""", "7" },
        { """{"colour":1}""", "colour" },
        { """{"int":1,"text":"a"}""", "single" },
        { """[1]""", "single" },
        { "null", "single" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void An_unusable_settings_entry_is_dropped_and_the_rest_of_the_file_kept(string entry, string named)
    {
        var dir = TestTemp.NewDir("shardcup-game-");
        File.WriteAllText(Path.Combine(dir, "Settings.json"), $$"""{ "PrivacyInfo": {{entry}}, "IsGuidance": { "int": 1 }, "Volume": { "float": "0.5" } }""");
        File.WriteAllText(Path.Combine(dir, "Settings.json.bak"), """{ "IsGuidance": { "int": 0 } }""");

        using var run = new GameRun(dir);
        Assert.True(run.Started);
        Assert.False(run.Engine.Settings.HasKey("PrivacyInfo"));
        Assert.Equal(1, run.Engine.Settings.GetInt("IsGuidance"));
        Assert.Equal(0.5f, run.Engine.Settings.GetFloat("Volume"));
        Assert.Contains(run.Log, l => l.Contains("'PrivacyInfo'") && l.Contains("dropped") && l.Contains(named));
        _ = StateDump.Build(run.Engine).ToJsonString(); // a non-finite number would throw here
    }

    private static GameRun Within(Func<GameRun> start, string what)
    {
        // a start that blocks (a FIFO opened for reading) must fail the test, not hang the run
        var task = Task.Run(start);
        Assert.True(task.Wait(TimeSpan.FromSeconds(60)), $"the start with {what} did not finish");
        // built on a worker, the run is played here
        task.Result.Engine.MakeCurrent();
        return task.Result;
    }

    internal static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
