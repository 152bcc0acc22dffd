namespace Shardcup.Platform;

/// <summary>
/// Rides on the root of every instantiated asset or loaded scene and holds the atlases and clips its content
/// names, so they stay loaded exactly as long as the instance exists, however it is destroyed.
/// </summary>
public sealed class InstanceAssets : Component
{
    private readonly List<string> held = new();
    private AssetCatalogue? catalogue;

    internal Sprite Sprite(AssetCatalogue cat, string address, string where)
    {
        catalogue = cat;
        var sprite = cat.AcquireSprite(address) ?? throw new ContentException($"{where}: no sprite at '{address}'");
        held.Add(AssetCatalogue.AtlasOf(address));
        return sprite;
    }

    internal AudioClip Clip(AssetCatalogue cat, string address, string where)
    {
        catalogue = cat;
        var clip = cat.AcquireClip(address);
        held.Add(address);
        return clip;
    }

    /// <summary>Takes over a reference that the caller has already acquired.</summary>
    internal void Hold(AssetCatalogue cat, string key)
    {
        catalogue = cat;
        held.Add(key);
    }

    internal void ReleaseAll()
    {
        if (catalogue is null) return;
        foreach (var address in held) catalogue.Unref(address);
        held.Clear();
    }

    internal override void OnDetached()
    {
        ReleaseAll();
        catalogue?.ForgetInstance(GameObject);
    }
}
