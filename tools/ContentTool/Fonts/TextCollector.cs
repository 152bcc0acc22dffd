using System.Text;
using System.Text.Json;

namespace Shardcup.ContentTool.Fonts;

/// <summary>
/// Gathers every character the game may draw from the JSON under content/, sorted by the locale whose text it is.
/// A string belongs to a locale when it sits under a key named by a locale code ("ja": "...", or "ja": { ... }),
/// in an object whose "locale", "lang" or "language" names one, or in a file named after one (ja.json).
/// Anything else lands in the shared bucket, which every face receives.
/// </summary>
static class TextCollector
{
    public const string Shared = "";
    static readonly string[] LocaleKeys = ["locale", "lang", "language"];

    public static Dictionary<string, HashSet<int>> Collect(string contentRoot, IReadOnlySet<string> locales, ICollection<string> skippedFolders)
    {
        var buckets = new Dictionary<string, HashSet<int>>(StringComparer.Ordinal);
        var skip = skippedFolders.Select(f => Path.GetFullPath(f) + Path.DirectorySeparatorChar).ToArray();
        foreach (var file in Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (skip.Any(s => Path.GetFullPath(file).StartsWith(s, StringComparison.Ordinal))) continue;
            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(File.ReadAllBytes(file),
                    new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            }
            catch (JsonException e)
            {
                Console.Error.WriteLine($"warning: skipping {Path.GetRelativePath(contentRoot, file)}: {e.Message}");
                continue;
            }
            using (document)
            {
                var stem = Path.GetFileNameWithoutExtension(file);
                Walk(document.RootElement, locales.Contains(stem) ? stem : Shared, locales, buckets);
            }
        }
        return buckets;
    }

    static void Walk(JsonElement element, string locale, IReadOnlySet<string> locales, Dictionary<string, HashSet<int>> buckets)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                Add(buckets, locale, element.GetString()!);
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) Walk(item, locale, locales, buckets);
                break;
            case JsonValueKind.Object:
                var own = locale;
                foreach (var property in element.EnumerateObject())
                    if (LocaleKeys.Contains(property.Name, StringComparer.OrdinalIgnoreCase)
                        && property.Value.ValueKind == JsonValueKind.String && locales.Contains(property.Value.GetString()!))
                        own = property.Value.GetString()!;
                foreach (var property in element.EnumerateObject())
                    Walk(property.Value, locales.Contains(property.Name) ? property.Name : own, locales, buckets);
                break;
        }
    }

    static void Add(Dictionary<string, HashSet<int>> buckets, string locale, string text)
    {
        if (!buckets.TryGetValue(locale, out var set)) buckets[locale] = set = [];
        foreach (var rune in text.EnumerateRunes())
            if (!Rune.IsControl(rune)) set.Add(rune.Value);
    }
}
