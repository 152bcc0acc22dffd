namespace Shardcup.Platform;

/// <summary>
/// Deep copies of object trees. Every object of the tree is copied with its name, active flag and local
/// placement; every component becomes a new instance of its type whose content members and public fields
/// are copied shallowly, except that references into the copied tree point at the copies. Private state is
/// not copied: a copy starts as freshly made content would, then wakes once the whole tree exists.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, CopyPlan> Plans = new();

    /// <summary>Copies the tree and wakes it; the root lands under <paramref name="parent"/> (or the original's parent) keeping its world pose.</summary>
    public static GameObject Clone(GameObject original, Transform? parent)
    {
        var copy = CloneAsleep(original, parent, include: null);
        copy.World.Activate(copy);
        return copy;
    }

    /// <summary>
    /// Copies the tree without waking it, so the caller may change the copy before its Awake and OnEnable;
    /// it must then pass the root to <see cref="World.Activate"/>. Components <paramref name="include"/>
    /// turns down are left out of the copy.
    /// </summary>
    public static GameObject CloneAsleep(GameObject original, Transform? parent, Func<Component, bool>? include)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot copy '{original.Name}': it has been destroyed");
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var scene = parent?.GameObject.Scene ?? original.Scene;
        try
        {
            var root = CreateTree(original, original.Transform.Parent, scene, map, pairs, include);
            if (parent is not null && parent != original.Transform.Parent) root.Transform.SetParent(parent, worldPositionStays: true);
            var cloneMap = new CloneMap(map);
            foreach (var (from, to) in pairs) PlanOf(from.GetType()).Copy(from, to, cloneMap);
            return root;
        }
        catch
        {
            // a half-made copy must not linger asleep in the scene
            if (map.TryGetValue(original, out var made)) made.World.DestroyNow(made);
            throw;
        }
    }

    private static GameObject CreateTree(GameObject original, Transform? parent, Scene scene, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pairs, Func<Component, bool>? include)
    {
        var copy = new GameObject(scene, original.Name, original.RectTransform is not null) { Building = true, FromContent = original.FromContent };
        if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays: false);
        if (!original.ActiveSelf) copy.SetActive(false);
        CopyPlacement(original.Transform, copy.Transform);
        map[original] = copy;
        map[original.Transform] = copy.Transform;

        foreach (var component in original.Components)
        {
            if (component is Transform || component.IsDestroyed) continue;
            // the catalogue's asset holder belongs to the instance it was made for; a copy holds nothing
            if (component is InstanceAssets) continue;
            if (include is not null && !include(component)) continue;
            var made = copy.AddComponent(PlanOf(component.GetType()).Create());
            if (component is Behaviour b && !b.Enabled) ((Behaviour)made).Enabled = false;
            map[component] = made;
            pairs.Add((component, made));
        }

        foreach (var child in original.Transform.Children)
            if (!child.IsDestroyed) CreateTree(child.GameObject, copy.Transform, scene, map, pairs, include);
        return copy;
    }

    private static void CopyPlacement(Transform from, Transform to)
    {
        if (from is RectTransform rf && to is RectTransform rt)
        {
            rt.AnchorMin = rf.AnchorMin;
            rt.AnchorMax = rf.AnchorMax;
            rt.Pivot = rf.Pivot;
            rt.SizeDelta = rf.SizeDelta;
            rt.LocalPosition = rf.LocalPosition; // carries the depth
            rt.AnchoredPosition = rf.AnchoredPosition;
        }
        else to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
    }

    private static CopyPlan PlanOf(Type type)
    {
        lock (Plans)
        {
            if (!Plans.TryGetValue(type, out var plan)) Plans[type] = plan = new CopyPlan(type);
            return plan;
        }
    }

    /// <summary>How to make and fill a copy of one component type, from the component tables: base classes' members first.</summary>
    private sealed class CopyPlan
    {
        private readonly Func<Component> create;
        private readonly List<Action<Component, Component, CloneMap>> steps = new();

        public CopyPlan(Type type)
        {
            create = ComponentTypes.Of(type)?.Create ?? throw new InvalidOperationException($"{type.Name} cannot be copied: no component table lists it as a concrete class");
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                if (ComponentTypes.Of(t) is { } info) steps.Insert(0, info.Copy);
        }

        public Component Create() => create();

        public void Copy(Component from, Component to, CloneMap map)
        {
            foreach (var step in steps) step(from, to, map);
        }
    }
}
