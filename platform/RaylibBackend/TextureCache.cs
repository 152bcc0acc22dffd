using Raylib_cs;
using Image = Raylib_cs.Image;
using Color = Raylib_cs.Color;
using Shardcup.Platform;
using Texture = Shardcup.Platform.Texture;

namespace Shardcup.RaylibBackend;

/// <summary>
/// GPU copies of the engine's textures: uploaded on first draw, kept in the texture's backend handle,
/// and freed when the catalogue unloads the texture or the window closes. An uploaded texture keeps only
/// its alpha plane in memory, so it cannot be uploaded again.
/// </summary>
internal sealed unsafe class TextureCache
{
    private readonly HashSet<Texture> uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture> broken = new(ReferenceEqualityComparer.Instance);

    private sealed class GpuTexture(Texture2D texture) : TextureHandle
    {
        public readonly Texture2D Texture = texture;
    }

    public int Count => uploaded.Count;

    /// <returns>The GPU texture id, or 0 when the texture cannot be drawn (released, or broken pixels).</returns>
    public uint Id(Texture texture)
    {
        if (texture.Handle is GpuTexture gpu) return gpu.Texture.Id;
        if (texture.IsReleased || broken.Contains(texture)) return 0;
        if (texture.Width <= 0 || texture.Height <= 0 || texture.Rgba.Length < texture.Width * texture.Height * 4)
        {
            Log.Error($"Texture {texture.Name} has {texture.Rgba.Length} bytes for {texture.Width}×{texture.Height} pixels");
            broken.Add(texture);
            return 0;
        }

        Texture2D uploadedTexture;
        fixed (byte* pixels = texture.Rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploadedTexture = Raylib.LoadTextureFromImage(image);
        }
        if (uploadedTexture.Id == 0) return 0;
        Raylib.SetTextureFilter(uploadedTexture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(uploadedTexture, TextureWrap.Clamp);
        texture.Handle = new GpuTexture(uploadedTexture);
        // the GPU holds the colours now; the dropped bytes are large-object garbage that no collection would
        // otherwise reach for a long while (a screen allocates next to nothing), so they would stay resident
        texture.KeepAlphaOnly();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        uploaded.Add(texture);
        return uploadedTexture.Id;
    }

    private readonly List<Texture> waiting = new();

    /// <summary>
    /// Uploads the textures a list draws that are not on the GPU yet, smallest first. Each upload drops its
    /// colours at once, so memory peaks while the first is uploaded, with every other still in colour: the
    /// smallest first keeps that peak lowest (the first frame's atlases, say, some MiB lower than in draw order).
    /// </summary>
    public void UploadFor(RenderList list)
    {
        waiting.Clear();
        foreach (ref readonly var item in list.Items)
            if (item.Texture is { Handle: null, IsReleased: false } texture && !broken.Contains(texture) && !waiting.Contains(texture))
                waiting.Add(texture);
        if (waiting.Count == 0) return;
        waiting.Sort((a, b) => ((long)a.Width * a.Height).CompareTo((long)b.Width * b.Height));
        foreach (var texture in waiting) Id(texture);
        waiting.Clear();
    }

    public void Release(Texture texture)
    {
        if (!uploaded.Remove(texture)) return;
        if (texture.Handle is GpuTexture gpu) Raylib.UnloadTexture(gpu.Texture);
        texture.Handle = null;
    }

    public void ReleaseAll()
    {
        foreach (var texture in uploaded.ToList()) Release(texture);
    }
}
