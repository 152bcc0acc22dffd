namespace Shardcup.Platform;

/// <summary>
/// What the build knows of one component class: how to make one (null for abstract classes), which of the
/// per-frame callbacks it overrides itself, the content members it declares itself, and how a copy takes
/// over the members it declares itself. Members and callbacks of base classes live in their own entries.
/// </summary>
public sealed class ComponentInfo
{
    public const int FixedUpdateHook = 1, UpdateHook = 2, LateUpdateHook = 4;

    public ComponentInfo(Type type, Func<Component>? create, int hooks, ContentMember[] content, Action<Component, Component, CloneMap> copy)
    {
        Type = type;
        Create = create;
        Hooks = hooks;
        Content = content;
        Copy = copy;
    }

    public Type Type { get; }
    public Func<Component>? Create { get; }
    public int Hooks { get; }
    public IReadOnlyList<ContentMember> Content { get; }
    public Action<Component, Component, CloneMap> Copy { get; }
}
