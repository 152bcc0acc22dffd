/*
 * Turns changes to objects (a component added, an object switched on or off, a destroy request)
 * into calls on their behaviours, and calls the running ones in each phase of the frame.
 * EnableBehaviour and DisableBehaviour are the gate: they keep a behaviour's flags in step with
 * the three update lists, so it gets per-frame calls only between OnEnable and OnDisable. Starts
 * and destroy requests wait in queues that RunStarts and FlushDestroyed drain. Behaviour code runs
 * inside a catch that logs, so one failing behaviour does not stop the others.
 */
namespace Shardcup.Platform;

/// <summary>
/// Owns the loaded scenes and drives the lifecycle of their objects: Awake/OnEnable on activation,
/// Start before the first update, the per-frame lists, and destruction at the end of the frame.
/// </summary>
public sealed class World
{
    private readonly Engine engine;
    private readonly List<Scene> scenes = new();
    private int lastSceneHandle;
    private readonly BehaviourList fixedList = new(), updateList = new(), lateList = new();
    /// <summary>
    /// New entries collect here while RunStarts walks the other list, since a Start may enable
    /// further behaviours and a list must not change under foreach.
    /// </summary>
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<Behaviour> starting = new();
    private readonly List<EngineObject> pendingDestroy = new();
    private readonly List<EngineObject> destroying = new();
    private readonly List<Behaviour> scratch = new();

    internal World(Engine engine) { this.engine = engine; }

    public Engine Engine => engine;
    public IReadOnlyList<Scene> Scenes => scenes;
    /// <summary>The scene new objects go to when they have no parent.</summary>
    public Scene? ActiveScene { get; set; }
    /// <summary>Objects made in code before any scene exists go to an empty default scene.</summary>
    internal Scene ActiveOrDefaultScene => ActiveScene ??= CreateScene("Default");

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public Scene CreateScene(string name, string? address = null)
    {
        // handles count per world, so a run's scenes are numbered alike however many runs came before
        var scene = new Scene(this, name, address, ++lastSceneHandle);
        scenes.Add(scene);
        ActiveScene ??= scene;
        return scene;
    }

    /// <summary>Announces a fully built scene, after its objects have woken.</summary>
    internal void NotifyLoaded(Scene scene) => Guard(() => SceneLoaded?.Invoke(scene), "scene-loaded handler");

    /// <summary>
    /// Unloads a scene: it stops counting as loaded, its unload is announced while its objects still
    /// exist (so its exit step can read them), then they are destroyed.
    /// </summary>
    public void UnloadScene(Scene scene)
    {
        // A second call, even one made by an unload handler, ends here because the flag is cleared
        // before anything else runs.
        if (!scene.IsLoaded) return;
        scene.IsLoaded = false;
        scenes.Remove(scene);
        // Unload handlers already see the next active scene: the first one left, or null when this
        // was the last.
        if (ActiveScene == scene) ActiveScene = scenes.FirstOrDefault();
        Guard(() => SceneUnloaded?.Invoke(scene), "scene-unloaded handler");
        // Walks a copy, because destroying a root takes it out of the scene.
        foreach (var root in scene.GetRootGameObjects().ToArray()) DestroyNow(root);
    }

    /// <summary>
    /// Destroys the objects of the loaded scenes without raising SceneUnloaded; the scenes
    /// themselves stay in the list. Destroy requests still waiting are dropped at the end.
    /// </summary>
    internal void DestroyAll()
    {
        foreach (var scene in scenes.ToArray())
            foreach (var root in scene.GetRootGameObjects().ToArray()) DestroyNow(root);
        pendingDestroy.Clear();
    }

    /// <summary>
    /// Searches scene by scene in load order, depth first, so a parent wins over its children and
    /// an earlier root over a later one. Null when no active object has the name.
    /// </summary>
    public GameObject? FindActive(string name)
    {
        foreach (var scene in scenes)
            foreach (var root in scene.GetRootGameObjects())
            {
                var found = FindIn(root, name);
                if (found is not null) return found;
            }
        return null;
    }

    private static GameObject? FindIn(GameObject obj, string name)
    {
        // An inactive object ends the search of its branch, as nothing below it can be active in
        // the hierarchy.
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindIn(child.GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    // ---- lifecycle -------------------------------------------------------------------------------

    /// <summary>Wakes a tree that was built with lifecycle calls held back (content instantiation).</summary>
    internal void Activate(GameObject root)
    {
        // The flag is cleared on the whole tree before anything wakes; otherwise an Awake that
        // switches a child or adds a component there would be ignored by the Building checks
        // below.
        ClearBuilding(root);
        if (root.ActiveInHierarchy) Enable(root);
    }

    private static void ClearBuilding(GameObject obj)
    {
        obj.Building = false;
        foreach (var child in obj.Transform.Children) ClearBuilding(child.GameObject);
    }

    internal void ComponentAdded(Component component)
    {
        // Nothing wakes while its tree is being built; Activate later wakes the tree as a whole.
        if (component.GameObject.Building || component is not Behaviour b) return;
        if (b.GameObject.ActiveInHierarchy) EnableBehaviour(b);
    }

    internal void ActiveChanged(GameObject obj, bool nowActive)
    {
        if (obj.Building) return;
        if (nowActive) Enable(obj);
        else Disable(obj);
    }

    internal void EnabledChanged(Behaviour b)
    {
        // Under an inactive object the change has no effect yet; EnableBehaviour reads Enabled
        // when the object comes on.
        if (b.GameObject.Building || !b.GameObject.ActiveInHierarchy || b.IsDestroyed) return;
        if (b.Enabled) EnableBehaviour(b);
        else DisableBehaviour(b);
    }

    private void Enable(GameObject obj)
    {
        // a snapshot: Awake may add components or children
        scratch.Clear();
        foreach (var c in obj.Components) if (c is Behaviour b) scratch.Add(b);
        // An own copy is needed because scratch is shared: an Awake that activates another object
        // re-enters Enable, which clears it.
        var own = scratch.ToArray();
        // Checked again for each behaviour, since the one before may have switched the object off.
        foreach (var b in own) if (obj.ActiveInHierarchy) EnableBehaviour(b);
        foreach (var child in obj.Transform.Children.ToArray())
            if (child.GameObject.ActiveSelf && !child.IsDestroyed) Enable(child.GameObject);
    }

    private void EnableBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.Awoken)
        {
            // Set before the call, so that an Awake which leads back here does not run twice.
            b.Awoken = true;
            Guard(b.Awake, b, "Awake");
            // Awake may have destroyed b or switched its object off. In the second case OnEnable
            // waits for the next Enable, which skips Awake.
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        }
        // A disabled behaviour on an active object therefore gets Awake but not OnEnable.
        // EnabledCalled keeps OnEnable from running again without an OnDisable between.
        if (!b.Enabled || b.EnabledCalled) return;
        b.EnabledCalled = true;
        b.EnabledFrame = engine.Time.FrameCount;
        Guard(b.OnEnable, b, "OnEnable");
        // OnEnable may have disabled b again. DisableBehaviour has then already run, and adding b
        // to the lists now would leave it updating while disabled.
        if (b.IsDestroyed || !b.EnabledCalled) return;
        var hooks = b.Hooks;
        if (hooks.FixedUpdate) fixedList.Add(b);
        if (hooks.Update) updateList.Add(b);
        if (hooks.LateUpdate) lateList.Add(b);
        // Disabling does not take b out of pendingStart, so it can still be queued from an earlier
        // enable.
        if (!b.Started && !pendingStart.Contains(b)) pendingStart.Add(b);
    }

    private void Disable(GameObject obj)
    {
        engine.Routines.StopAllOn(obj);
        foreach (var c in obj.Components.ToArray()) if (c is Behaviour b) DisableBehaviour(b);
        // Children that are switched off themselves were disabled when that happened.
        foreach (var child in obj.Transform.Children.ToArray())
            if (child.GameObject.ActiveSelf) Disable(child.GameObject);
    }

    private void DisableBehaviour(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        // Cleared before OnDisable runs, so a nested disable stops at the check above.
        b.EnabledCalled = false;
        fixedList.Remove(b); updateList.Remove(b); lateList.Remove(b);
        Guard(b.OnDisable, b, "OnDisable");
    }

    // ---- frame phases ----------------------------------------------------------------------------

    internal void RunStarts()
    {
        // Repeats until the queue is empty, so a behaviour enabled by another's Start is started
        // in this same call.
        while (pendingStart.Count > 0)
        {
            starting.Clear();
            starting.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var b in starting)
            {
                if (b.Started || b.IsDestroyed) continue;
                // It leaves the queue here; EnableBehaviour queues it again because Started is
                // still false.
                if (!b.IsActiveAndEnabled) continue; // Start waits until it is enabled again
                b.Started = true;
                Guard(b.Start, b, "Start");
            }
        }
    }

    internal void RunFixedUpdate() => fixedList.ForEach(static b => b.FixedUpdate(), this, "FixedUpdate");
    internal void RunUpdate() => updateList.ForEach(static b => b.Update(), this, "Update");
    internal void RunLateUpdate() => lateList.ForEach(static b => b.LateUpdate(), this, "LateUpdate");

    internal void Broadcast(Action<Behaviour> call, string what)
    {
        var all = new List<Behaviour>();
        foreach (var scene in scenes.ToArray())
            foreach (var root in scene.GetRootGameObjects().ToArray())
                root.GetComponentsInChildren(all);
        // Tested just before each call, since an earlier call may have disabled or destroyed a
        // later behaviour.
        foreach (var b in all) if (b.IsActiveAndEnabled) Guard(() => call(b), b, what);
    }

    // ---- destruction -----------------------------------------------------------------------------

    internal void ScheduleDestroy(EngineObject obj)
    {
        if (!pendingDestroy.Contains(obj)) pendingDestroy.Add(obj);
    }

    internal void FlushDestroyed()
    {
        // An OnDestroy may schedule more objects, so each round takes over the queue and the loop
        // runs until none are left. An object already destroyed along with its parent is skipped
        // by DestroyNow.
        while (pendingDestroy.Count > 0)
        {
            destroying.Clear();
            destroying.AddRange(pendingDestroy);
            pendingDestroy.Clear();
            foreach (var obj in destroying) DestroyNow(obj);
        }
        // Runs even when nothing was destroyed, as disabling leaves holes too. It shifts
        // positions, so it must not be called from inside a ForEach walk.
        fixedList.Compact(); updateList.Compact(); lateList.Compact();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            // Tested ahead of Component: destroying a transform destroys its whole object.
            case Transform t: DestroyObject(t.GameObject); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        // The whole branch gets OnDisable first. Children are then destroyed before their parent,
        // so a parent's OnDestroy finds them already gone.
        if (go.ActiveInHierarchy) Disable(go);
        foreach (var child in go.Transform.Children.ToArray()) DestroyObject(child.GameObject);
        foreach (var c in go.Components.ToArray())
            if (c is Behaviour b && b.Awoken) Guard(b.OnDestroy, b, "OnDestroy");
        // Stops routines once more, because OnDisable or OnDestroy may have started new ones.
        engine.Routines.StopAllOn(go);
        foreach (var c in go.Components) { c.IsDestroyed = true; c.OnDetached(); }
        if (go.Transform.Parent is null) go.Scene?.RemoveRoot(go);
        go.Transform.DetachForDestroy();
        go.IsDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.GameObject.ActiveInHierarchy) DisableBehaviour(b);
            engine.Routines.StopAll(b);
            // A behaviour that never woke gets no OnDestroy.
            if (b.Awoken) Guard(b.OnDestroy, b, "OnDestroy");
        }
        c.IsDestroyed = true;
        c.OnDetached();
        c.GameObject.RemoveComponent(c);
    }

    // ---- helpers ---------------------------------------------------------------------------------

    internal static void Guard(Action action, Behaviour b, string what)
    {
        try { action(); }
        catch (Exception e) { Log.Error($"Exception in {b.GetType().Name}.{what} on '{b.GameObject.Name}': {e}"); }
    }

    internal static void Guard(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { Log.Error($"Exception in {what}: {e}"); }
    }

    /// <summary>An ordered list that tolerates removal while it is being walked.</summary>
    private sealed class BehaviourList
    {
        private readonly List<Behaviour?> items = new();
        private bool holes;
        public int Count { get; private set; }

        public void Add(Behaviour b) { items.Add(b); Count++; }

        public void Remove(Behaviour b)
        {
            var i = items.IndexOf(b);
            if (i < 0) return;
            // Empties the slot instead of closing the gap, so a walk in progress keeps its
            // positions: removing B from A, B, C leaves A, null, C, and C is still reached at
            // index 2.
            items[i] = null; holes = true; Count--;
        }

        public void ForEach(Action<Behaviour> call, World world, string what)
        {
            // items added during the walk wait for the next frame
            var n = items.Count;
            for (var i = 0; i < n; i++)
            {
                var b = items[i];
                if (b is null || b.IsDestroyed) continue;
                try { call(b); }
                catch (Exception e) { Log.Error($"Exception in {b.GetType().Name}.{what} on '{b.GameObject.Name}': {e}"); }
            }
        }

        public void Compact()
        {
            if (!holes) return;
            items.RemoveAll(static b => b is null);
            holes = false;
        }
    }
}
