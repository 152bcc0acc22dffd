using System.Text.Json;

namespace Shardcup.Platform;

/// <summary>
/// The font faces of the game and which one the current text locale uses. The list comes from the content
/// address "fonts": {"faces": [{"file": "Face.ttf", "locales": ["zhHans"], "default": true}, …]}; a face is
/// named by its file's address (its file name). Texts draw with <see cref="CurrentFace"/>.
/// </summary>
public sealed class Fonts
{
    public const string Address = "fonts";

    private readonly List<FaceEntry> faces;
    private readonly string? defaultFace;
    private string? locale;

    private sealed record FaceEntry(string File, string[] Locales);

    private Fonts(List<FaceEntry> faces, string? defaultFace)
    {
        this.faces = faces;
        this.defaultFace = defaultFace;
        CurrentFace = defaultFace;
    }

    /// <summary>The running engine's fonts, or null when none were installed.</summary>
    public static Fonts? Find() => Engine.HasCurrent ? Engine.Current.Services.Find<Fonts>() : null;

    /// <summary>Every face's address, for backends that load them up front.</summary>
    public IEnumerable<string> Faces => faces.Select(f => f.File);

    /// <summary>The locale code of the texts on screen (as the game's localisation names it); null for the default face.</summary>
    public string? Locale
    {
        get => locale;
        set { locale = value; CurrentFace = FaceFor(value); }
    }

    /// <summary>The face texts are drawn with now; null when the content lists no faces.</summary>
    public string? CurrentFace { get; private set; }

    public string? FaceFor(string? localeCode)
    {
        if (localeCode is not null)
            foreach (var face in faces)
                foreach (var l in face.Locales)
                    if (string.Equals(l, localeCode, StringComparison.OrdinalIgnoreCase)) return face.File;
        return defaultFace;
    }

    /// <summary>Reads the font list and registers the service; a missing or broken list leaves texts on the backend's own font.</summary>
    public static Fonts Install(Engine engine) => engine.Install(Read);

    private static Fonts Read(Engine engine)
    {
        try
        {
            var index = engine.Services.Find<AssetCatalogue>()?.Index ?? new ContentIndex(engine.Options.ContentDirectory);
            return index.Contains(Address) ? Parse(index.ReadBytes(Address)) : Empty("no content at address 'fonts'");
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            return Empty(e.Message);
        }
    }

    private static Fonts Empty(string why)
    {
        Log.Warning($"No font faces ({why}); texts use the backend's font");
        return new Fonts(new List<FaceEntry>(), null);
    }

    public static Fonts Parse(ReadOnlySpan<byte> json)
    {
        // read by hand: the reflection-based reader costs tens of milliseconds at start-up
        var list = new List<FaceEntry>();
        string? fallback = null;
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException("fonts: not a JSON object");
            if (doc.RootElement.TryGetProperty("faces", out var faces))
            {
                if (faces.ValueKind != JsonValueKind.Array) throw new ContentException("fonts: \"faces\" must be an array");
                foreach (var f in faces.EnumerateArray())
                {
                    if (f.ValueKind != JsonValueKind.Object || !f.TryGetProperty("file", out var file) || file.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(file.GetString()))
                        throw new ContentException("fonts: a face has no \"file\"");
                    var locales = new List<string>();
                    if (f.TryGetProperty("locales", out var ls) && ls.ValueKind == JsonValueKind.Array)
                        foreach (var l in ls.EnumerateArray()) if (l.ValueKind == JsonValueKind.String) locales.Add(l.GetString()!);
                    list.Add(new FaceEntry(file.GetString()!, locales.ToArray()));
                    if (f.TryGetProperty("default", out var d) && d.ValueKind == JsonValueKind.True && fallback is null) fallback = file.GetString();
                }
            }
        }
        catch (JsonException e) { throw new ContentException($"fonts: {e.Message}"); }
        catch (InvalidOperationException e) { throw new ContentException($"fonts: {e.Message}"); }
        return new Fonts(list, fallback ?? (list.Count > 0 ? list[0].File : null));
    }
}
