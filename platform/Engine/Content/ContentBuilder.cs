/*
 * Builds live object trees from parsed nodes in two phases. Create first makes each object and its
 * components, recording objects by path and components with their descriptions; ApplyFields then
 * converts the JSON values and sets them, when each path a reference may name is already known.
 * Convert picks the conversion from a member's declared type and calls itself through Collection
 * for array items. ContentMembers supplies the settable members of each component class. Objects
 * are returned with Building still set, so waking them is left to the caller.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Shardcup.Platform;

/// <summary>
/// Turns parsed object descriptions into live objects. The whole tree is built, its fields set and its
/// references resolved before any object wakes, so Awake sees a complete asset.
/// </summary>
internal sealed class ContentBuilder
{
    private readonly AssetCatalogue catalogue;
    /// <summary>
    /// Used only to prefix error messages, so that a failure names the asset it came from.
    /// </summary>
    private readonly string address;
    /// <summary>
    /// Objects by full path, such as "Panel/Title", for resolving references. It is not cleared
    /// after a build, so a second build on the same builder would still see the earlier paths.
    /// </summary>
    private readonly Dictionary<string, GameObject> byPath = new(StringComparer.Ordinal);
    /// <summary>
    /// Components whose fields are still to be set, in creation order; filled by Create and emptied
    /// by ApplyFields.
    /// </summary>
    private readonly List<(ComponentNode node, Component component, string path)> pending = new();
    /// <summary>
    /// Acquires the sprites and clips that fields name and records them, so they can be released
    /// when this component is detached.
    /// </summary>
    private readonly InstanceAssets assets;

    public ContentBuilder(AssetCatalogue catalogue, string address, InstanceAssets assets)
    {
        this.catalogue = catalogue;
        this.address = address;
        this.assets = assets;
    }

    /// <summary>Builds one tree; returns its root, still asleep (Building).</summary>
    public GameObject Build(ObjectNode node, Scene scene, Transform? parent) => BuildAll([node], scene, parent)[0];

    /// <summary>Builds several trees that may reference each other (a scene's roots).</summary>
    public List<GameObject> BuildAll(IReadOnlyList<ObjectNode> nodes, Scene scene, Transform? parent = null)
    {
        var roots = new List<GameObject>();
        try
        {
            foreach (var n in nodes) roots.Add(Create(n, scene, parent));
            // Must wait until all roots exist, because a field in the first root may refer to an
            // object in the last.
            ApplyFields();
            return roots;
        }
        catch
        {
            // a half-built asset must not linger in the scene
            foreach (var obj in byPath.Values) if (obj.Transform.Parent is null || obj.Transform.Parent == parent) scene.World.DestroyNow(obj);
            // The caller still gets the original exception, with its own message and stack trace.
            throw;
        }
    }

    private GameObject Create(ObjectNode node, Scene scene, Transform? parent)
    {
        // The third argument asks for a rect when the node describes one; ApplyTransform relies on
        // that to find a RectTransform. Building is set from the start, before any component is
        // added.
        var obj = new GameObject(scene, node.Name, node.Rect is not null) { Building = true, FromContent = true };
        // The parent is set before the placement is applied, and the values in content are local
        // to that parent.
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        if (!node.Active) obj.SetActive(false);
        ApplyTransform(node, obj);
        // When two siblings share a name, their paths are equal and the first one created keeps
        // the entry, so references resolve to it.
        byPath.TryAdd(node.Path, obj);
        foreach (var c in node.Components)
        {
            var info = ComponentTypes.Find(c.Type);
            // Create cannot be null here, because the name lookup in ComponentTypes leaves out
            // classes without a maker.
            var component = obj.AddComponent(info.Create!());
            // The enabled flag applies only to a Behaviour; on other components it has no effect.
            if (component is Behaviour b && !c.Enabled) b.Enabled = false;
            // Only queued here: a field may point to a sibling or child that has not been created
            // yet.
            pending.Add((c, component, node.Path));
        }
        foreach (var child in node.Children) Create(child, scene, obj.Transform);
        return obj;
    }

    /// <summary>
    /// Keys are applied in file order, so a later one wins. With "anchor": [0.5, 0.5] followed by
    /// "anchorMin": [0, 0], the minimum ends at (0, 0) and the maximum at (0.5, 0.5); in the
    /// opposite order both end at (0.5, 0.5).
    /// </summary>
    private void ApplyTransform(ObjectNode node, GameObject obj)
    {
        if (node.Transform is { } t)
        {
            foreach (var (key, value) in t)
                switch (key)
                {
                    case "position": obj.Transform.LocalPosition = Vec3(value, $"{node.Path}.transform.position", 0); break;
                    // A two-number scale keeps depth at 1, so [2, 3] becomes (2, 3, 1), whereas a
                    // two-number position gets z = 0.
                    case "scale": obj.Transform.LocalScale = Vec3(value, $"{node.Path}.transform.scale", 1); break;
                    case "rotation": obj.Transform.LocalRotation = Float(value, $"{node.Path}.transform.rotation"); break;
                    default: throw Error($"unknown transform key '{key}' on '{node.Path}'");
                }
        }
        if (node.Rect is { } r && obj.RectTransform is { } rt)
        {
            foreach (var (key, value) in r)
                switch (key)
                {
                    case "anchorMin": rt.AnchorMin = Vec2(value, $"{node.Path}.rect.anchorMin"); break;
                    case "anchorMax": rt.AnchorMax = Vec2(value, $"{node.Path}.rect.anchorMax"); break;
                    case "anchor": rt.AnchorMin = rt.AnchorMax = Vec2(value, $"{node.Path}.rect.anchor"); break;
                    case "pivot": rt.Pivot = Vec2(value, $"{node.Path}.rect.pivot"); break;
                    case "position": rt.AnchoredPosition = Vec2(value, $"{node.Path}.rect.position"); break;
                    case "size": rt.SizeDelta = Vec2(value, $"{node.Path}.rect.size"); break;
                    case "scale": rt.LocalScale = Vec3(value, $"{node.Path}.rect.scale", 1); break;
                    case "rotation": rt.LocalRotation = Float(value, $"{node.Path}.rect.rotation"); break;
                    default: throw Error($"unknown rect key '{key}' on '{node.Path}'");
                }
        }
    }

    private void ApplyFields()
    {
        foreach (var (node, component, path) in pending)
        {
            // Looked up by the component's runtime class, so members inherited from its base
            // classes can be set too.
            var members = ContentMembers.Of(component.GetType());
            foreach (var (key, value) in node.Fields)
            {
                if (!members.TryGetValue(key, out var member))
                    throw Error($"{node.Type} on '{path}' has no content field '{key}'");
                var converted = Convert(value, member.Type, $"{path}.{node.Type}.{key}");
                member.Set(component, converted);
            }
        }
        pending.Clear();
    }

    /// <summary>
    /// Turns one JSON value into an object of the member's declared type. The where text describes
    /// the place, such as "Panel.Button.icons[2]", and appears in each error raised here.
    /// </summary>
    private object? Convert(JsonNode? value, Type type, string where)
    {
        // JSON null skips the type checks and reaches the setter as null.
        if (value is null) return null;
        // An int? member is converted as int; null has been dealt with above.
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        try
        {
            if (underlying == typeof(int)) return value.GetValue<int>();
            if (underlying == typeof(float)) return Float(value, where);
            if (underlying == typeof(double)) return (double)Float(value, where);
            if (underlying == typeof(bool)) return value.GetValue<bool>();
            if (underlying == typeof(string)) return value.GetValue<string>();
            if (underlying == typeof(Vector2)) return Vec2(value, where);
            if (underlying == typeof(Vector3)) return Vec3(value, where, 0);
            if (underlying == typeof(Color))
                return Color.TryParseHex(value.GetValue<string>(), out var c) ? c : throw Error($"{where}: colour must be \"#RRGGBB\" or \"#RRGGBBAA\"");
            if (underlying.IsEnum)
            {
                // A number becomes the enum value directly; a string is matched against the names,
                // and case matters.
                if (value is JsonValue jv && jv.TryGetValue<int>(out var i)) return Enum.ToObject(underlying, i);
                return Enum.TryParse(underlying, value.GetValue<string>(), ignoreCase: false, out var e) ? e : throw Error($"{where}: '{value}' is not a {underlying.Name}");
            }
            if (underlying == typeof(Sprite)) return assets.Sprite(catalogue, value.GetValue<string>(), where);
            if (underlying == typeof(AudioClip)) return assets.Clip(catalogue, value.GetValue<string>(), where);
            if (underlying == typeof(GameObject) || typeof(Component).IsAssignableFrom(underlying)) return Reference(value, underlying, where);
            if (underlying.IsArray) return Collection(value, underlying, underlying.GetElementType()!, where);
            if (underlying.IsGenericType && underlying.GetGenericTypeDefinition() == typeof(List<>)) return Collection(value, underlying, underlying.GetGenericArguments()[0], where);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            // GetValue throws when the JSON kind does not match, for instance text for an int;
            // rethrowing adds the address and the place.
            throw Error($"{where}: {e.Message}");
        }
        throw Error($"{where}: content cannot set a field of type {type.Name}");
    }

    /// <summary>
    /// Finds the target by its full path from the root, including the root's own name. For a
    /// component type it returns the component of that type on the target object.
    /// </summary>
    private object Reference(JsonNode value, Type type, string where)
    {
        if (value is not JsonObject o || o["ref"] is not JsonValue r || !r.TryGetValue<string>(out var path))
            throw Error($"{where}: a reference is written {{\"ref\": \"Path/To/Object\"}}");
        if (!byPath.TryGetValue(path, out var target)) throw Error($"{where}: no object at '{path}' in this asset");
        if (type == typeof(GameObject)) return target;
        if (type == typeof(Transform)) return target.Transform;
        if (type == typeof(RectTransform)) return target.RectTransform ?? throw Error($"{where}: '{path}' has no rect");
        return target.GetComponent(type) ?? throw Error($"{where}: '{path}' has no {type.Name}");
    }

    private object Collection(JsonNode value, Type type, Type element, string where)
    {
        if (value is not JsonArray arr) throw Error($"{where}: expected an array");
        // The maker comes from the component tables, so an array or list type that no registered
        // table names ends in this error.
        var result = ComponentTypes.NewCollection(type, arr.Count) ?? throw Error($"{where}: content cannot set a field of type {type.Name}");
        for (var i = 0; i < arr.Count; i++)
        {
            var item = Convert(arr[i], element, $"{where}[{i}]");
            // An array already has its full length and is filled by index; a list starts empty and
            // must grow through Add.
            if (result.IsFixedSize) result[i] = item;
            else result.Add(item);
        }
        return result;
    }

    /// <summary>
    /// Accepts JSON numbers only, so "1.5" in quotes is an error.
    /// </summary>
    private float Float(JsonNode? value, string where) =>
        value is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : throw Error($"{where}: expected a number");

    private Vector2 Vec2(JsonNode? value, string where) =>
        value is JsonArray { Count: 2 } a ? new Vector2(Float(a[0], where), Float(a[1], where)) : throw Error($"{where}: expected [x, y]");

    /// <summary>
    /// The caller chooses the z used when content gives two numbers: 0 for positions and vector
    /// fields, 1 for scales.
    /// </summary>
    private Vector3 Vec3(JsonNode? value, string where, float defaultZ) => value switch
    {
        JsonArray { Count: 2 } a => new Vector3(Float(a[0], where), Float(a[1], where), defaultZ),
        JsonArray { Count: 3 } a => new Vector3(Float(a[0], where), Float(a[1], where), Float(a[2], where)),
        _ => throw Error($"{where}: expected [x, y] or [x, y, z]"),
    };

    private ContentException Error(string message) => new($"{address}: {message}");
}

/// <summary>The members of a component type that content may set, by content key: its own and its base classes'.</summary>
internal static class ContentMembers
{
    /// <summary>
    /// Built once per class and then shared by all builders, so callers must treat the returned map
    /// as read-only.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Dictionary<string, ContentMember>> Cache = new();

    public static Dictionary<string, ContentMember> Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, ContentMember>(StringComparer.Ordinal);
        // Walks from the class towards its bases, stopping before Component. TryAdd keeps the
        // first entry, so when a derived class and its base use the same key, the derived one is
        // set. Classes that no table lists contribute nothing.
        for (var c = t; c is not null && c != typeof(Component); c = c.BaseType)
            if (ComponentTypes.Of(c) is { } info)
                foreach (var m in info.Content) map.TryAdd(m.Key, m);
        return map;
    });
}
