using System.Numerics;

namespace Shardcup.Platform;

public enum LoadSceneMode { Single, Additive }

/// <summary>A scene loaded through the catalogue.</summary>
public sealed record SceneInstance(Scene Scene);

/// <summary>
/// Loads content by address. Operations are asynchronous: each runs at the start of a later frame and its
/// completion callbacks follow on the main thread. Loaded atlases, clips and object templates are shared
/// and counted; releasing the last handle or instance that uses one unloads it.
/// </summary>
public sealed class AssetCatalogue : IEngineSystem
{
    public const string ObjectSuffix = ".obj";
    public const string SceneSuffix = ".scene";
    public const string AtlasSuffix = ".atlas";

    private readonly Engine engine;
    private readonly List<AsyncHandle> queued = new();
    private readonly List<AsyncHandle> running = new();
    private readonly List<AsyncHandle> callbacks = new();
    private readonly List<AsyncHandle> calling = new();
    private readonly Dictionary<string, Loaded> loaded = new(StringComparer.Ordinal);
    private readonly HashSet<AsyncHandle> live = new();
    private readonly Dictionary<GameObject, AsyncHandle<GameObject>> instances = new();
    private readonly Dictionary<string, Task<object>> prefetched = new(StringComparer.Ordinal);

    private sealed class Loaded(object value) { public object Value = value; public int Refs; }

    public AssetCatalogue(Engine engine)
    {
        this.engine = engine;
        Index = new ContentIndex(engine.Options.ContentDirectory);
    }

    public static AssetCatalogue Install(Engine engine) => engine.Install(static e => new AssetCatalogue(e));

    /// <summary>The running engine's catalogue; it must be installed.</summary>
    public static AssetCatalogue Current => Engine.Current.Services.Get<AssetCatalogue>();

    public ContentIndex Index { get; }
    /// <summary>Handles not yet released (loads and instances): the soak test watches it.</summary>
    public int LiveHandleCount => live.Count;
    public IEnumerable<string> LiveHandleAddresses => live.Select(h => h.Address);
    public int LoadedAssetCount => loaded.Count;
    /// <summary>True when no load waits to run and no completion waits to be called.</summary>
    public bool IsIdle => queued.Count == 0 && callbacks.Count == 0;

    /// <summary>Raised when an atlas or clip is unloaded, so the backend can free what it uploaded.</summary>
    public event Action<object>? Unloaded;

    // ---- public operations --------------------------------------------------------------------------

    /// <summary>Loads a sprite ("Atlas.atlas[Picture]"), an audio clip, an object template or raw bytes.</summary>
    public AsyncHandle<T> LoadAssetAsync<T>(string address) where T : class
    {
        var handle = new AsyncHandle<T>(this, address, () => (T)LoadNow(typeof(T), address));
        return Enqueue(handle);
    }

    /// <summary>Instantiates an object asset keeping its own local placement, under <paramref name="parent"/>.</summary>
    public AsyncHandle<GameObject> InstantiateAsync(string address, Transform? parent = null) =>
        Instantiate(address, parent, null, 0);

    /// <summary>Instantiates an object asset at a world position and rotation, under <paramref name="parent"/>.</summary>
    public AsyncHandle<GameObject> InstantiateAsync(string address, Vector3 position, float rotation, Transform? parent = null) =>
        Instantiate(address, parent, position, rotation);

    /// <summary>Destroys an instance made by this catalogue (at the end of the frame) and drops its handle.</summary>
    public bool ReleaseInstance(GameObject? instance)
    {
        if (instance is null) return false;
        if (!instances.Remove(instance, out var handle)) return false;
        handle.IsValid = false;
        live.Remove(handle);
        EngineObject.Destroy(instance);
        return true;
    }

    internal void ForgetInstance(GameObject instance)
    {
        if (!instances.Remove(instance, out var handle)) return;
        handle.IsValid = false;
        live.Remove(handle);
    }

    public AsyncHandle<SceneInstance> LoadSceneAsync(string address, LoadSceneMode mode = LoadSceneMode.Additive, bool activateOnLoad = true, int priority = 100)
    {
        PrefetchFor(address);
        var handle = new AsyncHandle<SceneInstance>(this, address, () => BuildScene(address, mode));
        return Enqueue(handle);
    }

    /// <summary>Unloads a scene loaded by <see cref="LoadSceneAsync"/>; with auto-release its load handle goes too.</summary>
    public AsyncHandle<SceneInstance> UnloadSceneAsync(AsyncHandle<SceneInstance> loaded, bool autoReleaseHandle = true)
    {
        var unload = UnloadSceneAsync(loaded.Result ?? throw new InvalidOperationException("The scene has not loaded"), autoReleaseHandle);
        if (autoReleaseHandle) unload.CompletedAny += _ => { loaded.IsValid = false; live.Remove(loaded); };
        return unload;
    }

    public AsyncHandle<SceneInstance> UnloadSceneAsync(SceneInstance scene, bool autoReleaseHandle = true)
    {
        var handle = new AsyncHandle<SceneInstance>(this, scene.Scene.Address ?? scene.Scene.Name, () =>
        {
            engine.World.UnloadScene(scene.Scene);
            return scene;
        });
        Enqueue(handle);
        if (autoReleaseHandle) handle.CompletedAny += h => Release(h);
        return handle;
    }

    /// <summary>Drops a handle; what it loaded is unloaded when nothing else holds it.</summary>
    public void Release(AsyncHandle? handle)
    {
        if (handle is null || !handle.IsValid) return;
        handle.IsValid = false;
        live.Remove(handle);
        if (handle is AsyncHandle<GameObject> inst && inst.Result is { } go && instances.Remove(go))
        {
            EngineObject.Destroy(go);
            return;
        }
        if (handle.Status == AsyncStatus.Succeeded && handle.ResultObject is Sprite or AudioClip or ObjectAsset or byte[])
            Unref(KeyOf(handle.Address, handle.ResultObject));
        if (handle.ResultObject is SceneInstance si && si.Scene.IsLoaded) engine.World.UnloadScene(si.Scene);
    }

    /// <summary>
    /// Starts decoding the atlases among <paramref name="addresses"/> on worker threads (decoding reads only
    /// the content files); <see cref="FinishPreload"/> then registers them, on the thread that owns the engine,
    /// and keeps them and the clips for the whole run: what the first screen shows, decoded while the window is
    /// still opening. Addresses that fail are logged and skipped.
    /// </summary>
    public PendingPreload StartPreload(IEnumerable<string> addresses)
    {
        var list = addresses.ToList();
        var atlases = list.Where(a => a.EndsWith(AtlasSuffix, StringComparison.Ordinal) && !loaded.ContainsKey(a))
            .Select(a => (Address: a, Task: Task.Run(() => LoadAtlas(a))))
            .ToList();
        return new PendingPreload(list, atlases);
    }

    /// <returns>The clips among the addresses, now loaded.</returns>
    public IReadOnlyList<AudioClip> FinishPreload(PendingPreload pending)
    {
        var clips = new List<AudioClip>();
        foreach (var (address, task) in pending.Atlases)
        {
            try { Acquire(address, () => task.GetAwaiter().GetResult()); }
            catch (Exception e) when (e is ContentException or IOException or FormatException)
            {
                Log.Warning($"Preloading '{address}' failed: {e.Message}");
            }
        }
        foreach (var address in pending.Addresses.Where(a => !a.EndsWith(AtlasSuffix, StringComparison.Ordinal)))
        {
            try { clips.Add(AcquireClip(address)); }
            catch (Exception e) when (e is ContentException or IOException or FormatException)
            {
                Log.Warning($"Preloading '{address}' failed: {e.Message}");
            }
        }
        return clips;
    }

    /// <summary>
    /// Starts decoding, on worker threads, the atlases and object templates the configuration names for a
    /// scene ("prefetch.NAME"), so that the frames that build the scene find them read and decoded instead of
    /// doing it there. What they load and when is unchanged: a prefetched asset is registered only when a
    /// load first asks for it.
    /// </summary>
    private void PrefetchFor(string sceneAddress)
    {
        if (engine.Services.Find<AppConfig>() is not { } config) return;
        var name = sceneAddress.EndsWith(SceneSuffix, StringComparison.Ordinal) ? sceneAddress[..^SceneSuffix.Length] : sceneAddress;
        // a scene asked for before has used, or will never use, what was fetched for it
        prefetched.Clear();
        foreach (var address in config.GetList("prefetch." + name))
        {
            if (loaded.ContainsKey(address) || !Index.Contains(address)) continue;
            if (address.EndsWith(AtlasSuffix, StringComparison.Ordinal)) prefetched[address] = Task.Run(object () => LoadAtlas(address));
            else if (address.EndsWith(ObjectSuffix, StringComparison.Ordinal)) prefetched[address] = Task.Run(object () => ParseTemplate(address));
        }
    }

    private ObjectAsset ParseTemplate(string address) => address.EndsWith(SceneSuffix, StringComparison.Ordinal)
        ? ObjectAsset.ParseScene(address, Index.ReadBytes(address))
        : ObjectAsset.ParseObject(address, Index.ReadBytes(address));

    private SpriteAtlas LoadAtlas(string address) => SpriteAtlas.Load(address, Index.ReadBytes(address), file => Index.ReadBytes(file));

    /// <summary>The atlas decoded ahead for this address, waited for; else decoded now.</summary>
    private SpriteAtlas TakeAtlas(string address) =>
        prefetched.Remove(address, out var task) ? (SpriteAtlas)task.GetAwaiter().GetResult() : LoadAtlas(address);

    public sealed record PendingPreload(IReadOnlyList<string> Addresses, IReadOnlyList<(string Address, Task<SpriteAtlas> Task)> Atlases);

    /// <summary>Blocking read of raw content bytes, for start-up data that must exist before the first frame.</summary>
    public byte[] ReadBytes(string address) => Index.ReadBytes(address);

    // ---- frame work ---------------------------------------------------------------------------------

    void IEngineSystem.BeforeUpdate() => RunQueued();

    internal void RunQueued()
    {
        // work requested during this pass waits for the next frame
        running.Clear();
        running.AddRange(queued);
        queued.Clear();
        foreach (var h in running) h.Run();
        calling.Clear();
        calling.AddRange(callbacks);
        callbacks.Clear();
        foreach (var h in calling) h.InvokeCallbacks();
    }

    internal void ScheduleCallbacks(AsyncHandle handle)
    {
        if (!callbacks.Contains(handle)) callbacks.Add(handle);
    }

    internal void Complete(AsyncHandle handle)
    {
        queued.Remove(handle);
        handle.Run();
    }

    private AsyncHandle<T> Enqueue<T>(AsyncHandle<T> handle) where T : class
    {
        queued.Add(handle);
        live.Add(handle);
        return handle;
    }

    // ---- loading ------------------------------------------------------------------------------------

    private object LoadNow(Type type, string address)
    {
        if (type == typeof(Sprite)) return AcquireSprite(address) ?? throw new ContentException($"No sprite at '{address}'");
        if (type == typeof(AudioClip)) return AcquireClip(address);
        if (type == typeof(ObjectAsset)) return AcquireTemplate(address);
        if (type == typeof(byte[])) return Acquire(address, () => Index.ReadBytes(address));
        throw new ContentException($"'{address}': the catalogue cannot load a {type.Name}");
    }

    private AsyncHandle<GameObject> Instantiate(string address, Transform? parent, Vector3? position, float rotation)
    {
        AsyncHandle<GameObject>? self = null;
        self = new AsyncHandle<GameObject>(this, address, () =>
        {
            var template = AcquireTemplate(address);
            var holder = new InstanceAssets();
            holder.Hold(this, address);
            GameObject? obj = null;
            try
            {
                var scene = parent?.GameObject.Scene ?? engine.World.ActiveScene ?? engine.World.CreateScene("Untitled");
                obj = new ContentBuilder(this, address, holder).Build(template.Roots[0], scene, parent);
                obj.AddComponent(holder);
            }
            catch
            {
                if (obj is not null) engine.World.DestroyNow(obj);
                holder.ReleaseAll();
                throw;
            }
            if (position is { } p) { obj.Transform.Position = p; obj.Transform.LocalRotation = rotation; }
            instances[obj] = self!;
            engine.World.Activate(obj);
            return obj;
        });
        return Enqueue(self);
    }

    internal Sprite? AcquireSprite(string address)
    {
        var open = address.IndexOf('[');
        if (open <= 0 || !address.EndsWith(']')) throw new ContentException($"'{address}' is not a sprite address (Atlas{AtlasSuffix}[Picture])");
        var atlasAddress = address[..open];
        var picture = address[(open + 1)..^1];
        var atlas = (SpriteAtlas)Acquire(atlasAddress, () => TakeAtlas(atlasAddress));
        var sprite = atlas.Find(picture);
        if (sprite is null)
        {
            Unref(atlasAddress);
            throw new ContentException($"Atlas '{atlasAddress}' has no picture '{picture}'");
        }
        return sprite;
    }

    internal AudioClip AcquireClip(string address) =>
        (AudioClip)Acquire(address, () => Wav.Decode(address, Index.ReadBytes(address)));

    private ObjectAsset AcquireTemplate(string address) =>
        (ObjectAsset)Acquire(address, () => prefetched.Remove(address, out var task) ? task.GetAwaiter().GetResult() : ParseTemplate(address));

    private object Acquire(string key, Func<object> load)
    {
        if (!loaded.TryGetValue(key, out var entry))
        {
            if (!Index.Contains(key)) throw new ContentException($"No content at address '{key}'");
            entry = new Loaded(load());
            loaded[key] = entry;
        }
        entry.Refs++;
        return entry.Value;
    }

    internal void Unref(string key)
    {
        if (!loaded.TryGetValue(key, out var entry)) return;
        if (--entry.Refs > 0) return;
        loaded.Remove(key);
        switch (entry.Value)
        {
            case SpriteAtlas atlas:
                atlas.Texture.IsReleased = true;
                engine.Backend.ReleaseTexture(atlas.Texture);
                Unloaded?.Invoke(atlas.Texture);
                break;
            case AudioClip clip: clip.IsReleased = true; Unloaded?.Invoke(clip); break;
        }
    }

    internal static string AtlasOf(string spriteAddress) =>
        spriteAddress.IndexOf('[') is var i and > 0 ? spriteAddress[..i] : spriteAddress;

    private static string KeyOf(string address, object? result) => result is Sprite ? AtlasOf(address) : address;

    private SceneInstance BuildScene(string address, LoadSceneMode mode)
    {
        var template = AcquireTemplate(address);
        try
        {
            if (mode == LoadSceneMode.Single)
                foreach (var s in engine.World.Scenes.ToArray()) engine.World.UnloadScene(s);
            var name = address.EndsWith(SceneSuffix, StringComparison.Ordinal) ? address[..^SceneSuffix.Length] : address;
            var scene = engine.World.CreateScene(name, address);
            var holder = new InstanceAssets();
            var builder = new ContentBuilder(this, address, holder);
            List<GameObject> roots;
            try { roots = builder.BuildAll(template.Roots, scene); }
            catch
            {
                engine.World.UnloadScene(scene);
                holder.ReleaseAll();
                throw;
            }
            SceneLoading?.Invoke(scene, template);
            // the scene's assets are held by a hidden root that goes when the scene goes
            var keeper = new GameObject(scene, "[SceneAssets]");
            keeper.AddComponent(holder);
            foreach (var root in roots) engine.World.Activate(root);
            engine.World.NotifyLoaded(scene);
            return new SceneInstance(scene);
        }
        finally { Unref(address); }
    }

    /// <summary>Raised when a scene's objects exist but have not woken: per-scene services set up here.</summary>
    public event Action<Scene, ObjectAsset>? SceneLoading;
}
