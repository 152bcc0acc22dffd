using System.Numerics;
using Clipper2Lib;
using Shardcup.Platform;

namespace Shardcup.Tests.Fracture;

/// <summary>A round bowl seen from above: a 200 × 200 picture of an opaque disc with a darker rim and soft edges.</summary>
internal static class BowlPicture
{
    public const int Size = 200;
    public const float Radius = 95f;
    public const float PixelsPerUnit = 100f;
    /// <summary>The opaque area in world units at scale 1.</summary>
    public static double WorldArea(float hole = 0) => Math.PI * (Radius * Radius - hole * hole) / (PixelsPerUnit * PixelsPerUnit);

    /// <param name="hole">Radius of a clear hole in the middle (a ring), 0 for none.</param>
    public static Sprite Make(float hole = 0)
    {
        var rgba = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(Size / 2f));
                var i = (y * Size + x) * 4;
                var rim = d > Radius - 12;
                rgba[i] = rim ? (byte)120 : (byte)230;
                rgba[i + 1] = rim ? (byte)40 : (byte)220;
                rgba[i + 2] = rim ? (byte)60 : (byte)210;
                rgba[i + 3] = (byte)(Math.Clamp(Math.Min(Radius - d, d - hole) + 0.5f, 0f, 1f) * 255);
            }
        var texture = new Texture("bowl", Size, Size, rgba);
        return new Sprite("Bowl", texture, new RectF(0, 0, Size, Size), new Vector2(0.5f, 0.5f), PixelsPerUnit);
    }

    /// <summary>A throwable bowl as the level makes one: picture, press collider, body and the three fracture parts.</summary>
    public static GameObject MakeBowl(Sprite sprite, Vector2 at, int pieces, float forcePerPixel = 0.03f)
    {
        var bowl = new GameObject("Bowl");
        bowl.Transform.LocalPosition = new Vector3(at, 0);
        bowl.AddComponent<SpriteRenderer>().Sprite = sprite;
        bowl.AddComponent<CircleCollider2D>().Radius = Radius / PixelsPerUnit;
        bowl.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        bowl.AddComponent<BreakableSprite>();
        bowl.AddComponent<Fracturer>().MaxFracturePoints = pieces;
        bowl.AddComponent<SplitForce>().ForcePerSolidPixel = forcePerPixel;
        var light = new GameObject("Light");
        light.Transform.SetParent(bowl.Transform, worldPositionStays: false);
        light.AddComponent<SpriteRenderer>().Sprite = sprite;
        return bowl;
    }

    /// <summary>The triangles a chip draws, in world units.</summary>
    public static PathsD WorldTriangles(GameObject chip)
    {
        var renderer = chip.GetComponent<SpriteRenderer>()!;
        var m = chip.Transform.WorldMatrix;
        var tris = renderer.PolygonTriangles;
        var paths = new PathsD();
        for (var i = 0; i < tris.Length; i += 3)
        {
            var path = new PathD(3);
            for (var k = 0; k < 3; k++)
            {
                var p = Vector2.Transform(tris[i + k], m);
                path.Add(new PointD(p.X, p.Y));
            }
            paths.Add(path);
        }
        return paths;
    }

    public static double Area(PathsD triangles) => triangles.Sum(t => Math.Abs(Clipper.Area(t)));
}
