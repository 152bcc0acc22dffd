using System.Diagnostics;
using System.Globalization;

namespace Shardcup.Bench.Report;

/// <summary>What one launch of a program showed: when its first complete frame was on screen, its peak memory, its main thread's CPU.</summary>
/// <param name="FirstFrameMs">Milliseconds from launch to the line saying the first complete frame is on screen.</param>
/// <param name="FirstFrame">That frame's number.</param>
/// <param name="FirstPresented">The first frame the program showed at all (a program that does not say shows its first).</param>
/// <param name="PeakKib">The resident memory's high-water mark, KiB.</param>
/// <param name="MainThreadCores">The main thread's CPU over the still stretch, when measured.</param>
/// <param name="ResidentKib">Resident memory by kind (<see cref="Launch.Kinds"/>) at the start of the still stretch, when measured.</param>
public sealed record LaunchResult(double FirstFrameMs, int FirstFrame, int FirstPresented, long PeakKib, double? MainThreadCores,
    IReadOnlyDictionary<string, long>? ResidentKib = null);

/// <summary>
/// Launches a program as a player would and watches it from outside: the time from launch to the line
/// "first-frame N" it prints once its first complete frame is on screen, its resident memory's high-water
/// mark (VmHWM, sampled every 2 ms until it exits), and optionally its main thread's time on the CPU over a
/// still stretch after the first frame (schedstat: nanoseconds, not the 10 ms ticks of stat).
/// </summary>
public static class Launch
{
    public static LaunchResult Run(string program, IEnumerable<string> args, SoundPath sound, (double From, double To)? cpuWindowSeconds = null)
    {
        var isDll = program.EndsWith(".dll", StringComparison.Ordinal);
        var start = new ProcessStartInfo(isDll ? "dotnet" : program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (isDll) start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["SHARDCUP_REPORT_FIRST_FRAME"] = "1";
        sound.Apply(start.Environment);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double? first = null;
        var firstFrame = 0;
        var firstPresented = 1;
        var reader = Task.Run(() =>
        {
            string? line;
            while ((line = process.StandardOutput.ReadLine()) is not null)
                if (line.StartsWith("first-presented ", StringComparison.Ordinal)) firstPresented = int.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);
                else if (first is null && line.StartsWith("first-frame", StringComparison.Ordinal))
                {
                    first = watch.Elapsed.TotalMilliseconds;
                    firstFrame = int.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);
                }
        });
        var status = $"/proc/{process.Id}/status";
        var schedstat = $"/proc/{process.Id}/task/{process.Id}/schedstat";
        long peak = 0;
        (double At, long Ns)? cpuFrom = null, cpuTo = null;
        IReadOnlyDictionary<string, long>? resident = null;
        while (!process.HasExited)
        {
            peak = Math.Max(peak, HighWater(status));
            if (cpuWindowSeconds is { } w && first is { } f)
            {
                var since = (watch.Elapsed.TotalMilliseconds - f) / 1000;
                if (cpuFrom is null && since >= w.From)
                {
                    cpuFrom = (watch.Elapsed.TotalSeconds, OnCpuNs(schedstat));
                    resident = ResidentByKind(process.Id, program);
                }
                else if (cpuTo is null && cpuFrom is not null && since >= w.To) cpuTo = (watch.Elapsed.TotalSeconds, OnCpuNs(schedstat));
            }
            Thread.Sleep(2);
        }
        process.WaitForExit();
        reader.Wait();
        if (first is null) throw new InvalidOperationException($"{Path.GetFileName(program)} never showed its first frame (exit {process.ExitCode})");
        if (cpuWindowSeconds is not null && (cpuFrom is null || cpuTo is null || cpuFrom.Value.Ns < 0 || cpuTo.Value.Ns < 0))
            throw new InvalidOperationException($"{Path.GetFileName(program)} ended before its still stretch was measured");
        double? cores = cpuTo is { } to && cpuFrom is { } from ? (to.Ns - from.Ns) / 1e9 / (to.At - from.At) : null;
        return new LaunchResult(first.Value, firstFrame, firstPresented, peak, cores, resident);
    }

    /// <summary>Frame intervals (ms) of a --frame-times file, from <paramref name="skip"/> frames on.</summary>
    public static List<double> Intervals(string timesFile, int skip) =>
        File.ReadLines(timesFile).Where(l => !l.StartsWith('#')).Skip(skip)
            .Select(l => double.Parse(l.Split(' ')[1], CultureInfo.InvariantCulture)).ToList();

    /// <summary>The kinds resident memory is told by, in the order shown.</summary>
    public static readonly string[] Kinds = ["program image", "software GL (Mesa, LLVM)", "ICU culture data", "sound libraries", "other libraries", "anonymous (heaps, GL buffers)"];

    /// <summary>Resident KiB by kind, from /proc/PID/smaps.</summary>
    private static IReadOnlyDictionary<string, long>? ResidentByKind(int pid, string program)
    {
        try
        {
            var kinds = Kinds.ToDictionary(k => k, _ => 0L);
            var kind = Kinds[^1];
            var image = Path.GetFileName(program);
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // a mapping's first line: "start-end perms offset dev inode [path]"; then "Key: value kB" lines
                if (fields.Length >= 5 && fields[0].Contains('-', StringComparison.Ordinal) && !fields[0].EndsWith(':'))
                {
                    var name = fields.Length > 5 ? fields[5] : "";
                    kind = name.EndsWith("/" + image, StringComparison.Ordinal) || name.EndsWith("/" + image + ".dll", StringComparison.Ordinal) ? Kinds[0]
                        : name.Contains("libLLVM", StringComparison.Ordinal) || name.Contains("/dri/", StringComparison.Ordinal) || name.Contains("libGL", StringComparison.Ordinal) || name.Contains("mesa", StringComparison.OrdinalIgnoreCase) ? Kinds[1]
                        : name.Contains("libicu", StringComparison.Ordinal) ? Kinds[2]
                        : name.Contains("pulse", StringComparison.Ordinal) || name.Contains("openal", StringComparison.Ordinal) || name.Contains("asound", StringComparison.Ordinal) ? Kinds[3]
                        : name.StartsWith('/') ? Kinds[4]
                        : Kinds[5];
                }
                else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                    kinds[kind] += long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
            return kinds;
        }
        catch (IOException) { return null; }
    }

    private static long HighWater(string status)
    {
        try
        {
            foreach (var line in File.ReadLines(status))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException) { } // the process ended between the check and the read
        return 0;
    }

    private static long OnCpuNs(string schedstat)
    {
        try { return long.Parse(File.ReadAllText(schedstat).Split(' ')[0], CultureInfo.InvariantCulture); }
        catch (IOException) { return -1; }
    }
}

/// <summary>
/// Where a launched program's sound goes. Paced: a PulseAudio null sink that consumes sound in real time
/// (./bench.sh starts one), so the audio thread sleeps between periods as on a sound card. Without one, the
/// game's own silent device, which keeps time and plays nothing. None: no device opens at all (no ALSA
/// device, no sound server), as on a machine without sound.
/// </summary>
public sealed class SoundPath
{
    private readonly Dictionary<string, string?> environment;

    private SoundPath(string label, Dictionary<string, string?> environment)
    {
        Label = label;
        this.environment = environment;
    }

    public string Label { get; }

    public static SoundPath None { get; } = new("no sound device", new()
    {
        ["ALSA_CONFIG_PATH"] = EmptyAlsaConfig(),
        ["PULSE_SERVER"] = "unix:/nonexistent",
        ["XDG_RUNTIME_DIR"] = null,
    });

    /// <summary>The ALSA null device of scripts/alsa-null.conf: a working device that nothing paces (its audio thread spins).</summary>
    public static SoundPath AlsaNull { get; } = new("the ALSA null device (unpaced)", new()
    {
        ["ALSA_CONFIG_PATH"] = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "scripts", "alsa-null.conf")),
        ["PULSE_SERVER"] = "unix:/nonexistent",
        ["XDG_RUNTIME_DIR"] = null,
    });

    /// <summary>The paced sink when ./bench.sh started one (SHARDCUP_PULSE_DIR), else no device (the game then runs its silent device).</summary>
    public static SoundPath Paced { get; } = Environment.GetEnvironmentVariable("SHARDCUP_PULSE_DIR") is { Length: > 0 } dir
        ? new("a PulseAudio null sink paced in real time", new() { ["XDG_RUNTIME_DIR"] = dir, ["ALSA_CONFIG_PATH"] = null, ["PULSE_SERVER"] = null })
        : new("no sound server here: the game's silent device (keeps time, plays nothing)", None.environment);

    public bool IsPulse => environment.ContainsKey("XDG_RUNTIME_DIR") && environment["XDG_RUNTIME_DIR"] is not null;

    public void Apply(IDictionary<string, string?> target)
    {
        foreach (var (key, value) in environment)
            if (value is null) target.Remove(key); else target[key] = value;
    }

    private static string EmptyAlsaConfig()
    {
        var path = Path.Combine(Path.GetTempPath(), "shardcup-bench-no-sound.conf");
        if (!File.Exists(path)) File.WriteAllText(path, "# no sound devices\n");
        return path;
    }
}
