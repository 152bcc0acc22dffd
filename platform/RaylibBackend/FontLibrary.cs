using Shardcup.Platform;

namespace Shardcup.RaylibBackend;

/// <summary>Font faces by content address, each read once; a face that fails to load is reported once.</summary>
internal sealed class FontLibrary(Func<string, byte[]> readFile)
{
    private readonly Dictionary<string, FontFace?> faces = new(StringComparer.Ordinal);

    public FontFace? Get(string? address)
    {
        if (string.IsNullOrEmpty(address)) return null;
        if (faces.TryGetValue(address, out var face)) return face;
        try { face = new FontFace(address, readFile(address)); }
        catch (Exception e) when (e is IOException or FormatException or ContentException or UnauthorizedAccessException)
        {
            Log.Error($"Font {address} could not be loaded: {e.Message}");
        }
        faces[address] = face;
        return face;
    }
}
