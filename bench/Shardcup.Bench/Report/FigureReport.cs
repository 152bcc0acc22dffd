/*
 * Runs the suites in array order, gathers their figures in one list and reports it. A full run
 * ends in Write, which replaces both result files; a run of one suite prints its sections instead,
 * and both end with a line per figure on standard output. Progress and errors go to standard
 * error, which keeps the figures apart from them. Sections is state shared by the whole process:
 * AddSection fills it, and it is read only after the last suite, so a section has to be added
 * while the suites run or earlier.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Shardcup.Bench.Report;

/// <summary>Runs every figure suite and writes bench/results.json (for tools) and bench/RESULTS.md (for people).</summary>
public static class FigureReport
{
    /// <summary>Each suite measures a group of figures; a suite that cannot run here says why.</summary>
    private static readonly (string Name, Func<IEnumerable<Figure>> Run)[] Suites =
    [
        ("game data", GameDataFigures.Run),
        ("engine", EngineFigures.Run),
        ("particles", ParticleFigures.Run),
        ("window", WindowFigures.Run),
        ("start-up", StartupFigures.Run),
        ("round", RoundFigures.Run),
        ("gameplay", GameplayBenchmarks.Run),
        ("soak", SoakFigures.Run),
    ];

    private static readonly List<(string Title, string Markdown)> Sections = new();

    /// <summary>A section of its own in RESULTS.md after the figures (a side-by-side table, say).</summary>
    public static void AddSection(string title, string markdown) => Sections.Add((title, markdown));

    /// <summary>
    /// Returns 0 once the suites have run, even if targets were missed or a suite threw, and 2 for
    /// an unknown suite name. The first argument that remains after "--only" and its value are
    /// taken out is the output folder.
    /// </summary>
    public static int Run(string[] args)
    {
        // "--only SUITE" measures one suite and only prints it: the files keep every figure, so a partial run
        // must not overwrite them
        var at = Array.IndexOf(args, "--only");
        var only = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        // Names match exactly, case included: "soak" runs, while "Soak" ends here with code 2
        // before anything is measured.
        if (only is not null && !Suites.Any(s => s.Name == only))
        {
            Console.Error.WriteLine($"bench: no suite \"{only}\"; the suites: {string.Join(", ", Suites.Select(s => s.Name))}");
            return 2;
        }
        if (only is not null) args = [.. args.Where((_, i) => i != at && i != at + 1)];
        var outDir = args.Length > 0 ? args[0] : FindBenchFolder();
        var figures = new List<Figure>();
        foreach (var (name, run) in Suites)
        {
            if (only is not null && name != only) continue;
            Console.Error.WriteLine($"bench: {name}…");
            // AddRange enumerates inside the try, so a suite written as a lazy iterator has its
            // exceptions caught here too. One failing suite does not stop the later ones; running
            // out of memory does, and then no file is written.
            try { figures.AddRange(run()); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Console.Error.WriteLine($"bench: {name} could not run: {e.Message}");
                // NaN means "no value": Format prints a dash for it and Write stores null, because
                // JSON has no NaN. The message travels as the note and ends up under "Notes:".
                figures.Add(new Figure($"{name}: could not run", double.NaN, "", "runs", false, Note: e.Message));
            }
        }
        if (only is null) Write(outDir, figures);
        else foreach (var (title, markdown) in Sections) Console.WriteLine($"{title}\n{markdown}");
        foreach (var f in figures) Console.WriteLine($"{(f.Met ? "met " : "MISS")}  {f.Name}: {Format(f.Value)} {f.Unit} (target {f.Target}){(f.Ratio is { } r ? $", ratio {r:0.###}" : "")}");
        return 0;
    }

    /// <summary>
    /// Climbs from the folder of the binaries to the one holding the solution file, so the result
    /// does not depend on where the command was started; the working directory is only the
    /// fallback.
    /// </summary>
    private static string FindBenchFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shardcup.slnx"))) return Path.Combine(dir.FullName, "bench");
        return Directory.GetCurrentDirectory();
    }

    private static void Write(string dir, List<Figure> figures)
    {
        Directory.CreateDirectory(dir);
        // Met is copied as the suite decided it, not worked out again from the rounded numbers.
        var json = new JsonArray(figures.Select(f => (JsonNode)new JsonObject
        {
            ["name"] = f.Name,
            ["value"] = double.IsFinite(f.Value) ? Math.Round(f.Value, 6) : null,
            ["unit"] = f.Unit,
            ["target"] = f.Target,
            ["reference"] = f.Reference is { } r ? Math.Round(r, 6) : null,
            ["ratio"] = f.Ratio is { } q ? Math.Round(q, 4) : null,
            ["met"] = f.Met,
            ["note"] = f.Note,
        }).ToArray());
        File.WriteAllText(Path.Combine(dir, "results.json"), json.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n");

        var md = new StringBuilder();
        md.AppendLine("# Benchmark results").AppendLine();
        md.AppendLine(CultureInfo.InvariantCulture, $"Measured {DateTime.Now.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)} on {Machine()}.").AppendLine();
        md.AppendLine("Produced by `./bench.sh` (see the README); `results.json` holds the same figures.").AppendLine();
        md.AppendLine("| Figure | Value | Target | Reference | Ratio | Met |");
        md.AppendLine("|---|---|---|---|---|---|");
        foreach (var f in figures)
            md.AppendLine(CultureInfo.InvariantCulture, $"| {f.Name} | {Format(f.Value)} {f.Unit} | {f.Target} | {(f.Reference is { } r ? Format(r) + " " + f.Unit : "")} | {(f.Ratio is { } q ? q.ToString("0.###", CultureInfo.InvariantCulture) : "")} | {(f.Met ? "yes" : "**no**")} |");
        // The markdown goes in unchanged, so the blank line before the next heading appears only
        // if it ends with a newline.
        foreach (var (title, markdown) in Sections)
            md.AppendLine().AppendLine(CultureInfo.InvariantCulture, $"## {title}").AppendLine().Append(markdown);
        var notes = figures.Where(f => f.Note is not null).ToList();
        if (notes.Count > 0)
        {
            md.AppendLine().AppendLine("Notes:").AppendLine();
            foreach (var f in notes) md.AppendLine(CultureInfo.InvariantCulture, $"- {f.Name}: {f.Note}");
        }
        File.WriteAllText(Path.Combine(dir, "RESULTS.md"), md.ToString());
    }

    /// <summary>
    /// Whole numbers from 100 up, else at most three decimals: 1234.56 gives "1235", 12.3456 gives
    /// "12.346", and 0.0004 gives "0" although it is not zero.
    /// </summary>
    private static string Format(double v) =>
        !double.IsFinite(v) ? "—" : Math.Abs(v) >= 100 ? v.ToString("0", CultureInfo.InvariantCulture) : v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Where /proc/cpuinfo does not exist the read throws an IOException, and the name stays
    /// "unknown CPU".
    /// </summary>
    private static string Machine()
    {
        var cpu = "unknown CPU";
        try
        {
            var line = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal));
            if (line is not null) cpu = line[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException) { }
        return $"{cpu}, {Environment.ProcessorCount} cores, {RuntimeInformation.OSDescription}, .NET {Environment.Version}";
    }
}
