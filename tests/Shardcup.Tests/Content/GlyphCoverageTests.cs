/*
 * Looks up the characters of the game's texts in the character maps of the shipped fonts, as
 * FontCmap reads them. One test goes through the Locale table, sets each locale and checks the
 * localized strings and skin names against the face chosen for it. The other walks the object
 * assets for strings under "Content" and checks them against one fixed font. Both gather the gaps
 * first and assert at the end, so a single failure shows many of them.
 */
using System.Text.Json.Nodes;
using Shardcup.Platform;
using Shardcup.Platform.Data;
using Shardcup.Tests.Support;
using System.Text;
using Varnel.Shardcup.Database;

namespace Shardcup.Tests.Content;

/// <summary>Every text the game shows, in every shipped language, has its glyphs in the face that language draws with.</summary>
public class GlyphCoverageTests
{
    [Fact]
    public void Every_localized_text_is_covered_by_its_languages_face()
    {
        using var run = new GameRun();
        var fonts = Fonts.Find()!;
        var missing = new List<string>();
        // Keyed by font file, so locales that share a face have it parsed once.
        var cmaps = new Dictionary<string, HashSet<int>>();
        for (var l = 0; Locale.FindEntity(null) is not null && l < Locale.MetaDefault.RowCount; l++)
        {
            var locale = Locale.MetaDefault.RowNameAt(l);
            var face = fonts.FaceFor(locale)!;
            if (!cmaps.TryGetValue(face, out var cmap))
                cmaps[face] = cmap = FontCmap.Codepoints(File.ReadAllBytes(Path.Combine(GameRun.ContentDir, "fonts", face)));
            // Must be set before the texts are enumerated: the query below is lazy, so each
            // LocalizedValue is read inside the foreach, under this locale.
            GameDatabase.Current.CurrentLocale = locale;
            var texts = Enumerable.Range(0, LocalizeStringGame.MetaDefault.RowCount).Select(i => LocalizeStringGame.GetEntity(i).LocalizedValue)
                .Concat(Enumerable.Range(0, Skin.CountEntities).Select(i => Skin.GetEntity(i).f_skinname));
            // A line break written as a backslash and an n becomes a real one, which the
            // whitespace test then skips. Runes join surrogate pairs, so U+1F600 is looked up as
            // one code point, as the cmap set stores it.
            foreach (var text in texts)
                foreach (var rune in text.Replace("\\n", "\n").EnumerateRunes())
                    if (!Rune.IsWhiteSpace(rune) && !cmap.Contains(rune.Value))
                        missing.Add($"{locale} ({face}): U+{rune.Value:X4} '{rune}' in \"{text[..Math.Min(30, text.Length)]}\"");
        }
        Assert.True(missing.Count == 0, "missing glyphs:\n" + string.Join("\n", missing.Distinct().Take(40)));
    }

    [Fact]
    public void Every_text_written_into_object_assets_is_covered_by_the_default_face()
    {
        var face = File.ReadAllBytes(Path.Combine(GameRun.ContentDir, "fonts", "Shardcup-SC.ttf"));
        var cmap = FontCmap.Codepoints(face);
        var missing = new List<string>();
        foreach (var file in Directory.EnumerateFiles(GameRun.ContentDir, "*.obj.json", SearchOption.AllDirectories))
            foreach (var text in Strings(JsonNode.Parse(File.ReadAllText(file)), "Content"))
                foreach (var rune in text.EnumerateRunes())
                    if (!Rune.IsWhiteSpace(rune) && !cmap.Contains(rune.Value)) missing.Add($"{Path.GetFileName(file)}: '{rune}'");
        Assert.Empty(missing);
    }

    private static IEnumerable<string> Strings(JsonNode? node, string key)
    {
        switch (node)
        {
            // Yields strings held under the key at any depth, in document order: {"Content": "Go",
            // "children": [{"Content": "Stop"}]} gives Go, then Stop. A value under the key that
            // is an object or array is searched for further matches but not yielded, so bare
            // strings in an array are passed over. A null node matches no case and ends the
            // branch.
            case JsonObject o:
                foreach (var (k, v) in o)
                {
                    if (k == key && v is JsonValue s && s.TryGetValue<string>(out var text)) yield return text;
                    foreach (var inner in Strings(v, key)) yield return inner;
                }
                break;
            case JsonArray a:
                foreach (var item in a)
                    foreach (var inner in Strings(item, key)) yield return inner;
                break;
        }
    }
}
