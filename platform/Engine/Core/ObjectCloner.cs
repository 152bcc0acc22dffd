using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Shardcup.Platform;

/// <summary>
/// Deep copies of object trees. Every object of the tree is copied with its name, active flag and local
/// placement; every component becomes a new instance of its type whose content members and public fields
/// are copied shallowly, except that references into the copied tree point at the copies. Private state is
/// not copied: a copy starts as freshly made content would, then wakes once the whole tree exists.
/// </summary>
internal static class ObjectCloner
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, CopyPlan> Plans = new();

    /// <summary>Copies the tree and wakes it; the root lands under <paramref name="parent"/> (or the original's parent) keeping its world pose.</summary>
    public static GameObject Clone(GameObject original, Transform? parent)
    {
        var copy = CloneAsleep(original, parent, include: null);
        Engine.Current.World.Activate(copy);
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
            foreach (var (from, to) in pairs) PlanOf(from.GetType()).Copy(from, to, map);
            return root;
        }
        catch
        {
            // a half-made copy must not linger asleep in the scene
            if (map.TryGetValue(original, out var made)) Engine.Current.World.DestroyNow(made);
            throw;
        }
    }

    private static GameObject CreateTree(GameObject original, Transform? parent, Scene? scene, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pairs, Func<Component, bool>? include)
    {
        var copy = new GameObject(original.Name, original.RectTransform is not null, scene) { Building = true, FromContent = original.FromContent };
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
        var plan = Plans.GetOrAdd(type, static t => new CopyPlan(t));
        return plan;
    }

    /// <summary>How to make and fill a copy of one component type: compiled once per type.</summary>
    private sealed class CopyPlan
    {
        private readonly Func<Component> create;
        private readonly List<Member> members = new();

        private sealed record Member(Func<object, object?> Get, Action<object, object?> Set);

        public CopyPlan(Type type)
        {
            if (type.GetConstructor(Type.EmptyTypes) is null) throw new InvalidOperationException($"{type.Name} cannot be copied: it has no parameterless constructor");
            create = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(type), typeof(Component))).Compile();

            // base classes first, each in declaration order, as content sets them
            var chain = new List<Type>();
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
            foreach (var t in chain)
                foreach (var m in t.GetMembers(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(m => m.MetadataToken))
                {
                    var content = m.GetCustomAttribute<ContentFieldAttribute>() is not null;
                    switch (m)
                    {
                        case FieldInfo f when !f.IsInitOnly && !f.IsLiteral && (content || f.IsPublic):
                            members.Add(new Member(Getter(f), Setter(f)));
                            break;
                        case PropertyInfo p when content && p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0:
                            members.Add(new Member(Getter(p), Setter(p)));
                            break;
                    }
                }
        }

        public Component Create() => create();

        public void Copy(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
        {
            foreach (var m in members) m.Set(to, Remap(m.Get(from), map));
        }

        private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
        {
            switch (value)
            {
                case null: return null;
                case EngineObject obj: return map.TryGetValue(obj, out var copy) ? copy : obj;
                case Array array when typeof(EngineObject).IsAssignableFrom(array.GetType().GetElementType()):
                {
                    var result = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (var i = 0; i < array.Length; i++) result.SetValue(Remap(array.GetValue(i), map), i);
                    return result;
                }
                case IList list when value.GetType() is { IsGenericType: true } lt && lt.GetGenericTypeDefinition() == typeof(List<>) &&
                                     typeof(EngineObject).IsAssignableFrom(lt.GetGenericArguments()[0]):
                {
                    var result = (IList)Activator.CreateInstance(lt, list.Count)!;
                    foreach (var item in list) result.Add(Remap(item, map));
                    return result;
                }
                default: return value;
            }
        }

        private static Func<object, object?> Getter(MemberInfo member)
        {
            var target = Expression.Parameter(typeof(object));
            var read = Expression.MakeMemberAccess(Expression.Convert(target, member.DeclaringType!), member);
            return Expression.Lambda<Func<object, object?>>(Expression.Convert(read, typeof(object)), target).Compile();
        }

        private static Action<object, object?> Setter(MemberInfo member)
        {
            var target = Expression.Parameter(typeof(object));
            var value = Expression.Parameter(typeof(object));
            var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            var write = Expression.Assign(Expression.MakeMemberAccess(Expression.Convert(target, member.DeclaringType!), member), Expression.Convert(value, type));
            return Expression.Lambda<Action<object, object?>>(write, target, value).Compile();
        }
    }
}
