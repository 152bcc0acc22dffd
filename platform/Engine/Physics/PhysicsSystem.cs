using System.Numerics;
using System.Text.Json.Nodes;

namespace Shardcup.Platform;

/// <summary>
/// Steps every loaded scene's physics world after each fixed step, and sets a loading scene's gravity from its
/// file's settings: {"physics": {"gravity": [x, y]}}.
/// </summary>
public sealed class PhysicsSystem : IEngineSystem
{
    private readonly Engine engine;

    private PhysicsSystem(Engine engine)
    {
        this.engine = engine;
        if (engine.Services.Find<AssetCatalogue>() is { } catalogue) catalogue.SceneLoading += OnSceneLoading;
    }

    /// <summary>Install after the asset catalogue, so that scenes it loads get their gravity.</summary>
    public static PhysicsSystem Install(Engine engine) => engine.Install(static e => new PhysicsSystem(e));

    void IEngineSystem.AfterFixedStep(float step)
    {
        var scenes = engine.World.Scenes;
        for (var i = 0; i < scenes.Count; i++)
            if (PhysicsWorld.TryGet(scenes[i], out var world)) world.Step(step);
    }

    private void OnSceneLoading(Scene scene, ObjectAsset asset) =>
        PhysicsWorld.Of(scene).Gravity = ReadGravity(asset.Settings, asset.Address);

    internal static Vector2 ReadGravity(JsonObject? settings, string where)
    {
        if (settings?["physics"] is not JsonObject physics || physics["gravity"] is not { } g) return Vector2.Zero;
        if (g is JsonArray { Count: 2 } a && a[0] is JsonValue x && a[1] is JsonValue y &&
            x.TryGetValue<double>(out var gx) && y.TryGetValue<double>(out var gy))
            return new Vector2((float)gx, (float)gy);
        Log.Error($"{where}: settings.physics.gravity must be [x, y]; using no gravity");
        return Vector2.Zero;
    }
}
