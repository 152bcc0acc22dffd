using Raylib_cs;
using Shardcup.Platform;

namespace Shardcup.RaylibBackend;

/// <summary>
/// One font file and what it knows of the codepoints asked of it so far: their advances (in ems, read
/// once at a large reference size so layout is the same at every screen scale) and which ones the
/// face lacks. Drawing atlases follow its <see cref="Version"/> and reload when codepoints are added.
/// </summary>
internal sealed unsafe class FontFace
{
    private const int ReferencePixelHeight = 128;
    private readonly Dictionary<int, float> advances = new();
    private readonly HashSet<int> missing = new();
    private readonly HashSet<int> pending = new();

    public FontFace(string address, byte[] bytes)
    {
        Address = address;
        Bytes = bytes;
        Metrics = FontMetrics.Read(bytes);
        Span<int> ascii = stackalloc int[0x7F - 0x20];
        for (var i = 0; i < ascii.Length; i++) ascii[i] = 0x20 + i;
        Require(ascii);
    }

    public string Address { get; }
    public byte[] Bytes { get; }
    public FontMetrics Metrics { get; }
    /// <summary>Bumped whenever codepoints the face has are added.</summary>
    public int Version { get; private set; }
    /// <summary>Every codepoint asked for that the face has a glyph for.</summary>
    public IReadOnlyCollection<int> Codepoints => advances.Keys;

    /// <summary>Advance in ems; zero for a codepoint the face lacks.</summary>
    public float AdvanceEm(int codepoint) => advances.GetValueOrDefault(codepoint);

    /// <summary>Makes sure the codepoints are known; the first request for new ones reads their metrics.</summary>
    public void Require(ReadOnlySpan<int> codepoints)
    {
        pending.Clear();
        foreach (var cp in codepoints)
            if (cp >= 0x20 && !advances.ContainsKey(cp) && !missing.Contains(cp)) pending.Add(cp);
        if (pending.Count == 0) return;

        var emPixels = ReferencePixelHeight / Metrics.PixelHeightPerEm;
        var found = 0;
        var glyphs = LoadGlyphData(ReferencePixelHeight, pending);
        foreach (var cp in pending)
        {
            var glyph = glyphs.GetValueOrDefault(cp);
            // the rasteriser reports a codepoint without a glyph as an empty glyph with no advance
            if (glyph.AdvanceX > 0) { advances[cp] = glyph.AdvanceX / emPixels; found++; }
            else missing.Add(cp);
        }
        if (found < pending.Count)
            Log.Warning($"Font {Address} has no glyph for \"{string.Concat(pending.Where(missing.Contains).Select(char.ConvertFromUtf32))}\"");
        if (found > 0) Version++;
    }

    private Dictionary<int, GlyphInfo> LoadGlyphData(int pixelHeight, HashSet<int> codepoints)
    {
        var result = new Dictionary<int, GlyphInfo>(codepoints.Count);
        var array = codepoints.ToArray();
        fixed (byte* data = Bytes)
        fixed (int* cps = array)
        {
            var glyphs = Raylib.LoadFontData(data, Bytes.Length, pixelHeight, cps, array.Length, FontType.Default);
            if (glyphs == null) return result;
            for (var i = 0; i < array.Length; i++)
                if (glyphs[i].Value != 0) result.TryAdd(glyphs[i].Value, glyphs[i]);
            Raylib.UnloadFontData(glyphs, array.Length);
        }
        return result;
    }
}
