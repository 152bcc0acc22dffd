using Shardcup.Platform;

namespace Varnel.Shardcup.Game.Behaviours;

/// <summary>A hanging thing that sways gently about its pivot, a little out of step with its neighbours.</summary>
public class Sway : Behaviour
{
    /// <summary>Largest swing either way, in degrees.</summary>
    [ContentField] public float Degrees = 3;
    [ContentField] public float Period = 3.2f;
    /// <summary>Where in its swing it starts, 0..1.</summary>
    [ContentField] public float Phase;

    private float clock;

    public override void Update()
    {
        clock = RoomLife.Tick(clock);
        var t = (clock / Period + Phase) * MathF.Tau;
        // a second, slower swing on top keeps the motion from looking like a pendulum clock
        Transform.LocalRotation = Degrees * (0.8f * MathF.Sin(t) + 0.2f * MathF.Sin(t * 0.37f + 1.3f));
    }
}
