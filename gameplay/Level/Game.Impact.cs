using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.Utilities;

namespace Varnel.Shardcup.Game.Level;

// The moment of the break as seen, felt and heard: light and dust, the camera's jolt, chips kept on the table,
// and where on the table a sound is heard. All of it is presentation; nothing here touches a rule's number or timing.
public partial class Game
{
    [ContentField] public BreakEffects? breakEffects;

    /// <summary>How big the shake of the gentlest and of the hardest throw is, against the pattern's own size.</summary>
    [ContentField] public Vector2 ShakeSizes = new(0.4f, 3f);

    /// <summary>The camera punch's zoom at the gentlest and the hardest throw (0.05 = 5 %).</summary>
    [ContentField] public Vector2 PunchSizes = new(0.012f, 0.05f);

    /// <summary>How far to the side a sound at a side line is heard (1 would be all in one speaker).</summary>
    [ContentField] public float PanSpread = 0.9f;
    /// <summary>How loud the throw's whoosh is at the gentlest and at the hardest throw, against its own level.</summary>
    [ContentField] public Vector2 WhooshVolumes = new(0.3f, 1f);

    private GameObject? rim;

    /// <summary>0 at the slowest throw, 1 at the fastest.</summary>
    public float ThrowHardness(float speed) =>
        MaxSpeed > MinSpeed ? Math.Clamp((speed - MinSpeed) / (MaxSpeed - MinSpeed), 0, 1) : 1;

    /// <summary>The one place that decides how hard the camera shakes for a throw (1 = the pattern's own size).</summary>
    public float ShakeStrength(float speed) => ShakeSizes.X + (ShakeSizes.Y - ShakeSizes.X) * ThrowHardness(speed);

    /// <summary>Where a sound at <paramref name="x"/> on the table is heard: −1 left, 0 the middle, 1 right.</summary>
    public float PanAt(float x)
    {
        var half = (Limit.Right - Limit.Left) / 2;
        if (!(half > 0)) return 0;
        var centre = (Limit.Left + Limit.Right) / 2;
        return Math.Clamp((x - centre) / half, -1, 1) * Math.Clamp(PanSpread, 0, 1);
    }

    /// <summary>The air of a bowl leaving the hand at <paramref name="x"/>: louder the harder the throw.</summary>
    internal void Whoosh(float x, float speed)
    {
        var volume = WhooshVolumes.X + (WhooshVolumes.Y - WhooshVolumes.X) * ThrowHardness(speed);
        AudioManager.Instance?.PlaySound(AudioConst.RoomConst.Whoosh, false, false, true, volume, PanAt(x));
    }

    /// <summary>
    /// Where chips may lie: between the side lines, below the far line, above the row of cells
    /// (<paramref name="bowlHalfHeight"/> is half a waiting bowl's height).
    /// </summary>
    public MyRect PlayArea(float bowlHalfHeight)
    {
        var cells = float.MinValue;
        if (grids is not null)
            foreach (var g in grids)
                if (g.Alive()) cells = MathF.Max(cells, g.Transform.Position.Y);
        if (cells == float.MinValue) cells = Limit.Bottom;
        return new MyRect(Limit.Left, Limit.Right, Limit.Top, cells + bowlHalfHeight);
    }

    /// <summary>The break's effects: the bowl broke at <paramref name="at"/> into <paramref name="chips"/>.</summary>
    internal void Impact(GameBowl bowl, Vector2 at, float speed, IReadOnlyList<GameObject> chips)
    {
        var halfHeight = (bowl.bowlPic?.Sprite?.BoundsSize.Y ?? 0) / 2;
        var area = PlayArea(halfHeight);
        var hardness = ThrowHardness(speed);
        if (breakEffects.Alive()) breakEffects.Play(at, hardness);
        if (Camera.Main is { } camera)
        {
            var s = camera.WorldToScreenPoint(new Vector3(at, 0));
            CameraPunch.Kick(new Vector2(s.X, s.Y), BreakEffects.Lerp(PunchSizes, hardness));
        }
        // the slowest accepted throw still carries a bowl clear of the cells: a break below the near side was put
        // there by hand, and its chips are left to fall as they are
        if (at.Y < area.Bottom) return;
        if (!rim.Alive()) rim = TableRim.Build(Transform, area);
        KeepInside(chips, area);
        // the far side has no rim: a chip thrown over the frame falls off behind the table
        if (!deskSp.Alive()) return;
        var farEdge = deskSp.Transform.Position.Y + GameTools.GetSpriteRanderSize(deskSp).Y / 2;
        foreach (var chip in chips)
            if (chip.Alive()) (chip.GetComponent<ChipFall>() ?? chip.AddComponent<ChipFall>()).Watch(farEdge, deskSp.SortingOrder - 1);
    }

    /// <summary>
    /// Chips of a break at the far line or a side would be born across the rim and be pushed out beyond it: the whole
    /// break moves in so that every chip starts inside the area, clear of the frame (born touching it, they would lie
    /// pressed flat along its edge as if cut off by it) and of the near side's thickness.
    /// </summary>
    internal static void KeepInside(IReadOnlyList<GameObject> chips, MyRect area)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var any = false;
        foreach (var chip in chips)
        {
            var picture = chip.Alive() ? chip.GetComponent<SpriteRenderer>() : null;
            if (picture is null) continue;
            var b = picture.Bounds;
            minX = MathF.Min(minX, b.X); maxX = MathF.Max(maxX, b.XMax);
            minY = MathF.Min(minY, b.Y); maxY = MathF.Max(maxY, b.YMax);
            any = true;
        }
        if (!any) return;
        const float clear = 0.2f, frame = 0.1f;
        var dx = Shift(minX, maxX, area.Left + frame, area.Right - frame);
        var dy = Shift(minY, maxY, area.Bottom + clear, area.Top - frame);
        if (dx == 0 && dy == 0) return;
        foreach (var chip in chips)
            if (chip.Alive()) chip.Transform.Position += new Vector3(dx, dy, 0);
    }

    private static float Shift(float min, float max, float low, float high)
    {
        if (max - min > high - low) return (low + high) / 2 - (min + max) / 2;
        if (max > high) return high - max;
        if (min < low) return low - min;
        return 0;
    }
}
