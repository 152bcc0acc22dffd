using System.Numerics;

namespace Shardcup.Platform;

/// <summary>
/// A short zoom kick of the world's picture towards a point, as a camera jolted by an impact: in at once, back
/// out over <see cref="Length"/>. Only the drawing moves (the UI, the camera and every position stay as they
/// are); reduced motion keeps the picture still.
/// </summary>
public sealed class CameraPunch : IEngineSystem
{
    /// <summary>Seconds from the kick until the picture is back at its own size.</summary>
    public const float Length = 0.12f;
    private const float Attack = 0.025f;

    private readonly Engine engine;
    private Vector2 centre;
    private float size;
    private float elapsed = float.PositiveInfinity;

    private CameraPunch(Engine engine) { this.engine = engine; }

    /// <summary>The zoom drawn this frame (1 when none).</summary>
    public float Zoom { get; private set; } = 1;

    public static CameraPunch Install(Engine engine) => engine.Install(static e => new CameraPunch(e));

    /// <summary>Kicks the picture towards a design-canvas point (origin bottom left) by <paramref name="zoom"/> (0.04 = 4 %).</summary>
    public static void Kick(Vector2 designPoint, float zoom)
    {
        if (!Engine.HasCurrent || Engine.Current.Services.Find<CameraPunch>() is not { } punch || zoom <= 0) return;
        punch.centre = designPoint;
        punch.size = zoom;
        punch.elapsed = 0;
    }

    /// <summary>The extra zoom <paramref name="t"/> seconds after a kick of <paramref name="zoom"/>: a quick rise, an eased return.</summary>
    public static float ZoomAt(float t, float zoom)
    {
        if (t < 0 || t >= Length) return 0;
        if (t < Attack) return zoom * t / Attack;
        var back = (t - Attack) / (Length - Attack);
        return zoom * (1 - back) * (1 - back);
    }

    void IEngineSystem.EndOfFrame()
    {
        if (!float.IsFinite(elapsed)) return;
        elapsed += engine.Time.UnscaledDeltaTime;
        Zoom = ReducedMotion.IsOnIn(engine) ? 1 : 1 + ZoomAt(elapsed, size);
        if (elapsed >= Length) elapsed = float.PositiveInfinity;
        if (engine.Services.Find<RenderSystem>() is not { } render) return;
        render.List.WorldZoom = Zoom;
        render.List.WorldZoomCentre = centre;
    }
}
