using System.Numerics;
using Shardcup.Platform;

namespace Shardcup.RaylibBackend;

/// <summary>
/// Where the design canvas sits in the window's framebuffer: scaled to fit, centred, bars around it.
/// X, Y are the canvas's top-left corner in framebuffer pixels (y down), as the pointer reports them.
/// </summary>
internal readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    /// <summary>The design canvas that is boxed, in design pixels.</summary>
    public Vector2 Design { get; init; } = RenderList.DesignSize;

    public static Letterbox Fit(int framebufferWidth, int framebufferHeight) => Fit(framebufferWidth, framebufferHeight, RenderList.DesignSize);

    public static Letterbox Fit(int framebufferWidth, int framebufferHeight, Vector2 design)
    {
        var scale = MathF.Min(framebufferWidth / design.X, framebufferHeight / design.Y);
        var width = Math.Max(1, (int)MathF.Round(design.X * scale));
        var height = Math.Max(1, (int)MathF.Round(design.Y * scale));
        return new Letterbox((framebufferWidth - width) / 2, (framebufferHeight - height) / 2, width, height) { Design = design };
    }

    /// <summary>Framebuffer pixels per design pixel.</summary>
    public float Scale => Width / Design.X;

    /// <summary>A framebuffer point (origin top-left) in design pixels with the origin at the bottom left.</summary>
    public Vector2 ToDesign(Vector2 framebufferPoint)
    {
        var design = Design;
        var x = (framebufferPoint.X - X) * design.X / Width;
        var y = (framebufferPoint.Y - Y) * design.Y / Height;
        return new Vector2(x, design.Y - y);
    }

    /// <summary>
    /// Maps a pointer position reported in window units (points on high-DPI systems that scale the window,
    /// pixels elsewhere) into design pixels, origin bottom-left.
    /// </summary>
    public static Vector2 PointerToDesign(Vector2 pointer, Vector2 pixelsPerPointerUnit, int framebufferWidth, int framebufferHeight) =>
        PointerToDesign(pointer, pixelsPerPointerUnit, framebufferWidth, framebufferHeight, RenderList.DesignSize);

    public static Vector2 PointerToDesign(Vector2 pointer, Vector2 pixelsPerPointerUnit, int framebufferWidth, int framebufferHeight, Vector2 design) =>
        Fit(framebufferWidth, framebufferHeight, design).ToDesign(pointer * pixelsPerPointerUnit);
}
