namespace Shardcup.Platform;

/// <summary>
/// One walk over every loaded scene that finds what is drawn and in which order: world renderers by sorting
/// order then hierarchy order, and canvases by sorting order, each with its elements in hierarchy order.
/// Buffers are kept between walks so that a steady scene allocates nothing.
/// </summary>
internal sealed class DrawOrder
{
    internal struct WorldEntry
    {
        public Renderer Renderer;
        public int Order;
        public int Sequence;
    }

    internal struct CanvasEntry
    {
        public Canvas Canvas;
        public int Order;
        public int Sequence;
    }

    private WorldEntry[] world = new WorldEntry[64];
    private CanvasEntry[] canvases = new CanvasEntry[8];
    private int worldCount, canvasCount, sequence;
    private bool collectWorld;

    private static readonly Comparison<WorldEntry> ByWorldOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);
    private static readonly Comparison<CanvasEntry> ByCanvasOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);

    public ReadOnlySpan<WorldEntry> World => world.AsSpan(0, worldCount);
    public ReadOnlySpan<CanvasEntry> Canvases => canvases.AsSpan(0, canvasCount);

    /// <param name="scenes">The world whose loaded scenes are collected.</param>
    /// <param name="includeWorld">False when only the UI matters (pointer hits).</param>
    public void Collect(World scenes, bool includeWorld)
    {
        for (var i = 0; i < canvasCount; i++) canvases[i].Canvas = null!;
        for (var i = 0; i < worldCount; i++) world[i].Renderer = null!;
        worldCount = canvasCount = sequence = 0;
        collectWorld = includeWorld;
        var list = scenes.Scenes;
        for (var s = 0; s < list.Count; s++)
        {
            var roots = list[s].GetRootGameObjects();
            for (var r = 0; r < roots.Count; r++) Visit(roots[r], null, false);
        }
        world.AsSpan(0, worldCount).Sort(ByWorldOrder);
        canvases.AsSpan(0, canvasCount).Sort(ByCanvasOrder);
    }

    private void Visit(GameObject obj, Canvas? canvas, bool hiddenUi)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        if (canvas is null && !hiddenUi)
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Canvas c || c.IsDestroyed) continue;
                if (c.Enabled) canvas = Begin(c);
                else hiddenUi = true; // a switched-off canvas hides everything under it
                break;
            }
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed) continue;
            if (component is Renderer r)
            {
                if (collectWorld && r.Enabled) AddWorld(r);
            }
            else if (component is Graphic g && canvas is not null && g.Enabled) canvas.Graphics.Add(g);
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).GameObject, canvas, hiddenUi);
    }

    private Canvas Begin(Canvas canvas)
    {
        if (canvasCount == canvases.Length) Array.Resize(ref canvases, canvases.Length * 2);
        canvases[canvasCount++] = new CanvasEntry { Canvas = canvas, Order = canvas.SortingOrder, Sequence = sequence++ };
        canvas.Graphics.Clear();
        return canvas;
    }

    private void AddWorld(Renderer renderer)
    {
        if (worldCount == world.Length) Array.Resize(ref world, world.Length * 2);
        world[worldCount++] = new WorldEntry { Renderer = renderer, Order = renderer.SortingOrder, Sequence = sequence++ };
    }
}
