/*
 * Compares what ComponentTypes holds for an assembly with what reflection finds there, then loads
 * an uncommon component through JSON content. The theory takes its assembly names from Assemblies,
 * registers each assembly and checks its component classes, with Reachable deciding which classes
 * count and Overrides which callbacks. The fact registers this test assembly, writes an object
 * asset, steps the engine until the object exists and then copies it, comparing both against the
 * asset's values.
 */
using System.Numerics;
using System.Reflection;
using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Content;

/// <summary>
/// The build-time component tables against the assemblies themselves: every component class that content
/// could name is listed, makes its own type, and has exactly the content members and per-frame callbacks
/// reflection finds on it. A class the generator overlooked would fail to load from content, or skip its
/// Update, only in the published build.
/// </summary>
public class ComponentTableTests
{
    public static TheoryData<string> Assemblies() => new()
    {
        typeof(Component).Assembly.GetName().Name!,
        typeof(Varnel.Shardcup.Game.Scenes.BaseScene).Assembly.GetName().Name!,
        typeof(ComponentTableTests).Assembly.GetName().Name!,
    };

    /// <summary>
    /// Searches the assemblies already loaded into the process, and First throws for a name that is
    /// not among them. Assemblies reaches each name through a type inside that assembly, which
    /// loads it.
    /// </summary>
    private static Assembly Load(string name) => AppDomain.CurrentDomain.GetAssemblies().First(a => a.GetName().Name == name);

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_component_class_is_listed_with_its_content_members_and_callbacks(string assemblyName)
    {
        var assembly = Load(assemblyName);
        ComponentTypes.Register(assembly);
        // Abstract classes stay in the list, since they need an entry too. Generic definitions are
        // dropped because they cannot be created without type arguments.
        var classes = assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsGenericTypeDefinition && Reachable(t)).ToList();
        // Without this an assembly in which the filter finds nothing would pass, as the loop would
        // check nothing.
        Assert.NotEmpty(classes);
        foreach (var type in classes)
        {
            var info = ComponentTypes.Of(type);
            Assert.True(info is not null, $"{type.FullName} is missing from the component table");
            // An abstract class must have no factory. For the others IsType wants the exact class,
            // so a factory that makes a derived type fails.
            if (type.IsAbstract) Assert.Null(info.Create);
            else Assert.IsType(type, info.Create!());

            // DeclaredOnly leaves inherited members to the base class's own entry. Both sides
            // become sorted "key:type" strings, so order does not matter but a missing, extra or
            // duplicate member does. The attribute's name wins over the member's: Rack's private
            // field gives "rings:System.Numerics.Vector2[][]". A property without a setter is not
            // counted, while a private setter is enough.
            var declared = type.GetMembers(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(m => m.GetCustomAttribute<ContentFieldAttribute>() is not null && m is FieldInfo or PropertyInfo { CanWrite: true })
                .Select(m => $"{m.GetCustomAttribute<ContentFieldAttribute>()!.Name ?? m.Name}:{(m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType)}")
                .OrderBy(s => s, StringComparer.Ordinal);
            Assert.Equal(declared, info.Content.Select(m => $"{m.Key}:{m.Type}").OrderBy(s => s, StringComparer.Ordinal));

            // The flags are compared as a whole, so a callback listed without an override fails
            // just as a forgotten one does. An override inherited from a base class is not
            // expected here.
            var hooks = (Overrides(type, "FixedUpdate") ? ComponentInfo.FixedUpdateHook : 0) | (Overrides(type, "Update") ? ComponentInfo.UpdateHook : 0) |
                        (Overrides(type, "LateUpdate") ? ComponentInfo.LateUpdateHook : 0);
            Assert.True(hooks == info.Hooks, $"{type.FullName}: callbacks {info.Hooks} in the table, {hooks} declared");
        }
    }

    [Fact]
    public void Content_fills_private_setters_lists_of_components_and_arrays_of_arrays_and_a_copy_keeps_them()
    {
        using var t = new TestEngine();
        ComponentTypes.Register(typeof(ComponentTableTests).Assembly);
        // "rings" is the name given in the attribute, while Mode and Probes go by their member
        // names. The refs are paths that start at the root object's own name.
        t.WriteContent("Rack.obj.json", """
            {
              "name": "Rack",
              "components": [ { "type": "Rack", "fields": { "Mode": "Tilted", "rings": [[[0, 0], [1, 0]], [[2, 2]]], "Probes": [ { "ref": "Rack/A" }, { "ref": "Rack/B" } ] } } ],
              "children": [ { "name": "A", "components": [ { "type": "Probe" } ] }, { "name": "B", "components": [ { "type": "Probe" } ] } ]
            }
            """);
        var handle = t.Catalogue.InstantiateAsync("Rack.obj");
        t.Step();
        var rack = handle.Result!.GetComponent<Rack>()!;
        Assert.Equal(RackMode.Tilted, rack.Mode);
        // The second inner array of "rings" holds the single point [2, 2].
        Assert.Equal([new Vector2(2, 2)], rack.Rings[1]);
        Assert.Equal(["A", "B"], rack.Probes!.Select(p => p.Name));

        var copy = EngineObject.Instantiate(handle.Result!).GetComponent<Rack>()!;
        Assert.Equal(RackMode.Tilted, copy.Mode);
        Assert.Same(rack.Rings, copy.Rings); // plain data is shared, as a shallow copy does
        Assert.All(copy.Probes!, p => Assert.Same(copy.GameObject, p.Transform.Parent!.GameObject)); // the copy's own children
    }

    private static bool Reachable(Type type)
    {
        // Walks outward through the declaring types, and one private, protected or private
        // protected level is enough to refuse: a public class nested in a private one passes the
        // first step and fails the second.
        for (var t = type; t is not null; t = t.DeclaringType)
            if (!(t.IsPublic || t.IsNestedPublic || t.IsNestedAssembly || t.IsNestedFamORAssem || (t.DeclaringType is null && t.IsNotPublic))) return false;
        return true;
    }

    /// <summary>
    /// GetBaseDefinition returns the method itself unless it overrides one, so a method that merely
    /// shares the name does not count. Type.EmptyTypes keeps out overloads with parameters.
    /// </summary>
    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes) is { } m &&
        m.GetBaseDefinition() != m;
}

public enum RackMode { Flat, Tilted }

/// <summary>A component with the less common shapes of content member.</summary>
public sealed class Rack : Behaviour
{
    [ContentField] public RackMode Mode { get; private set; }
    [ContentField("rings")] private Vector2[][] rings = [];
    [ContentField] public List<Probe>? Probes;

    public Vector2[][] Rings => rings;
}
