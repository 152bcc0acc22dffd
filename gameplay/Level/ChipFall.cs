using System.Numerics;
using Shardcup.Platform;

namespace Varnel.Shardcup.Game.Level;

/// <summary>
/// A chip that flies off the table's far edge drops behind it: drawn under the table from then on, it sinks out of
/// sight behind the edge, shrinking and fading as it goes. Presentation only: the chip lives on to its time like
/// every other chip, only unseen.
/// </summary>
public sealed class ChipFall : Behaviour
{
    private const float FallSeconds = 0.35f;
    /// <summary>How far it sinks behind the edge, in world units.</summary>
    private const float Drop = 0.8f;

    private float edge = float.MaxValue;
    private int behindOrder;
    private float fallen = -1;
    private Vector3 start;
    private Vector3 scale;

    /// <param name="farEdge">The world height of the table's far edge.</param>
    /// <param name="orderBehind">A sorting order that draws under the table.</param>
    public void Watch(float farEdge, int orderBehind)
    {
        edge = farEdge;
        behindOrder = orderBehind;
    }

    /// <summary>Whether it has gone over the far edge.</summary>
    public bool Fallen => fallen >= 0;

    public override void Update()
    {
        if (fallen < 0)
        {
            if (Transform.Position.Y <= edge) return;
            fallen = 0;
            start = Transform.Position;
            scale = Transform.LocalScale;
            if (GetComponent<Renderer>() is { } picture) picture.SortingOrder = behindOrder;
            // from here on it moves as it falls, behind the table: nothing on the table meets it any more
            if (GetComponent<Collider2D>() is { } shape) shape.Enabled = false;
            if (GetComponent<Rigidbody2D>() is { } body)
            {
                body.Velocity = Vector2.Zero;
                body.BodyType = BodyType.Kinematic;
            }
        }
        if (fallen >= FallSeconds) return;
        fallen = MathF.Min(FallSeconds, fallen + Time.DeltaTime);
        var t = fallen / FallSeconds;
        Transform.Position = start with { Y = start.Y - Drop * t * t };
        Transform.LocalScale = scale * (1 - 0.4f * t);
        if (GetComponent<Renderer>() is { } shown) shown.Color = shown.Color.WithAlpha(1 - t);
    }
}
