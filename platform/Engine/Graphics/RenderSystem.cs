namespace Shardcup.Platform;

/// <summary>
/// Rebuilds the frame's <see cref="RenderList"/> at the end of every frame: the world through the main camera,
/// then the canvases over it. The drawing backend reads <see cref="List"/> when it presents the frame.
/// </summary>
public sealed class RenderSystem : IEngineSystem
{
    private readonly Engine engine;
    private readonly DrawOrder order = new();

    private RenderSystem(Engine engine)
    {
        this.engine = engine;
        List = new RenderList { Size = engine.Options.DesignSize };
    }

    public RenderList List { get; }

    public static RenderSystem Install(Engine engine) => engine.Install(static e => new RenderSystem(e));

    void IEngineSystem.EndOfFrame() => Rebuild();

    /// <summary>Builds the list from the scenes as they are now.</summary>
    public void Rebuild()
    {
        var list = List;
        list.Clear();
        order.Collect(engine.World, includeWorld: true);

        var camera = Camera.MainOf(engine);
        list.ClearColor = camera?.BackgroundColor ?? Color.Black;
        if (camera is not null)
        {
            var view = camera.View;
            foreach (ref readonly var entry in order.World) entry.Renderer.Emit(list, view);
        }
        list.WorldCount = list.Count;

        foreach (ref readonly var entry in order.Canvases)
        {
            var canvas = entry.Canvas;
            canvas.FitToScreen();
            var graphics = canvas.Graphics;
            for (var i = 0; i < graphics.Count; i++) graphics[i].Emit(list);
        }
    }
}
