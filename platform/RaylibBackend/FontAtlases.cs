using Raylib_cs;

namespace Shardcup.RaylibBackend;

/// <summary>
/// Glyph atlases per face and pixel size. A face is rasterised at the size its text covers on the real
/// screen, rounded up to a bucket, so text stays sharp at every window size without an atlas per size.
/// </summary>
internal sealed unsafe class FontAtlases
{
    // rasteriser pixel heights (ascent to descent); each step is at most about 1.2× the one before
    private static readonly int[] Buckets = [10, 12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 44, 48, 56, 64, 72, 80, 96, 112, 128, 144, 160, 192, 224, 256];
    private readonly Dictionary<(FontFace Face, int PixelHeight), Atlas> atlases = new();
    private readonly HashSet<(FontFace Face, int PixelHeight, int Version)> failed = new();

    internal sealed class Atlas(Font font, int version, Dictionary<int, int> glyphs, float ascentPixels)
    {
        public readonly Font Font = font;
        public readonly int Version = version;
        /// <summary>Glyph index by codepoint.</summary>
        public readonly Dictionary<int, int> Glyphs = glyphs;
        /// <summary>Baseline below the top of the rasteriser's glyph box, as it placed the glyphs.</summary>
        public readonly float AscentPixels = ascentPixels;
        public int PixelHeight => Font.BaseSize;
    }

    public static int BucketFor(float pixelHeight)
    {
        foreach (var bucket in Buckets)
            if (bucket >= pixelHeight) return bucket;
        return Buckets[^1];
    }

    /// <param name="face">The font face whose glyphs the atlas holds.</param>
    /// <param name="screenEmPixels">How many screen pixels one em of the text covers.</param>
    public Atlas? Get(FontFace face, float screenEmPixels)
    {
        var pixelHeight = BucketFor(screenEmPixels * face.Metrics.PixelHeightPerEm);
        if (atlases.TryGetValue((face, pixelHeight), out var atlas))
        {
            if (atlas.Version == face.Version) return atlas;
            // new codepoints came in: rebuild with everything the face has seen
            Raylib.UnloadFont(atlas.Font);
            atlases.Remove((face, pixelHeight));
        }
        if (failed.Contains((face, pixelHeight, face.Version))) return null;
        atlas = Load(face, pixelHeight);
        if (atlas is null) failed.Add((face, pixelHeight, face.Version));
        else atlases[(face, pixelHeight)] = atlas;
        return atlas;
    }

    private static Atlas? Load(FontFace face, int pixelHeight)
    {
        // only codepoints the face has: a missing one spoils the atlas placement of those after it
        var codepoints = face.Codepoints.ToArray();
        if (codepoints.Length == 0) return null;
        var font = Raylib.LoadFontFromMemory(".ttf", face.Bytes, pixelHeight, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Shardcup.Platform.Log.Error($"Font {face.Address} could not be rasterised at {pixelHeight} px");
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var glyphs = new Dictionary<int, int>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++) glyphs.TryAdd(font.Glyphs[i].Value, i);
        var metrics = face.Metrics;
        var ascent = (int)((float)metrics.Ascent * pixelHeight / (metrics.Ascent - metrics.Descent));
        return new Atlas(font, face.Version, glyphs, ascent);
    }

    public void ReleaseAll()
    {
        foreach (var atlas in atlases.Values) Raylib.UnloadFont(atlas.Font);
        atlases.Clear();
    }
}
