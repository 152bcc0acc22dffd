using Shardcup.Platform;

namespace Varnel.Shardcup.Game.Level;

/// <summary>
/// A rim of static colliders along the table's sides and its near end, so chips thrown apart by a break bounce back
/// off the frame and come to rest on the table rather than beyond the screen's edge. It stands on the frame, not at its
/// inner edge: a chip stopped right at that edge would lie pressed flat along it, as if cut off by it. The far end
/// has none: a chip thrown over it falls off behind the table (<see cref="ChipFall"/>). Made in code: it is part of
/// the effects, and bowls never meet it (a flying bowl has no collider; waiting bowls sit below the bottom side).
/// </summary>
public static class TableRim
{
    /// <summary>How far the sides reach out from the area (the bottom side is thin, inside the area, to leave the cells alone).</summary>
    private const float Thickness = 1f;
    private const float BottomThickness = 0.15f;
    /// <summary>How far onto the frame a chip may slide: it lies on the frame's inner edge, never pressed along it.</summary>
    internal const float OnFrame = 0.2f;
    /// <summary>The frame is hard wood: a chip keeps a good part of its speed and comes back off it.</summary>
    private const float Bounciness = 0.4f;

    public static GameObject Build(Transform parent, MyRect area)
    {
        var rim = new GameObject("TableRim", scene: parent.GameObject.Scene);
        rim.AddComponent<EffectMarker>();
        rim.Transform.SetParent(parent, worldPositionStays: false);
        rim.Transform.Position = System.Numerics.Vector3.Zero;
        var w = area.Right - area.Left;
        var h = area.Top - area.Bottom;
        var midX = (area.Left + area.Right) / 2;
        var midY = (area.Top + area.Bottom) / 2;
        Side(rim, "Left", area.Left - OnFrame - Thickness / 2, midY, Thickness, h + 2 * Thickness);
        Side(rim, "Right", area.Right + OnFrame + Thickness / 2, midY, Thickness, h + 2 * Thickness);
        Side(rim, "Near", midX, area.Bottom + BottomThickness / 2, w + 2 * Thickness, BottomThickness);
        return rim;
    }

    private static void Side(GameObject rim, string name, float x, float y, float w, float h)
    {
        var side = new GameObject(name, scene: rim.Scene);
        side.Transform.SetParent(rim.Transform, worldPositionStays: false);
        side.Transform.Position = new System.Numerics.Vector3(x, y, 0);
        var box = side.AddComponent<BoxCollider2D>();
        box.Size = new System.Numerics.Vector2(w, h);
        box.Bounciness = Bounciness;
    }
}
