namespace Shardcup.Platform;

/// <summary>A named node of a scene: a transform, a list of components and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new();
    private string name;
    private bool activeSelf = true;

    /// <summary>A new root object of <paramref name="scene"/>; without one, of the running engine's active scene.</summary>
    public GameObject(string name = "GameObject", bool rectTransform = false, Scene? scene = null)
        : this(scene ?? Engine.Current.World.ActiveOrDefaultScene, name, rectTransform) { }

    /// <summary>A new root object of <paramref name="scene"/>: the engine's own way, which never asks which engine is running.</summary>
    internal GameObject(Scene scene, string name, bool rectTransform = false)
    {
        this.name = name;
        Transform = rectTransform ? new RectTransform() : new Transform();
        Transform.GameObject = this;
        components.Add(Transform);
        Scene = scene;
        scene.AddRoot(this);
    }

    public override string Name { get => name; set => name = value ?? ""; }
    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;
    /// <summary>The scene the object is in; it moves with the object's parent.</summary>
    public Scene Scene { get; private set; }
    public override World World => Scene.World;
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true) && !IsDestroyed;

    /// <summary>
    /// Whether the object was built from content (a scene, a panel, an object asset) or copied from one that
    /// was. Objects made in code (effects, sound sources, the advert overlay) are not: what the game is made
    /// of can be counted apart from what it spawns.
    /// </summary>
    public bool FromContent { get; internal set; }

    /// <summary>Set while content is being built, so that lifecycle calls wait until the whole tree exists.</summary>
    internal bool Building { get; set; }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) World.ActiveChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent(ComponentTypes.Create(type));

    internal Component AddComponent(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform");
        component.GameObject = this;
        components.Add(component);
        component.OnAttached();
        World.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // by index: these walks run every frame, and a foreach over the read-only list boxes its enumerator
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.GameObject.MoveToScene(scene);
    }

    internal void ParentChanged()
    {
        foreach (var c in components) if (c is IParentChangeListener l) l.OnParentChanged();
    }

    public static GameObject? Find(string name) => Engine.Current.World.FindActive(name);
}

/// <summary>Components that cache something about their place in the hierarchy (canvases, layout).</summary>
internal interface IParentChangeListener
{
    void OnParentChanged();
}
