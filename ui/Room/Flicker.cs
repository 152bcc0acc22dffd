using Shardcup.Platform;

namespace Varnel.Shardcup.Game.Behaviours;

/// <summary>A lamp's light that flickers faintly: its brightness wanders on a few unrelated waves.</summary>
public class Flicker : Behaviour
{
    /// <summary>How far the brightness dips, as a share of the full light.</summary>
    [ContentField] public float Depth = 0.18f;
    [ContentField] public float Phase;

    private float clock;

    public override void Update()
    {
        if (GetComponent<Renderer>() is not { } light) return;
        clock = RoomLife.Tick(clock);
        var t = clock + Phase * 10;
        var wave = 0.5f * MathF.Sin(t * 2.1f) + 0.3f * MathF.Sin(t * 5.3f + 0.7f) + 0.2f * MathF.Sin(t * 11.9f + 2.1f);
        light.Color = light.Color.WithAlpha(1 - Depth * (0.5f + 0.5f * wave));
    }
}
