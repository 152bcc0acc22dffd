using System.Globalization;
using Shardcup.Platform;

namespace Varnel.Shardcup.Game;

/// <summary>
/// The one loader of atlas sprites: one held load per picture name, the same sprite for every requester,
/// released only when asked by name.
/// </summary>
public partial class TextureAssetManager
{
    private readonly Dictionary<string, AsyncHandle<Sprite>> mAllPic = new();

    [PerRun] public static partial TextureAssetManager Instance { get; }

    internal int CachedCount => mAllPic.Count;
    internal bool IsCached(string picName) => mAllPic.ContainsKey(picName);

    public void AsyLoadAtlasTexture(string atlasName, string picName, Action<Sprite>? callback, bool isDefault)
    {
        if (mAllPic.TryGetValue(picName, out var cached))
        {
            callback?.Invoke(cached.Result!);
            return;
        }
        var catalogue = AssetCatalogue.Current;
        var handle = catalogue.LoadAssetAsync<Sprite>(string.Format(CultureInfo.InvariantCulture, atlasName, picName));
        handle.Completed += done =>
        {
            if (done.Status != AsyncStatus.Succeeded)
            {
                catalogue.Release(done); // nothing is cached from a failed load; don't let its handle pile up
                return;
            }
            if (mAllPic.TryGetValue(picName, out var first))
            {
                callback?.Invoke(first.Result!);
                catalogue.Release(done);
                return;
            }
            callback?.Invoke(done.Result!);
            mAllPic[picName] = done;
        };
    }

    public void DeletPicAsset(string name)
    {
        if (!mAllPic.Remove(name, out var handle)) return;
        AssetCatalogue.Current.Release(handle);
    }
}
