using System.Numerics;
using Shardcup.Platform;
using Xunit;

namespace Shardcup.Tests.SceneModel;

public sealed class FrameAllocationTests : IDisposable
{
    private readonly SceneRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_steady_scene_draws_and_routes_the_pointer_without_allocating()
    {
        rig.AddCamera();
        for (var i = 0; i < 60; i++)
        {
            var s = SceneRig.AddSprite("s" + i, new Vector2(i % 10 - 5, i / 10 - 3), sortingOrder: i % 7);
            s.FlipX = i % 2 == 0;
            s.GameObject.AddComponent<BoxCollider2D>();
        }
        for (var i = 0; i < 5; i++)
        {
            // free bodies drifting apart in open space, rotating, writing their pose back every step
            var drifting = SceneRig.AddSprite("d" + i, new Vector2(100 + i * 10, 0));
            var body = drifting.GameObject.AddComponent<Rigidbody2D>();
            drifting.GameObject.AddComponent<CircleCollider2D>();
            body.Velocity = new Vector2(0, 1);
            body.AngularVelocity = 90;
        }
        var chip = new GameObject("Chip").AddComponent<PolygonRenderer>();
        chip.SetConvexPolygon(SceneRig.MakeSprite(), [new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);

        var canvas = rig.AddCanvas();
        canvas.GameObject.AddComponent<CanvasScaler>();
        for (var i = 0; i < 20; i++)
        {
            var panel = SceneRig.AddUi(canvas, "Panel" + i, new Vector2(0, i * 40 - 400), new Vector2(600, 36));
            var image = panel.AddComponent<Image>();
            image.Sprite = SceneRig.MakeSprite("p", border: new Vector4(8, 8, 8, 8));
            image.Type = i % 2 == 0 ? ImageType.Sliced : ImageType.Simple;
            var label = SceneRig.AddUi(panel.Transform, "Label", Vector2.Zero, new Vector2(580, 36)).AddComponent<Text>();
            label.Content = "Label number " + i + " 中文";
            label.FontSize = 24;
            if (i == 0) panel.AddComponent<Button>().OnClick.AddListener(() => { });
        }

        // warm up: buffers grow, layouts are computed, a press and release pass through both routes
        rig.Step(30);
        rig.Tap(new Vector2(540, 560));
        rig.Tap(new Vector2(10, 1900));
        rig.Step(30);

        var input = rig.Engine.Input;
        // settle the heap first, so that no collection prompted by earlier tests lands inside the measured loop
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 600; frame++)
        {
            // a press every 100 frames, on the button and then on the world, each released after 10 frames
            var cycle = frame % 100;
            var at = frame / 100 % 2 == 0 ? new Vector2(540, 560) : new Vector2(10, 1900);
            input.SetPointer(at + new Vector2(cycle, 0), cycle < 10);
            rig.Router.Route();
            rig.Engine.Physics().AfterFixedStep(SceneRig.Frame);
            rig.Render.Rebuild();
            input.EndFrame();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(rig.List.Count > 100);
        Assert.Equal(0, allocated);
    }
}

internal static class EngineSystemAccess
{
    public static IEngineSystem Physics(this Engine engine) => engine.Services.Get<PhysicsSystem>();
}
