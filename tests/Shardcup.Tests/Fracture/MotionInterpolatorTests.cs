using System.Numerics;
using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Fracture;

public class MotionInterpolatorTests : IDisposable
{
    private readonly TestEngine t = new();
    private readonly RenderSystem render;
    private readonly Camera camera;
    private readonly Sprite sprite = BowlPicture.Make();
    private readonly GameObject bowl;
    private readonly Flyer flyer;

    public MotionInterpolatorTests()
    {
        render = RenderSystem.Install(t.Engine);
        camera = new GameObject("Camera").AddComponent<Camera>();
        bowl = new GameObject("Bowl");
        bowl.AddComponent<SpriteRenderer>().Sprite = sprite;
        flyer = bowl.AddComponent<Flyer>();
        // as in content: both parts start switched off and the throw switches them on
        bowl.AddComponent<MotionInterpolator>().Enabled = false;
        bowl.AddComponent<MotionInterpolatorUpdater>().Enabled = false;
    }

    public void Dispose() => t.Dispose();

    private void Throw()
    {
        bowl.GetComponent<MotionInterpolator>()!.Enabled = true;
        bowl.GetComponent<MotionInterpolatorUpdater>()!.Enabled = true;
    }

    /// <summary>Where the frame drew the bowl, and how wide, in world units.</summary>
    private (float x, float width) Drawn()
    {
        foreach (var item in render.List.Items)
            if (item.Texture == sprite.Texture)
            {
                var centre = (item.P0 + item.P2) / 2;
                return (camera.ScreenToWorldPoint(new Vector3(centre, 0)).X, (item.P2.X - item.P1.X) / camera.PixelsPerUnit);
            }
        throw new InvalidOperationException("the bowl was not drawn");
    }

    [Fact]
    public void The_bowl_is_drawn_between_its_last_two_fixed_steps_while_the_steps_see_only_true_poses()
    {
        Throw();
        t.Engine.Step(0.03f); // one step (0 → 1) and half of the next
        Assert.Equal(0.5f, Drawn().x, 1e-3f);
        Assert.Equal(2 * 1.95f, Drawn().width, 1e-3f); // scale half-way from 2 to 1.9
        Assert.Equal(1f, bowl.Transform.LocalPosition.X);

        t.Engine.Step(0.03f); // two steps (1 → 3), nothing left over: drawn at the older pose
        Assert.Equal(2f, Drawn().x, 1e-3f);
        t.Engine.Step(0.01f); // no step, half-way
        Assert.Equal(2.5f, Drawn().x, 1e-3f);

        Assert.Equal([0f, 1f, 2f], flyer.SeenInFixedStep);
        Assert.Equal(3f, bowl.Transform.LocalPosition.X);
        Assert.Equal(1.7f, bowl.Transform.LocalScale.X, 1e-5f);
    }

    [Fact]
    public void A_move_made_outside_the_fixed_steps_stands_and_is_not_smoothed_over()
    {
        Throw();
        t.Engine.Step(0.03f);
        flyer.PlaceInUpdate = new Vector3(10, 0, 0);
        t.Engine.Step(0.005f);
        Assert.Equal(10f, bowl.Transform.LocalPosition.X);
        Assert.Equal(10f, Drawn().x, 1e-3f);

        t.Engine.Step(0.02f);
        Assert.Equal([0f, 10f], flyer.SeenInFixedStep);
        Assert.InRange(Drawn().x, 10f, 11f);
    }

    [Fact]
    public void Destroying_the_pair_leaves_the_true_pose_and_without_the_pair_nothing_is_smoothed()
    {
        t.Engine.Step(0.03f);
        Assert.Equal(1f, Drawn().x, 1e-5f); // not thrown from the drag: drawn where it is, though half a step has passed

        Throw();
        t.Engine.Step(0.02f); // one step (1 → 2) and half of the next
        Assert.Equal(1.5f, Drawn().x, 1e-3f);
        EngineObject.DestroyImmediate(bowl.GetComponent<MotionInterpolator>());
        EngineObject.DestroyImmediate(bowl.GetComponent<MotionInterpolatorUpdater>());
        Assert.Equal(2f, bowl.Transform.LocalPosition.X);
        t.Engine.Step(0.005f);
        Assert.Equal(2f, Drawn().x, 1e-5f);
    }

    /// <summary>Moves like a thrown bowl: one unit and a tenth of its scale per fixed step, reading the pose it finds.</summary>
    private sealed class Flyer : Behaviour
    {
        public readonly List<float> SeenInFixedStep = new();
        public Vector3? PlaceInUpdate;

        public override void Awake() => Transform.LocalScale = new Vector3(2, 2, 1);

        public override void FixedUpdate()
        {
            SeenInFixedStep.Add(Transform.LocalPosition.X);
            Transform.LocalPosition += Vector3.UnitX;
            Transform.LocalScale -= new Vector3(0.1f, 0.1f, 0);
        }

        public override void Update()
        {
            if (PlaceInUpdate is not { } p) return;
            Transform.LocalPosition = p;
            PlaceInUpdate = null;
        }
    }
}
