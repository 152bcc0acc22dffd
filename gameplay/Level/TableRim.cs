using Shardcup.Platform;

namespace Varnel.Shardcup.Game.Level;

/// <summary>
/// A rim of static colliders round the table's play area, so chips thrown apart by a break bounce back and come to
/// rest on the table rather than on its frame or the wall behind it. Made in code: it is part of the effects, and
/// bowls never meet it (a flying bowl has no collider; waiting bowls sit below the bottom side).
/// </summary>
public static class TableRim
{
    /// <summary>How far the sides reach out from the area (the bottom side is thin, inside the area, to leave the cells alone).</summary>
    private const float Thickness = 1f;
    private const float BottomThickness = 0.15f;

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
        Side(rim, "Left", area.Left - Thickness / 2, midY, Thickness, h + 2 * Thickness);
        Side(rim, "Right", area.Right + Thickness / 2, midY, Thickness, h + 2 * Thickness);
        Side(rim, "Far", midX, area.Top + Thickness / 2, w + 2 * Thickness, Thickness);
        Side(rim, "Near", midX, area.Bottom + BottomThickness / 2, w + 2 * Thickness, BottomThickness);
        return rim;
    }

    private static void Side(GameObject rim, string name, float x, float y, float w, float h)
    {
        var side = new GameObject(name, scene: rim.Scene);
        side.Transform.SetParent(rim.Transform, worldPositionStays: false);
        side.Transform.Position = new System.Numerics.Vector3(x, y, 0);
        side.AddComponent<BoxCollider2D>().Size = new System.Numerics.Vector2(w, h);
    }
}
