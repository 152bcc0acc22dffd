namespace Shardcup.Platform;

/// <summary>
/// The built-in particle pictures of one engine, drawn once in code. They live with the engine because the
/// window backend keeps its GPU copy on each texture.
/// </summary>
internal sealed class ParticlePictures
{
    private const int Size = 32;
    private readonly Sprite[] sprites = new Sprite[3];

    private ParticlePictures()
    {
        sprites[(int)ParticleShape.SoftDot] = Make("particle-dot", Size, Size, (x, y) =>
        {
            var d = MathF.Sqrt(x * x + y * y);
            var a = Math.Clamp(1 - d, 0, 1);
            return a * a * (3 - 2 * a);
        });
        sprites[(int)ParticleShape.Square] = Make("particle-square", 4, 4, (_, _) => 1);
        sprites[(int)ParticleShape.Streak] = Make("particle-streak", Size, 8, (x, y) =>
        {
            var across = MathF.Exp(-4 * y * y);
            var along = 1 - x * x;
            return Math.Clamp(across * along, 0, 1);
        });
    }

    public static Sprite For(Engine engine, ParticleShape shape)
    {
        var pictures = engine.Install(static _ => new ParticlePictures());
        var i = (int)shape;
        return pictures.sprites[i >= 0 && i < pictures.sprites.Length ? i : 0];
    }

    /// <param name="name">The texture's name, as the backend's GPU cache knows it.</param>
    /// <param name="w">Width in pixels.</param>
    /// <param name="h">Height in pixels.</param>
    /// <param name="alpha">Coverage at a point given from -1 to 1 across each axis.</param>
    private static Sprite Make(string name, int w, int h, Func<float, float, float> alpha)
    {
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                var a = alpha((x + 0.5f) / w * 2 - 1, (y + 0.5f) / h * 2 - 1);
                rgba[i + 3] = (byte)(Math.Clamp(a, 0, 1) * 255 + 0.5f);
            }
        var texture = new Texture(name, w, h, rgba);
        return new Sprite(name, texture, new RectF(0, 0, w, h), new System.Numerics.Vector2(0.5f, 0.5f), w);
    }
}
