using System.Numerics;
using Raylib_cs;

namespace Shardcup.RaylibBackend;

/// <summary>
/// Feeds textured quads to rlgl, opening a new quads block only when the texture changes, so runs of
/// items from one atlas go out as a single draw call. (rlgl textures only quads: a triangle is sent as
/// a quad whose last corner repeats the third.)
/// </summary>
internal sealed class QuadBatch
{
    private uint texture;
    private bool open;

    public void Use(uint textureId)
    {
        if (open && textureId == texture) return;
        if (open) Rlgl.End();
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        texture = textureId;
        open = true;
    }

    public static void Tint(Shardcup.Platform.Color c) =>
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static void Vertex(Vector2 position, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(position.X, position.Y);
    }

    public void Finish()
    {
        if (!open) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        open = false;
    }

    private static byte ToByte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);
}
