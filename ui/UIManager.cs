using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// The registry of instantiated panels by name. Panels go under the current content scene's canvas
/// unless a parent is given; each panel removes its own entry when it is destroyed.
/// </summary>
public class UIManager : SingleBase<UIManager>
{
    public Dictionary<string, GameObject> mAllUIs = new();
    public GameObject? TopCanvas;
    public GameObject? MainCanvas;

    public void Init() => mAllUIs = new Dictionary<string, GameObject>();

    private Transform? DefaultParent(Transform? parent) =>
        parent is null && MainCanvas.Alive() ? MainCanvas.Transform : parent;

    private static IUIInterface? Hooks(GameObject obj) => obj.Alive() ? obj.GetComponent<IUIInterface>() : null;

    public void AsyLoadUI(string name, Action<GameObject>? callback, Transform? parent, string? cloneName)
    {
        var target = DefaultParent(parent);
        string? key = null;
        if (cloneName is not null && mAllUIs.ContainsKey(cloneName)) key = cloneName;
        else if (mAllUIs.ContainsKey(name)) key = name;
        if (key is not null)
        {
            var registered = mAllUIs[key];
            Hooks(registered)?.Show();
            if (registered.Alive())
            {
                registered.SetActive(true);
                registered.Transform.SetParent(target, worldPositionStays: true);
            }
            callback?.Invoke(registered);
            return;
        }

        var catalogue = AssetCatalogue.Current;
        var handle = catalogue.InstantiateAsync(name + AssetConst.ObjectSuffix, Vector3.Zero, 0, target);
        handle.Completed += done =>
        {
            if (done.Status != AsyncStatus.Succeeded || done.Result is null)
            {
                catalogue.Release(done);
                return;
            }
            var obj = done.Result;
            var objName = cloneName ?? name;
            obj.Name = objName;
            if (mAllUIs.TryGetValue(objName, out var existing) && existing.Alive())
            {
                catalogue.ReleaseInstance(obj);
                obj = existing;
            }
            else mAllUIs[objName] = obj;
            obj.Transform.LocalPosition = Vector3.Zero;
            Hooks(obj)?.Show();
            callback?.Invoke(obj);
        };
    }

    public GameObject? LoadUI(string name, Transform? parent, string? cloneName)
    {
        var target = DefaultParent(parent);
        GameObject? obj = null;
        var isNew = false;
        if (cloneName is not null && mAllUIs.TryGetValue(cloneName, out var byClone)) obj = byClone;
        else if (mAllUIs.TryGetValue(name, out var byName)) obj = byName;
        else
        {
            // the blocking path asks for the bare name; the catalogue knows panels by name plus suffix
            var catalogue = AssetCatalogue.Current;
            var address = catalogue.Index.Contains(name) ? name : name + AssetConst.ObjectSuffix;
            obj = catalogue.InstantiateAsync(address, Vector3.Zero, 0, target).WaitForCompletion();
            isNew = true;
        }
        if (!obj.Alive()) return null;
        obj.Transform.LocalPosition = Vector3.Zero;
        Hooks(obj)?.Show();
        obj.Name = cloneName ?? name;
        obj.SetActive(true);
        if (isNew) mAllUIs[obj.Name] = obj;
        return obj;
    }

    public void ShowUI(string name, Transform? parent)
    {
        if (!mAllUIs.TryGetValue(name, out var obj))
        {
            LoadUI(name, parent, null);
            return;
        }
        if (!obj.Alive()) return;
        if (parent is null && MainCanvas.Alive()) obj.Transform.SetParent(MainCanvas.Transform, worldPositionStays: true);
        obj.SetActive(true);
        Hooks(obj)?.Show();
    }

    public GameObject? GetUI(string name) => mAllUIs.GetValueOrDefault(name);

    public T? GetUI<T>(string name) where T : class =>
        mAllUIs.TryGetValue(name, out var obj) && obj.Alive() ? obj.GetComponent<T>() : null;

    public bool HideUI(string name)
    {
        if (!mAllUIs.TryGetValue(name, out var obj)) return false;
        Hooks(obj)?.Hide();
        if (obj.Alive()) obj.SetActive(false);
        return true;
    }

    public void DeletUI(string name)
    {
        if (!mAllUIs.TryGetValue(name, out var obj)) return;
        Hooks(obj)?.Close();
        Release(obj);
        mAllUIs.Remove(name);
    }

    /// <summary>
    /// A panel's own removal when it is destroyed: only if the entry is this very object (or is already gone),
    /// so that a duplicate instance released by a second load never removes the panel that was registered.
    /// </summary>
    public void DeletUI(string name, GameObject owner)
    {
        if (!mAllUIs.TryGetValue(name, out var registered)) return;
        if (registered == owner || !registered.Alive()) DeletUI(name);
    }

    public void Close()
    {
        foreach (var obj in mAllUIs.Values)
        {
            Hooks(obj)?.Close();
            Release(obj);
        }
        mAllUIs.Clear();
    }

    /// <summary>
    /// Closes only the panels that live in a scene that is going away (or are already gone), so that the
    /// panels the incoming scene has just opened survive the outgoing scene's exit step.
    /// </summary>
    public void CloseScene(Scene scene)
    {
        foreach (var (key, obj) in mAllUIs.ToArray())
        {
            if (obj.Alive() && obj.Scene != scene) continue;
            Hooks(obj)?.Close();
            Release(obj);
            mAllUIs.Remove(key);
        }
    }

    private static void Release(GameObject obj)
    {
        if (!obj.Alive()) return;
        if (!AssetCatalogue.Current.ReleaseInstance(obj)) EngineObject.Destroy(obj);
    }
}
