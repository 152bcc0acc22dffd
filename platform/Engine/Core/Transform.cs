using System.Numerics;

namespace Shardcup.Platform;

/// <summary>
/// Position, rotation (degrees about the view axis) and scale of an object, relative to its parent.
/// The world is 2D with a depth component that only orders nothing and is kept for symmetry.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private float localRotation;

    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public virtual Vector3 LocalPosition { get => localPosition; set { localPosition = value; Changed(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Changed(); } }
    public float LocalRotation { get => localRotation; set { localRotation = value; Changed(); } }

    /// <summary>Bumped on every change here or above; caches (world matrices, UI layout) compare it.</summary>
    internal int Version { get; private set; }

    protected void Changed()
    {
        Version++;
        foreach (var child in children) child.Changed();
    }

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(localScale.X, localScale.Y) *
        Matrix3x2.CreateRotation(localRotation * MathF.PI / 180f) *
        Matrix3x2.CreateTranslation(LocalPosition.X, LocalPosition.Y);

    public Matrix3x2 WorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Vector3 Position
    {
        get
        {
            var lp = LocalPosition;
            var p = Vector2.Transform(new Vector2(lp.X, lp.Y), Parent?.WorldMatrix ?? Matrix3x2.Identity);
            return new Vector3(p, WorldZ);
        }
        set
        {
            var local = new Vector2(value.X, value.Y);
            if (Parent is not null && Matrix3x2.Invert(Parent.WorldMatrix, out var inv))
                local = Vector2.Transform(local, inv);
            LocalPosition = new Vector3(local, value.Z - (Parent?.WorldZ ?? 0f));
        }
    }

    private float WorldZ => LocalPosition.Z + (Parent?.WorldZ ?? 0f);

    /// <summary>Accumulated scale of this transform and all its parents.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    public float Rotation => localRotation + (Parent?.Rotation ?? 0f);

    public void Translate(Vector3 delta) => LocalPosition += delta;

    /// <summary>Moves under <paramref name="newParent"/> (null: the scene root).</summary>
    /// <param name="newParent">The new parent; null makes the object a root of its scene.</param>
    /// <param name="worldPositionStays">Keep the world position (true) or the local values (false).</param>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == Parent) return;
        for (var p = newParent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent {Name} under its own descendant");

        var world = Position;
        var worldScale = LossyScale;
        var worldRotation = Rotation;
        var scene = GameObject.Scene;

        if (Parent is not null) Parent.children.Remove(this);
        else scene?.RemoveRoot(GameObject);

        Parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            if (newParent.GameObject.Scene != scene) GameObject.MoveToScene(newParent.GameObject.Scene);
        }
        else scene?.AddRoot(GameObject);

        if (worldPositionStays)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Safe(worldScale.X, parentScale.X), Safe(worldScale.Y, parentScale.Y), Safe(worldScale.Z, parentScale.Z));
            localRotation = worldRotation - (newParent?.Rotation ?? 0f);
            Position = world;
        }
        Changed();
        GameObject.ParentChanged();
    }

    private static float Safe(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex() =>
        Parent is not null ? Parent.children.IndexOf(this) : GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetAsLastSibling()
    {
        if (Parent is null) return;
        Parent.children.Remove(this);
        Parent.children.Add(this);
    }

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped); those after it shift along.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    /// <summary>Finds a descendant by a slash-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
                if (child.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    internal void DetachForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }
}
