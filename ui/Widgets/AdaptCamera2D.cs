using Shardcup.Platform;

namespace Varnel.Shardcup.Game.Behaviours;

/// <summary>Fits the camera so the design width shows on narrow screens and the design height on the rest.</summary>
public class AdaptCamera2D : Behaviour
{
    [ContentField] public float devWidth = 10.8f;
    [ContentField] public float devHeight = 19.2f;

    public override void Awake()
    {
        if (GetComponent<Camera>() is not { } camera) return;
        var a = Screen.Width / (float)Screen.Height;
        camera.OrthographicSize = FitSize(camera.OrthographicSize, a, devWidth, devHeight);
    }

    internal static float FitSize(float size, float aspect, float width, float height) =>
        2 * size * aspect < width ? width / (2 * aspect) : height * 0.5f;
}
