using System.Numerics;

namespace Shardcup.Platform;

/// <summary>
/// An orthographic camera looking down on the 2D world. It shows <see cref="OrthographicSize"/> world units
/// above and below its position across the whole screen; it does not rotate.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Half the height of the view in world units.</summary>
    [ContentField] public float OrthographicSize { get; set; } = 9.6f;
    [ContentField] public Color BackgroundColor { get; set; } = Color.Black;
    /// <summary>Marks the camera that <see cref="Main"/> prefers when several are enabled.</summary>
    [ContentField] public bool IsMain { get; set; }

    /// <summary>The enabled camera marked main, else the first enabled one; null when there is none.</summary>
    public static Camera? Main => MainOf(Engine.Current);

    internal static Camera? MainOf(Engine engine) => engine.Services.Find<CameraRegistry>()?.Main;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Engine.ScreenHeight / (2f * OrthographicSize);

    internal CameraView View
    {
        get
        {
            var p = Transform.Position;
            return new CameraView(new Vector2(p.X, p.Y), PixelsPerUnit, new Vector2(Engine.ScreenWidth, Engine.ScreenHeight) / 2);
        }
    }

    /// <summary>A screen point (pixels, bottom left) to the world; z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var w = View.ToWorld(new Vector2(screen.X, screen.Y));
        return new Vector3(w, Transform.Position.Z + screen.Z);
    }

    /// <summary>A world point to screen pixels (bottom left); z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = View.ToScreen(new Vector2(world.X, world.Y));
        return new Vector3(s, world.Z - Transform.Position.Z);
    }

    public override void OnEnable() => CameraRegistry.Of(Engine).Add(this);
    public override void OnDisable() => CameraRegistry.Of(Engine).Remove(this);
}

/// <summary>The mapping between world units and screen pixels of one camera, for a frame.</summary>
internal readonly struct CameraView(Vector2 position, float pixelsPerUnit, Vector2 centre)
{
    /// <summary>A view of the game's own canvas, centred on it.</summary>
    public CameraView(Vector2 position, float pixelsPerUnit) : this(position, pixelsPerUnit, RenderList.DesignSize / 2) { }

    private Vector2 Centre => centre;

    public float PixelsPerUnit => pixelsPerUnit;

    public Vector2 ToScreen(Vector2 world) => (world - position) * pixelsPerUnit + Centre;
    public Vector2 ToWorld(Vector2 screen) => (screen - Centre) / pixelsPerUnit + position;
}

/// <summary>The enabled cameras of one engine, in the order they were enabled.</summary>
internal sealed class CameraRegistry
{
    private readonly List<Camera> cameras = new();

    public static CameraRegistry Of(Engine engine) => engine.Services.GetOrAdd<CameraRegistry>();

    public void Add(Camera camera) { if (!cameras.Contains(camera)) cameras.Add(camera); }
    public void Remove(Camera camera) => cameras.Remove(camera);

    public Camera? Main
    {
        get
        {
            for (var i = 0; i < cameras.Count; i++)
                if (cameras[i].IsMain) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }
}
