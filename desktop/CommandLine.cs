/*
 * Turns the argument list into one immutable options record, or stops at the first mistake with an
 * exception whose message is meant for the player. The parser walks the arguments once; each flag
 * replaces the record with a changed copy, so when a flag is repeated its last value wins. Values
 * pass through small checkers that take the flag's name only to put it in their messages. A null
 * property means the flag was not given, and the code that reads the record picks the default.
 * Launcher parses before it builds anything, and turns a failure into exit code 2.
 */
using System.Globalization;

namespace Shardcup.Desktop;

/// <summary>Everything a run can be told from the command line.</summary>
public sealed record RunOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? DataDir { get; init; }
    public string? ContentDir { get; init; }
    /// <summary>
    /// Null lets GameHost take Environment.TickCount, so a run is seeded the same way twice only
    /// when this is given.
    /// </summary>
    public int? Seed { get; init; }
    public DateTime? Now { get; init; }
    public int? Language { get; init; }
    public string? StateOut { get; init; }
    public string? InputScript { get; init; }
    /// <summary>
    /// Any value here also makes GameHost force windowed mode over the saved setting; null leaves
    /// that setting in charge.
    /// </summary>
    public (int Width, int Height)? Window { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Never null: without the flag it stays "ready", and with it OneOf admits only the three
    /// listed words.
    /// </summary>
    public string Ads { get; init; } = "ready";
    public bool AdsAuto { get; init; }
    public string? OpenPanel { get; init; }
    public string? FrameTimes { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
}

/// <summary>Parses flags; any mistake is a <see cref="UsageException"/> with a message for the player.</summary>
public static class CommandLine
{
    /// <summary>
    /// The indentation of the closing quotes is cut from each line, so no line of text may start
    /// left of them. The ranges quoted here repeat the checks in Language and Date and must change
    /// together with them.
    /// </summary>
    public const string HelpText = """
        Shardcup: flick wine bowls up the table and smash them.

        Usage: Shardcup [options]

          --headless            run without window or sound; every frame is exactly 1/60 s, as fast as possible
          --frames N            quit through the normal quit path (saving) after N frames
          --data-dir DIR        keep the save, settings and log in DIR instead of the per-user data folder
          --content DIR         read content from DIR instead of the folder shipped with the program
          --seed N              seed of the game's random numbers (default: time-based)
          --now YYYY-MM-DDTHH:MM:SS
                                start the local clock at this time (years 2000 to 9998); it then advances
                                with game time
          --language N          device language as the engine's value 0..42 (10 English, 40 simplified
                                Chinese, 41 traditional Chinese, 42 unknown); default: the language chosen
                                in the settings, else the OS language
          --state-out FILE      write the game's state as JSON to FILE when the run ends
          --input FILE          replay an input script (see README: "Input scripts")
          --window WxH          window size in pixels, e.g. 540x960 (default: fits the screen's height);
                                a window even when full screen was chosen in the settings
          --screenshot FILE     write a PNG of the window at the last frame of a --frames run
          --ads ready|none|offline
                                force the advert service: adverts ready (default), none ready, or no network
          --ads-auto            every advert shown plays to its end and closes by itself
          --open-panel NAME     open the panel NAME once the main screen is shown
          --frame-times FILE    write each frame's interval and the engine's work time (ms), one line a frame
          --version             show the game's version
          --help                show this text
        """;

    /// <summary>
    /// The first element is already read as a flag, so the program's own path must not be in the
    /// list. Help and version do not end the walk: a mistake after --help is still reported instead
    /// of the help.
    /// </summary>
    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RunOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            // Moves the loop's own index on to the value, so the loop does not read that value as
            // a flag next.
            string Value()
            {
                // Only a double dash marks a missing value: "--seed --headless" fails, while
                // "--seed -5" yields -5.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{flag} needs a value");
                return args[++i];
            }
            // Only the matching arm is evaluated, so Value() consumes an argument just for the
            // flags that take one. Flags match by exact case.
            o = flag switch
            {
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = PositiveInt(flag, Value()) },
                "--data-dir" => o with { DataDir = NonEmpty(flag, Value()) },
                "--content" => o with { ContentDir = NonEmpty(flag, Value()) },
                "--seed" => o with { Seed = Int(flag, Value()) },
                "--now" => o with { Now = Date(flag, Value()) },
                "--language" => o with { Language = Language(flag, Value()) },
                "--state-out" => o with { StateOut = NonEmpty(flag, Value()) },
                "--input" => o with { InputScript = NonEmpty(flag, Value()) },
                "--window" => o with { Window = Size(flag, Value()) },
                "--screenshot" => o with { Screenshot = NonEmpty(flag, Value()) },
                "--ads" => o with { Ads = OneOf(flag, Value(), "ready", "none", "offline") },
                "--ads-auto" => o with { AdsAuto = true },
                "--open-panel" => o with { OpenPanel = NonEmpty(flag, Value()) },
                "--frame-times" => o with { FrameTimes = NonEmpty(flag, Value()) },
                "--help" or "-h" => o with { Help = true },
                "--version" => o with { Version = true },
                _ => throw new UsageException($"unknown option '{flag}' (see --help)"),
            };
        }
        // Checked after the loop so that the order of the two flags does not matter.
        if (o.Screenshot is not null && o.Headless) throw new UsageException("--screenshot needs a window; drop --headless");
        return o;
    }

    /// <summary>
    /// Accepts a sign and surrounding spaces but no thousands separators; a number too big for an
    /// int, such as 2147483648, gets the same message as a word.
    /// </summary>
    private static int Int(string flag, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new UsageException($"{flag}: '{v}' is not a whole number");

    /// <summary>
    /// Text that is no number already fails in Int with its own message; only 0 and below reach
    /// this one.
    /// </summary>
    private static int PositiveInt(string flag, string v) =>
        Int(flag, v) is var n and > 0 ? n : throw new UsageException($"{flag}: must be at least 1");

    private static int Language(string flag, string v) =>
        Int(flag, v) is var n and >= 0 and <= 42 ? n : throw new UsageException($"{flag}: must be 0 to 42");

    /// <summary>
    /// Refuses values of spaces only; anything else is returned untrimmed.
    /// </summary>
    private static string NonEmpty(string flag, string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new UsageException($"{flag}: empty value") : v;

    /// <summary>
    /// The comparison is case-sensitive, so "Ready" is refused.
    /// </summary>
    private static string OneOf(string flag, string v, params string[] allowed) =>
        allowed.Contains(v) ? v : throw new UsageException($"{flag}: '{v}' is not one of {string.Join(", ", allowed)}");

    /// <summary>
    /// The time may be shortened: "2026-03-10" means midnight of that day. Invariant culture keeps
    /// the result independent of the machine's regional settings.
    /// </summary>
    private static DateTime Date(string flag, string v)
    {
        if (!DateTime.TryParseExact(v, ["yyyy-MM-ddTHH:mm:ss", "yyyy-MM-ddTHH:mm", "yyyy-MM-dd"], CultureInfo.InvariantCulture, DateTimeStyles.None, out var d))
            throw new UsageException($"{flag}: '{v}' is not a date like 2026-03-10T08:00:00");
        // a year of game time after the start must still be a date the clock can hold
        return d.Year is >= 2000 and <= 9998 ? d : throw new UsageException($"{flag}: '{v}' is outside the years 2000 to 9998");
    }

    private static (int, int) Size(string flag, string v)
    {
        // "540x" splits into "540" and an empty part that fails to parse, and "1x2x3" gives three
        // parts; both end in the same message. Each side must lie within 100 to 16384, ends
        // included.
        var parts = v.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h) && w >= 100 && h >= 100 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new UsageException($"{flag}: '{v}' is not a size like 540x960");
    }
}

public sealed class UsageException(string message) : Exception(message);
