using System.Numerics;

namespace Shardcup.Platform;

/// <summary>
/// A screen overlay for UI. Its rectangle covers the screen, centred, so that the world space of everything
/// under it is screen pixels. Canvases draw over the world in <see cref="SortingOrder"/>, their elements in
/// hierarchy order. A canvas is expected at the root of its scene (overlays ignore any placement above them);
/// a canvas under another canvas is only part of it: it keeps its own rectangle and draws in the outer one's order.
/// </summary>
public sealed class Canvas : Behaviour
{
    private bool warned;

    /// <summary>Higher draws later (on top) and is hit first.</summary>
    [ContentField] public int SortingOrder { get; set; }

    /// <summary>The screen rectangle the canvas covers, in pixels.</summary>
    public RectF PixelRect => new(0, 0, Engine.ScreenWidth, Engine.ScreenHeight);

    public float ScaleFactor => GetComponent<CanvasScaler>()?.ScaleFactor ?? 1f;

    /// <summary>The elements to draw this frame, in hierarchy order (filled by the scene walk).</summary>
    internal List<Graphic> Graphics { get; } = new();

    /// <summary>False for a canvas nested under another one.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    public override void Awake() { if (IsRootCanvas) FitToScreen(); }
    public override void OnEnable() { if (IsRootCanvas) FitToScreen(); }

    /// <summary>Keeps the rectangle on the screen; writes only what differs, so children's caches stay valid.</summary>
    internal void FitToScreen()
    {
        if (GameObject.RectTransform is not { } rt)
        {
            if (!warned) Log.Error($"Canvas on '{Name}' needs a rect transform");
            warned = true;
            return;
        }
        var scale = ScaleFactor;
        var size = new Vector2(Engine.ScreenWidth, Engine.ScreenHeight) / scale;
        var centre = new Vector3(Engine.ScreenWidth / 2f, Engine.ScreenHeight / 2f, rt.Position.Z);
        var half = new Vector2(0.5f, 0.5f);
        if (rt.Pivot != half) rt.Pivot = half;
        if (rt.LocalScale != new Vector3(scale, scale, 1)) rt.LocalScale = new Vector3(scale, scale, 1);
        if (rt.LocalRotation != 0) rt.LocalRotation = 0;
        if (rt.Size != size) rt.SetSize(size);
        if (rt.Position != centre) rt.Position = centre;
    }
}
