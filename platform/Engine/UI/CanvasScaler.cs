using System.Numerics;

namespace Shardcup.Platform;

/// <summary>Scales a canvas so that a layout made for the reference resolution fits the screen whole.</summary>
public sealed class CanvasScaler : Behaviour
{
    [ContentField] public Vector2 ReferenceResolution { get; set; } = RenderList.DesignSize;

    /// <summary>The smaller of the width and height ratios, so nothing of the reference layout falls off screen.</summary>
    public float ScaleFactor
    {
        get
        {
            var r = ReferenceResolution;
            if (r.X <= 0 || r.Y <= 0) return 1f;
            return MathF.Min(Engine.ScreenWidth / r.X, Engine.ScreenHeight / r.Y);
        }
    }
}
