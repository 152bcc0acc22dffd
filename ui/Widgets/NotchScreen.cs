/*
 * Divides the safe area's pixel edges by the canvas's pixel size and uses the fractions as
 * anchors; nothing recalculates them after Start.
 */
using Shardcup.Platform;

namespace Varnel.Shardcup.Game.Behaviours;

/// <summary>Fits its rectangle to the screen's safe area, once, when it starts.</summary>
public class NotchScreen : Behaviour
{
    [ContentField] public Canvas? Canvas;

    public override void Start() => ApplySafeArea();

    private void ApplySafeArea()
    {
        if (!Canvas.Alive() || GameObject.RectTransform is not { } rt) return;
        var s = Screen.SafeArea;
        var pixels = Canvas.PixelRect;
        float w = pixels.Width, h = pixels.Height;
        // Safe area Y 100 on a canvas 2000 pixels high gives 0.05; existing offsets from the
        // anchors are left as they are.
        rt.AnchorMin = new System.Numerics.Vector2(s.X / w, s.Y / h);
        rt.AnchorMax = new System.Numerics.Vector2((s.X + s.Width) / w, (s.Y + s.Height) / h);
    }
}
