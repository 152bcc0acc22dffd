/*
 * Checks the cache that hands out single pictures from an atlas: requests before the load ends
 * share its result, later ones are answered from the cache, and a released picture is loaded anew.
 * Loads finish only when the run is stepped, so a callback that has run without a step proves a
 * cached answer. The catalogue's live handles show whether anything was left behind.
 */
using Shardcup.Platform;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Game;
using Varnel.Shardcup.Game.Const;

namespace Shardcup.Tests.Assets;

public class TextureAssetManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so the game is up before the loader's instance is read.
    /// </summary>
    private readonly GameRun run = new();
    private readonly TextureAssetManager loader = TextureAssetManager.Instance;

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Counts duplicates too, so a handle kept twice for one address shows as 2.
    /// </summary>
    private static int Handles(string address) => AssetCatalogue.Current.LiveHandleAddresses.Count(a => a == address);

    /// <summary>
    /// Three requests are made before any step, one of them without a callback, and both callbacks
    /// receive the same sprite object.
    /// </summary>
    [Fact]
    public void Requests_before_any_completion_all_get_the_one_cached_sprite_and_one_handle_stays()
    {
        Sprite? a = null, b = null, c = null;
        loader.AsyLoadAtlasTexture(AtlasConst.AtlasName.A_Level, "I_swj_hw", s => a = s, false);
        loader.AsyLoadAtlasTexture(AtlasConst.AtlasName.A_Level, "I_swj_hw", s => b = s, true);
        loader.AsyLoadAtlasTexture(AtlasConst.AtlasName.A_Level, "I_swj_hw", null, false);
        Assert.Null(a);
        run.Step();
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal("I_swj_hw", a!.Name);
        Assert.Equal(1, Handles("Level.atlas[I_swj_hw]"));

        loader.AsyLoadAtlasTexture(AtlasConst.AtlasName.A_Level, "I_swj_hw", s => c = s, false);
        Assert.Same(a, c); // cached: before the call returns, no load
        Assert.Equal(1, Handles("Level.atlas[I_swj_hw]"));
    }

    [Fact]
    public void Release_forgets_the_picture_and_the_next_request_loads_it_again()
    {
        loader.AsyLoadAtlasTexture(AtlasConst.AtlasName.A_Main, AtlasConst.TextureName.Tuwan, null, false);
        run.Step();
        Assert.True(loader.IsCached("Tuwan2"));
        loader.DeletPicAsset("Tuwan2");
        // Releasing a picture twice, or one that was never loaded, must do nothing.
        loader.DeletPicAsset("Tuwan2");
        loader.DeletPicAsset("NeverLoaded");
        Assert.False(loader.IsCached("Tuwan2"));
        Assert.Equal(0, Handles("Main.atlas[Tuwan2]")); // its handle is released (the atlas itself stays: the first screen keeps it)

        Sprite? again = null;
        loader.AsyLoadAtlasTexture(AtlasConst.AtlasName.A_Main, AtlasConst.TextureName.Tuwan, s => again = s, false);
        Assert.Null(again);
        run.Step();
        Assert.NotNull(again);
    }

    /// <summary>
    /// A caller learns nothing of a failure: its callback is not run, not even with null. Only the
    /// log names the picture.
    /// </summary>
    [Fact]
    public void A_failed_load_calls_nothing_and_caches_nothing()
    {
        var called = false;
        loader.AsyLoadAtlasTexture(AtlasConst.AtlasName.A_Level, "NoSuchPicture", _ => called = true, false);
        run.Step(2);
        Assert.False(called);
        Assert.False(loader.IsCached("NoSuchPicture"));
        Assert.Contains(run.Log, l => l.Contains("NoSuchPicture"));
    }
}
