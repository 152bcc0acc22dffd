/*
 * Reads object assets and scene files into a tree of plain descriptions that ContentBuilder later
 * turns into live objects. ParseObject and ParseScene share ParseRoot for the JSON itself, then
 * ObjectNode.Parse descends through the children and calls ComponentNode.Parse for each component.
 * Shape errors, such as a missing name or an unknown key, end in a ContentException here.
 * Component type names, field names and values, and the keys inside "transform" and "rect" are
 * checked only when the tree is built.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Shardcup.Platform;

/// <summary>
/// A parsed object asset or scene file: a tree of object descriptions, checked for shape when it is read
/// so that instantiating it cannot fail half-way on a malformed file.
/// </summary>
public sealed class ObjectAsset
{
    /// <summary>
    /// Private, so an asset can only come from the two parse methods, which have checked its nodes.
    /// </summary>
    private ObjectAsset(string address, IReadOnlyList<ObjectNode> roots, JsonObject? settings)
    {
        Address = address;
        Roots = roots;
        Settings = settings;
    }

    public string Address { get; }
    /// <summary>
    /// Exactly one node for an object asset; a scene may have several or none.
    /// </summary>
    public IReadOnlyList<ObjectNode> Roots { get; }
    /// <summary>Scene-wide settings (a scene file's "settings" object), e.g. physics.</summary>
    public JsonObject? Settings { get; }

    /// <summary>An object asset: one root object.</summary>
    public static ObjectAsset ParseObject(string address, ReadOnlySpan<byte> json)
    {
        var root = ParseRoot(address, json);
        // The empty parent path marks a root, so its path is just its own name.
        return new ObjectAsset(address, [ObjectNode.Parse(address, root, "")], null);
    }

    /// <summary>A scene: { "name": …, "settings": {…}, "objects": [ … ] }.</summary>
    public static ObjectAsset ParseScene(string address, ReadOnlySpan<byte> json)
    {
        var root = ParseRoot(address, json);
        if (root["objects"] is not JsonArray objects) throw new ContentException($"{address}: a scene needs an \"objects\" array");
        // ToList runs the parsing at once; a lazy sequence would delay the errors until someone
        // walked the roots. Each scene object is a root with its own path, so references between
        // roots start with the root's name.
        var nodes = objects.Select((o, i) => ObjectNode.Parse(address, o as JsonObject ?? throw new ContentException($"{address}: objects[{i}] is not an object"), "")).ToList();
        // Settings are optional: the result is null when the key is missing or does not hold an
        // object.
        return new ObjectAsset(address, nodes, root["settings"] as JsonObject);
    }

    private static JsonObject ParseRoot(string address, ReadOnlySpan<byte> json)
    {
        try
        {
            // Comments and trailing commas are accepted, since strict JSON would reject both. A
            // file holding just null or an array parses but fails the cast, and so gets the
            // message below.
            return JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                   ?? throw new ContentException($"{address}: the file is not a JSON object");
        }
        catch (JsonException e) { throw new ContentException($"{address}: {e.Message}"); }
    }
}

/// <summary>One object of an asset: its name, placement, components and children.</summary>
public sealed class ObjectNode
{
    public required string Name { get; init; }
    /// <summary>
    /// The names from the root down, joined by "/"; references in content use this text to find the
    /// object.
    /// </summary>
    public required string Path { get; init; }
    public bool Active { get; init; } = true;
    public JsonObject? Transform { get; init; }
    public JsonObject? Rect { get; init; }
    public required IReadOnlyList<ComponentNode> Components { get; init; }
    public required IReadOnlyList<ObjectNode> Children { get; init; }

    /// <summary>
    /// The complete set of keys an object may have. A new key must be added here as well as read in
    /// Parse, or files that use it are rejected.
    /// </summary>
    private static readonly System.Collections.Frozen.FrozenSet<string> Keys = System.Collections.Frozen.FrozenSet.ToFrozenSet(["name", "active", "transform", "rect", "components", "children"]);

    internal static ObjectNode Parse(string address, JsonObject json, string parentPath)
    {
        // Checked first, so a misspelt key such as "childs" is reported instead of being silently
        // ignored.
        foreach (var (key, _) in json)
            if (!Keys.Contains(key)) throw new ContentException($"{address}: unknown key '{key}' on object at '{parentPath}'");
        var name = json["name"] is JsonValue v && v.TryGetValue<string>(out var n) ? n : throw new ContentException($"{address}: an object under '{parentPath}' has no \"name\"");
        // A node "Title" under "Panel/Header" gets "Panel/Header/Title"; a root gets no leading
        // slash.
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var active = true;
        // A missing key and an explicit null both leave the object active; any other value that is
        // not a boolean is an error.
        if (json["active"] is { } a)
            active = a is JsonValue av && av.TryGetValue<bool>(out var b) ? b : throw new ContentException($"{address}: '{path}'.active must be true or false");
        var components = new List<ComponentNode>();
        if (json["components"] is { } cs)
        {
            if (cs is not JsonArray arr) throw new ContentException($"{address}: '{path}'.components must be an array");
            // Null entries are passed on too; ComponentNode.Parse rejects them with the object's
            // path in the message.
            foreach (var c in arr) components.Add(ComponentNode.Parse(address, c, path));
        }
        var children = new List<ObjectNode>();
        if (json["children"] is { } ch)
        {
            if (ch is not JsonArray arr) throw new ContentException($"{address}: '{path}'.children must be an array");
            // Recurses with this node's path as the parent path, so each level adds one name to
            // it.
            foreach (var c in arr) children.Add(Parse(address, c as JsonObject ?? throw new ContentException($"{address}: a child of '{path}' is not an object"), path));
        }
        // Transform and rect stay as raw JSON; only their being objects is checked here, and an
        // absent or null one becomes null.
        return new ObjectNode
        {
            Name = name, Path = path, Active = active,
            Transform = json["transform"] is { } t ? t as JsonObject ?? throw new ContentException($"{address}: '{path}'.transform must be an object") : null,
            Rect = json["rect"] is { } r ? r as JsonObject ?? throw new ContentException($"{address}: '{path}'.rect must be an object") : null,
            Components = components, Children = children,
        };
    }
}

/// <summary>One component of an object: its type name, enabled flag and the fields content sets.</summary>
public sealed class ComponentNode
{
    public required string Type { get; init; }
    public bool Enabled { get; init; } = true;
    /// <summary>
    /// The parsed JSON itself, not a copy. Each instance built from the asset reads the same
    /// object, so it must not be changed while building.
    /// </summary>
    public required JsonObject Fields { get; init; }

    internal static ComponentNode Parse(string address, JsonNode? json, string path)
    {
        if (json is not JsonObject o) throw new ContentException($"{address}: a component of '{path}' is not an object");
        var type = o["type"] is JsonValue v && v.TryGetValue<string>(out var t) ? t : throw new ContentException($"{address}: a component of '{path}' has no \"type\"");
        // Only a literal false disables the component; a missing key or a value that is not a
        // boolean leaves it enabled.
        var enabled = o["enabled"] is not JsonValue e || !e.TryGetValue<bool>(out var en) || en;
        // Missing fields become an empty object, so the builder can loop over them without a null
        // check.
        var fields = o["fields"] switch
        {
            null => new JsonObject(),
            JsonObject f => f,
            _ => throw new ContentException($"{address}: '{path}' {type}.fields must be an object"),
        };
        // Runs after the type is known so that the message can name it. A field written beside
        // "type" instead of inside "fields" is caught here.
        foreach (var (key, _) in o)
            if (key is not ("type" or "enabled" or "fields")) throw new ContentException($"{address}: unknown key '{key}' on {type} of '{path}'");
        return new ComponentNode { Type = type, Enabled = enabled, Fields = fields };
    }
}
