using System.Numerics;

namespace Shardcup.Platform;

/// <summary>
/// What the vibration patterns feel like on a desktop: a small, brief shake of the world's picture (the UI
/// stays still), one distinct shape per pattern. Desktop backends offer no gamepad rumble, which the log
/// says once.
/// </summary>
public sealed class VibrationShake : IEngineSystem
{
    private readonly Engine engine;
    private VibrationPattern pattern;
    private float strength = 1;
    private float elapsed = float.PositiveInfinity;
    private bool told;

    private VibrationShake(Engine engine) { this.engine = engine; }

    /// <summary>The current offset of the world, in design pixels.</summary>
    public Vector2 Offset { get; private set; }

    public static VibrationShake Install(Engine engine) => engine.Install(static e => new VibrationShake(e));

    /// <param name="p">The pattern whose shape the world shakes in; it replaces a shake still running.</param>
    /// <param name="size">How big the shake is against the pattern's own size (1); it also lasts a little longer when bigger.</param>
    internal void Start(VibrationPattern p, float size = 1)
    {
        if (!told)
        {
            told = true;
            Log.Info("No rumble motor on this machine: vibration patterns shake the table's picture instead");
        }
        pattern = p;
        strength = MathF.Max(0, size);
        elapsed = 0;
    }

    void IEngineSystem.EndOfFrame()
    {
        if (!float.IsFinite(elapsed)) return;
        elapsed += engine.Time.UnscaledDeltaTime;
        Offset = ReducedMotion.IsOnIn(engine) ? Vector2.Zero : ShapeAt(pattern, elapsed, strength);
        if (Offset == Vector2.Zero && elapsed > Length(pattern, strength)) elapsed = float.PositiveInfinity;
        if (engine.Services.Find<RenderSystem>() is { } render) render.List.WorldShake = Offset;
    }

    public static float Length(VibrationPattern p) => p switch
    {
        VibrationPattern.Pop => 0.09f,
        VibrationPattern.Peek => 0.16f,
        VibrationPattern.Nope => 0.24f,
        _ => 0.30f,
    };

    /// <summary>How long a pattern lasts at a size: a bigger shake rings on a little.</summary>
    public static float Length(VibrationPattern p, float size) => Length(p) * (0.75f + 0.25f * MathF.Max(size, 1));

    /// <summary>The offset a pattern gives <paramref name="t"/> seconds after it starts (zero once over).</summary>
    public static Vector2 ShapeAt(VibrationPattern p, float t) => ShapeAt(p, t, 1);

    /// <summary>The same at a size: the offsets scale with it.</summary>
    public static Vector2 ShapeAt(VibrationPattern p, float t, float size)
    {
        var length = Length(p, size);
        if (t >= length || t < 0 || size <= 0) return Vector2.Zero;
        var fade = (1 - t / length) * size;
        return p switch
        {
            // one sharp jolt downwards, like a tap
            VibrationPattern.Pop => new Vector2(0, -9 * fade * MathF.Sin(MathF.PI * t / length)),
            // two small knocks
            VibrationPattern.Peek => new Vector2(0, -6 * fade * MathF.Abs(MathF.Sin(2 * MathF.PI * t / length))),
            // three quick side-to-side shakes, a "no"
            VibrationPattern.Nope => new Vector2(8 * fade * MathF.Sin(6 * MathF.PI * t / length), 0),
            // a plain buzz: fast and small on both axes
            _ => new Vector2(4 * fade * MathF.Sin(2 * MathF.PI * 40 * t), 3 * fade * MathF.Sin(2 * MathF.PI * 33 * t)),
        };
    }
}
