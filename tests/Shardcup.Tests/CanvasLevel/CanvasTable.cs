using System.Numerics;
using Shardcup.Platform;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Game.Scenes;
using Varnel.Shardcup.Game.UI;

namespace Shardcup.Tests.CanvasLevel;

/// <summary>The real game on its main screen with the canvas table opened over it, played with the pointer.</summary>
internal sealed class CanvasTable : IDisposable
{
    public readonly GameRun Run = new();
    public readonly LevelGame Level;
    private readonly PointerRouter router;

    public CanvasTable()
    {
        Assert.True(Run.Started);
        Run.Step(5);
        // the first-launch privacy notice lies over everything until it is agreed to
        Tap(ProjectScene.PIP!.agreeBtn!.GameObject);
        UIManager.Instance.AsyLoadUI("LevelPanel", null, null, null);
        Run.Step(3);
        Level = UIManager.Instance.GetUI<LevelGame>("LevelPanel") ?? throw new InvalidOperationException("no canvas table");
        router = Run.Engine.Services.Find<PointerRouter>()!;
    }

    public Bowl Bowl(int cell) => Level.Bowls[cell];
    public static Vector2 At(Bowl bowl) => new(bowl.Transform.Position.X, bowl.Transform.Position.Y);
    public static Vector2 Size(Bowl bowl) => bowl.GameObject.RectTransform!.Size;
    public Vector2 Cell(int cell) => new(Level.grids![cell].Transform.Position.X, Level.grids[cell].Transform.Position.Y);
    public RectF Desk
    {
        get
        {
            var rt = Level.desk!.RectTransform!;
            var r = rt.Rect;
            return r with { X = rt.Position.X + r.X, Y = rt.Position.Y + r.Y };
        }
    }

    /// <summary>Presses on the bowl, goes through the points one frame each, and lets go at the last one.</summary>
    public void Drag(Bowl bowl, params Vector2[] points)
    {
        var start = At(bowl);
        Assert.Same(bowl.GameObject, router.RaycastUi(start));
        Pointer(start, true);
        foreach (var p in points) Pointer(p, true);
        Pointer(points[^1], false);
    }

    /// <summary>Presses on the bowl and goes through the points, still holding.</summary>
    public void Hold(Bowl bowl, params Vector2[] points)
    {
        Pointer(At(bowl), true);
        foreach (var p in points) Pointer(p, true);
    }

    public void Tap(GameObject button)
    {
        var rt = button.RectTransform!;
        var centre = Vector2.Transform(rt.Rect.Center, rt.WorldMatrix);
        Pointer(centre, true);
        Pointer(centre, false);
    }

    public void Release(Vector2 at) => Pointer(at, false);

    private void Pointer(Vector2 at, bool held)
    {
        Run.Engine.Input.SetPointer(at, held);
        Run.Step();
    }

    public void Dispose() => Run.Dispose();
}
