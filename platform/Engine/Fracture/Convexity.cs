using Clipper2Lib;

namespace Shardcup.Platform;

internal static class Convexity
{
    /// <summary>Whether every corner turns the same way; nearly straight corners count, as rounding leaves them on long cuts.</summary>
    public static bool IsConvex(PathD path)
    {
        if (path.Count < 3) return false;
        var sign = Math.Sign(Clipper.Area(path));
        for (var i = 0; i < path.Count; i++)
        {
            var a = path[i];
            var b = path[(i + 1) % path.Count];
            var c = path[(i + 2) % path.Count];
            double ux = b.x - a.x, uy = b.y - a.y, vx = c.x - b.x, vy = c.y - b.y;
            var cross = ux * vy - uy * vx;
            if (cross * sign < -1e-6 * Math.Sqrt((ux * ux + uy * uy) * (vx * vx + vy * vy))) return false;
        }
        return true;
    }
}
