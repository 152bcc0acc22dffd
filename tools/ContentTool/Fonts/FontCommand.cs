/*
 * Builds one subset font per face in Faces, then the JSON table of faces and the licence text
 * beside them. Run checks that the source fonts and a usable Python are there, has TextCollector
 * sort the characters of the content by locale, and for each face turns the matching buckets into
 * a character list that an external Python script cuts the font to. Results go through OutputFile,
 * so a file whose bytes did not change is left alone. A failed check or script raises
 * ContentException and ends the run; glyphs reported missing, or a missing licence source, only
 * give a warning.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Shardcup.ContentTool.Fonts;

/// <summary>
/// Writes content/fonts/Shardcup-{SC,TC,JP,KR}.ttf: faces of Noto Sans CJK Bold cut down to the characters the
/// content uses, plus fonts.json saying which face serves which locale.
/// </summary>
static class FontCommand
{
    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    /// <summary>
    /// Subfolders of content that the text collection skips. "fonts" has to be among them, or the
    /// locale codes and file names in this command's own fonts.json would be gathered as game text.
    /// </summary>
    static readonly string[] GeneratedFolders = ["src", "atlases", "fonts"];

    const string Collection = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc";
    /// <summary>
    /// Handed to the script in this order. Run insists on the first only; the others are dropped
    /// when not installed.
    /// </summary>
    static readonly string[] Fallbacks =
    [
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansHebrew-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansArabic-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansThai-Bold.ttf",
    ];
    const string DebianCopyright = "/usr/share/doc/fonts-noto-cjk/copyright";

    // Every code the device-language table can produce.
    static readonly string[] AllLocales =
    [
        "af", "ar", "eu", "be", "bg", "ca", "zh", "cs", "da", "nl", "en", "et", "fo", "fu", "fr", "de", "el", "he", "is",
        "id", "it", "ja", "ko", "lv", "lt", "nn", "pl", "pt", "ro", "ru", "sr", "sk", "sl", "es", "sv", "th", "tr", "uk",
        "zhHans", "zhHant",
    ];

    /// <summary>
    /// Locales both selects the text buckets that feed the face and is written to fonts.json.
    /// IsDefault adds the European ranges and the "default" mark.
    /// </summary>
    sealed record Face(string File, string Family, string[] Locales, bool IsDefault);

    /// <summary>
    /// Must stay below AllLocales: static fields initialise in textual order, and the first entry
    /// reads that array. Each locale belongs to one face, so a code given to another face must also
    /// be excluded from the first, which now keeps 37 of the 40.
    /// </summary>
    static readonly Face[] Faces =
    [
        new("Shardcup-SC.ttf", "Noto Sans CJK SC", AllLocales.Except(["ja", "ko", "zhHant"]).ToArray(), true),
        new("Shardcup-TC.ttf", "Noto Sans CJK TC", ["zhHant"], false),
        new("Shardcup-JP.ttf", "Noto Sans CJK JP", ["ja"], false),
        new("Shardcup-KR.ttf", "Noto Sans CJK KR", ["ko"], false),
    ];

    // Drawn by the code itself (money, counters, floating "+" texts) rather than read from content.
    const string Always = "+-×xX%:/.";
    /// <summary>
    /// Added to every face together with Always, whether or not a text uses the marks. A character
    /// in both strings, such as ×, does no harm because CharactersFor gathers them in a set.
    /// </summary>
    const string Punctuation = "×÷°•·…—–‘’“”«»€£¥©®™，。、！？：；（）《》「」『』【】〈〉～￥％＋－０１２３４５６７８９";

    public static void Run(string root)
    {
        if (!File.Exists(Collection))
            throw new ContentException($"{Collection} is missing: apt-get install -y fonts-noto-cjk");
        if (!File.Exists(Fallbacks[0]))
            throw new ContentException($"{Fallbacks[0]} is missing: apt-get install -y fonts-noto-core");
        var fallbacks = Fallbacks.Where(File.Exists).ToArray();
        var python = FindPython();
        var content = Path.Combine(root, "content");
        var output = Path.Combine(content, "fonts");
        var skipped = GeneratedFolders.Select(f => Path.Combine(content, f)).ToArray();
        // Keyed by locale code, with text of no particular locale under TextCollector.Shared.
        var buckets = TextCollector.Collect(content, AllLocales.ToHashSet(), skipped);
        Console.WriteLine("text     " + string.Join(", ", buckets.OrderBy(b => b.Key, StringComparer.Ordinal)
            .Select(b => $"{(b.Key == TextCollector.Shared ? "shared" : b.Key)} {b.Value.Count} chars")));

        // Looked up beside the built program, not in the checkout, so the build has to copy the
        // script there.
        var script = Path.Combine(AppContext.BaseDirectory, "Fonts", "subset_font.py");
        foreach (var face in Faces)
        {
            var characters = CharactersFor(face, buckets);
            var listFile = Path.GetTempFileName();
            var target = Path.Combine(output, face.File);
            // The script writes here and not to the target, so a failed run leaves the previous
            // font in place and OutputFile can compare old bytes with new.
            var temporary = target + ".tmp";
            try
            {
                // Written without a byte order mark, so the list holds nothing but the wanted
                // characters.
                File.WriteAllText(listFile, characters, new UTF8Encoding(false));
                Directory.CreateDirectory(output);
                var report = RunPython(python, [script, Collection, face.Family, listFile, temporary, .. fallbacks]);
                // Cuts the seven letters of "missing" off the first report line that starts with
                // it: "missing ab" gives "ab". With no such line the result is null and no warning
                // appears.
                var missing = report.Split('\n').FirstOrDefault(l => l.StartsWith("missing", StringComparison.Ordinal))?[7..].Trim();
                if (!string.IsNullOrEmpty(missing))
                    Console.Error.WriteLine($"warning: no font has a glyph for {missing}");
                OutputFile.Write(target, File.ReadAllBytes(temporary), root);
                Console.WriteLine($"          {face.File}: {characters.EnumerateRunes().Count()} characters for {string.Join(" ", face.Locales)}");
            }
            finally
            {
                // Runs after a failure too; File.Delete accepts a file that does not exist, as
                // when the script stopped before writing its output.
                File.Delete(listFile);
                File.Delete(temporary);
            }
        }
        // Reached only once all faces are written, so a face that fails leaves the earlier
        // fonts.json untouched.
        OutputFile.Write(Path.Combine(output, "fonts.json"), FontsJson(), root);
        WriteLicence(root, output);
    }

    /// <summary>
    /// Returns the characters in code point order without repeats, so the same content gives the
    /// script the same list on each run.
    /// </summary>
    static string CharactersFor(Face face, Dictionary<string, HashSet<int>> buckets)
    {
        var set = new SortedSet<int>();
        for (var c = 0x20; c <= 0x7E; c++) set.Add(c);
        foreach (var c in (Always + Punctuation).EnumerateRunes()) set.Add(c.Value);
        if (face.IsDefault)
        {
            // Accented Latin (with Romanian's comma letters), Greek and Cyrillic (with Ukrainian's ґ) for the
            // European locales, ready before their texts arrive.
            foreach (var (first, last) in new[] { (0xA0, 0x17F), (0x218, 0x21B), (0x386, 0x3CE), (0x400, 0x45F), (0x490, 0x491) })
                for (var c = first; c <= last; c++)
                    if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.OtherNotAssigned) set.Add(c);
        }
        // Japanese text, for example, reaches only the face that lists "ja", while shared text
        // reaches all of them.
        foreach (var (locale, characters) in buckets)
            if (locale == TextCollector.Shared || face.Locales.Contains(locale))
                set.UnionWith(characters);
        var text = new StringBuilder();
        foreach (var c in set) text.Append(char.ConvertFromUtf32(c));
        return text.ToString();
    }

    static byte[] FontsJson()
    {
        // The cast to object gives the two different anonymous types a common type; "default" is
        // thus absent, not false, on the other faces.
        var faces = Faces.Select(f => f.IsDefault
            ? (object)new { file = f.File, locales = f.Locales, @default = true }
            : new { file = f.File, locales = f.Locales });
        var json = JsonSerializer.Serialize(new { faces }, Indented);
        // The serializer indents with the platform's line ending; normalising it keeps the bytes
        // equal across systems.
        return Encoding.UTF8.GetBytes(json.Replace("\r\n", "\n") + "\n");
    }

    /// <summary>The faces stay under the SIL Open Font License, which must travel with them.</summary>
    static void WriteLicence(string root, string output)
    {
        if (!File.Exists(DebianCopyright))
        {
            Console.Error.WriteLine($"warning: {DebianCopyright} not found; content/fonts/OFL.txt not refreshed");
            return;
        }
        var lines = File.ReadAllLines(DebianCopyright);
        // The licence text is the stanza whose indented body follows the heading.
        var start = Enumerable.Range(0, lines.Length - 1)
            .FirstOrDefault(i => lines[i].TrimEnd() == "License: SIL-1.1" && lines[i + 1].StartsWith(' '), -1);
        // The search returns -1 for no match, since 0 would be a valid heading position.
        if (start < 0)
        {
            Console.Error.WriteLine($"warning: no licence text in {DebianCopyright}; content/fonts/OFL.txt not refreshed");
            return;
        }
        // Takes lines up to the first that is not indented. In this format " ." stands for an
        // empty line, and other lines lose just one leading space, so deeper indentation survives.
        var body = lines.Skip(start + 1).TakeWhile(l => l.StartsWith(' ')).Select(l => l == " ." ? "" : l[1..]);
        var text = "Shardcup-SC/TC/JP/KR.ttf are subsets of Noto Sans CJK Bold (Copyright 2014-2021 Adobe), converted to\nTrueType outlines, with characters the CJK faces lack taken from Noto Sans Bold (and its Hebrew, Arabic\nand Thai companions; Copyright 2015 Google LLC). All are used under the SIL Open Font License 1.1:\n\n"
                   + string.Join("\n", body) + "\n";
        OutputFile.Write(Path.Combine(output, "OFL.txt"), Encoding.UTF8.GetBytes(text), root);
    }

    /// <summary>
    /// Tries the environment variable first, then the system Python, then whatever the search path
    /// offers, and returns the first that can import fontTools.
    /// </summary>
    static string FindPython()
    {
        var candidates = new[] { Environment.GetEnvironmentVariable("SHARDCUP_PYTHON"), "/usr/bin/python3", "python3" };
        foreach (var candidate in candidates.Where(c => !string.IsNullOrEmpty(c)))
        {
            // A candidate that cannot be started raises Win32Exception, one without fontTools
            // exits non-zero and raises ContentException; both just move on to the next.
            try
            {
                RunPython(candidate!, "-c", "import fontTools");
                return candidate!;
            }
            catch (Exception e) when (e is ContentException or System.ComponentModel.Win32Exception)
            {
            }
        }
        throw new ContentException("no python3 with fontTools found: apt-get install -y python3-fonttools (or set SHARDCUP_PYTHON)");
    }

    /// <summary>
    /// Returns standard output; standard error is used only in the message for a non-zero exit
    /// code. Arguments go through ArgumentList, so paths with spaces need no quoting.
    /// </summary>
    static string RunPython(string python, params string[] arguments)
    {
        var start = new ProcessStartInfo(python) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        // Has to start before the blocking read of standard error: read one after the other, a
        // child that fills the second pipe would wait for us while we wait for it.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new ContentException($"{python} {string.Join(' ', arguments)} failed: {stderr.Trim()}");
        return stdout.Result;
    }
}
