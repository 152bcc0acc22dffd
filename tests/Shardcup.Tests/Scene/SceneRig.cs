/*
 * Builds a throwaway engine for scene tests, backed by a headless backend and a temporary
 * directory that serves as both data and content root. The constructor installs the systems and
 * creates one scene; tests then add cameras, canvases, UI objects or sprites through the helpers.
 * Step, Pointer and Tap advance the engine by fixed frames, after which results are read from List
 * or from the components. Dispose ends the engine and deletes the directory.
 */
using System.Numerics;
using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.SceneModel;

/// <summary>A headless engine with one scene and the scene-model systems installed; pointer input per frame.</summary>
internal sealed class SceneRig : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Order matters: writeContent runs after the directory exists but before the engine and its
    /// systems, so files such as fonts/fonts.json are there when Fonts is installed. A null
    /// measurer falls back to the estimated one.
    /// </summary>
    public SceneRig(Action<string>? writeContent = null, ITextMeasurer? measurer = null)
    {
        // The GUID gives each rig its own directory, so test classes running in parallel don't
        // share files.
        Dir = Path.Combine(Path.GetTempPath(), "shardcup-scene-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        writeContent?.Invoke(Dir);
        Engine = new Engine(new EngineOptions { DataDirectory = Dir, ContentDirectory = Dir, LogToFile = false },
            new HeadlessBackend { TextMeasurer = measurer ?? EstimatedTextMeasurer.Instance });
        Catalogue = AssetCatalogue.Install(Engine);
        Physics = PhysicsSystem.Install(Engine);
        Router = PointerRouter.Install(Engine);
        // The property shares its type's name; C# resolves Fonts.Install here to the static
        // method, not to the still unset property.
        Fonts = Fonts.Install(Engine);
        Render = RenderSystem.Install(Engine);
        Scene = Engine.World.CreateScene("Test");
    }

    public string Dir { get; }
    public Engine Engine { get; }
    public Scene Scene { get; }
    public AssetCatalogue Catalogue { get; }
    public PhysicsSystem Physics { get; }
    public PointerRouter Router { get; }
    public Fonts Fonts { get; }
    public RenderSystem Render { get; }
    public RenderList List => Render.List;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step(Frame);
    }

    /// <summary>Feeds the pointer for one frame and runs it.</summary>
    public void Pointer(Vector2 screen, bool held)
    {
        // held is a state, not an event: passing true on successive frames keeps one press down,
        // which is how tests drag.
        Engine.Input.SetPointer(screen, held);
        Engine.Step(Frame);
    }

    /// <summary>A full tap: press on one frame, release on the next.</summary>
    public void Tap(Vector2 screen)
    {
        Pointer(screen, true);
        Pointer(screen, false);
    }

    public Camera AddCamera(Vector2 position = default, float size = 9.6f)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        // z = -10 keeps the camera off the z = 0 plane on which AddSprite places sprites.
        camera.Transform.Position = new Vector3(position, -10);
        camera.OrthographicSize = size;
        return camera;
    }

    public Canvas AddCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new GameObject(name, rectTransform: true).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A UI object centred on its parent at <paramref name="position"/> with a fixed size.</summary>
    public static GameObject AddUi(Component parent, string name, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(name, rectTransform: true);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rt = obj.RectTransform!;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return obj;
    }

    /// <summary>A 100×100 pixel sprite at 100 pixels per unit (one world unit), pivot centred.</summary>
    public static Sprite MakeSprite(string name = "s", int w = 100, int h = 100, Vector4 border = default, Vector2? pivot = null)
    {
        // Four bytes a pixel, all zero. The sprite's rectangle starts at (10, 20), so w up to 246
        // and h up to 236 stay inside the texture.
        var texture = new Texture(name, 256, 256, new byte[256 * 256 * 4]);
        return new Sprite(name, texture, new RectF(10, 20, w, h), pivot ?? new Vector2(0.5f, 0.5f), 100, border);
    }

    public static SpriteRenderer AddSprite(string name, Vector2 position, int sortingOrder = 0, Transform? parent = null)
    {
        var obj = new GameObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.Position = new Vector3(position, 0);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = MakeSprite(name);
        r.SortingOrder = sortingOrder;
        return r;
    }

    public void Dispose()
    {
        // The engine goes first, because the directory is its data and content root.
        Engine.Dispose();
        TestTemp.Delete(Dir);
    }
}
