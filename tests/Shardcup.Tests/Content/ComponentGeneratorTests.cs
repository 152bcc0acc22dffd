/*
 * Feeds small C# sources to the component table generator and checks what comes out. One test
 * reads the diagnostics for classes and members it cannot list. The other loads the compiled
 * result, registers its tables and holds them against reflection. ContentKeys, InstanceFields and
 * ShouldCopy state the expected rules a second time, apart from the generator, so a change of its
 * rules has to be made in them too.
 */
using System.Collections.Immutable;
using System.Numerics;
using System.Reflection;
using Microsoft.CodeAnalysis;
using Shardcup.ComponentGenerator;
using Shardcup.Platform;

namespace Shardcup.Tests.Content;

/// <summary>
/// The component table generator run on sources of its own: what it refuses, and for what it lists, that
/// content sets and a copy takes over exactly the members reflection says it should.
/// </summary>
public class ComponentGeneratorTests
{
    private const string Usings = "using System.Collections.Generic; using System.Numerics; using Shardcup.Platform;\n";

    /// <summary>
    /// The usings go in front of each source, so the sources can name platform types without their
    /// own.
    /// </summary>
    private static (Compilation Output, ImmutableArray<Diagnostic> Diagnostics) Generate(string source) =>
        GeneratorRun.Generate(new ComponentTableGenerator(), Usings + source);

    /// <summary>
    /// Each row holds a source, the id and severity expected, and how the message begins. A source
    /// must give rise to exactly one diagnostic, so a new row should contain a single problem.
    /// </summary>
    public static TheoryData<string, string, DiagnosticSeverity, string> Refusals => new()
    {
        // a generic base's members would be dropped by content and reset by every copy of a class built on it
        {
            "public abstract class TaggedBase<T> : Behaviour { [ContentField] public T? Tag; } public sealed class TaggedInt : TaggedBase<int> { }",
            "SCG003", DiagnosticSeverity.Error, "TaggedBase<T> is a generic component class"
        },
        { "public class Holder<T> { public sealed class Inner : Behaviour { } }", "SCG003", DiagnosticSeverity.Error, "Holder<T>.Inner is a generic component class" },
        { "public class Outer { private sealed class Secret : Behaviour { } }", "SCG002", DiagnosticSeverity.Info, "Outer.Secret is private to its declaring class" },
        {
            "public sealed class Holds : Behaviour { private sealed class Hidden { } [ContentField] private Hidden? hidden; }",
            "SCG001", DiagnosticSeverity.Warning, "Holds.hidden has a type the component table cannot name"
        },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void What_the_table_cannot_list_is_reported_at_its_severity_and_why(string source, string id, DiagnosticSeverity severity, string says)
    {
        var (_, diagnostics) = Generate(source);
        var diagnostic = Assert.Single(diagnostics);
        Assert.Equal((id, severity), (diagnostic.Id, diagnostic.Severity));
        Assert.StartsWith(says, diagnostic.GetMessage(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each member stands for one case: content or plain, field or property, public, internal or
    /// private, renamed, read-only, static, inherited. The two classes override different
    /// callbacks, so a mix-up of their hooks shows.
    /// </summary>
    private const string Shapes = """
        namespace Driven;
        public enum Mood { Calm, Cross }
        public abstract class Base : Behaviour
        {
            [ContentField] public int Inherited;
            public float PlainPublic;
            private int basePrivate;
            public override void Update() { }
            public int BasePrivate => basePrivate;
        }
        public sealed class Shapes : Base
        {
            [ContentField] public string? Label;
            [ContentField("speed")] private float fast;
            [ContentField] public Mood Mood { get; private set; }
            [ContentField] internal Vector2 Where { get; set; }
            [ContentField] public List<int>? Counts;
            public Vector2 PublicField;
            internal int InternalField;
            private int privateField;
            public readonly int ReadOnlyField = 3;
            public int PlainProperty { get; set; }
            public static int StaticField;
            public override void LateUpdate() { }
        }
        """;

    [Fact]
    public void Listed_classes_have_the_content_members_and_callbacks_reflection_finds_and_copies_take_over_exactly_the_public_and_content_members()
    {
        var (output, diagnostics) = Generate(Shapes);
        Assert.Empty(diagnostics);
        var assembly = GeneratorRun.Load(output);
        var registry = new ComponentRegistry();
        foreach (var table in assembly.GetCustomAttributes<ComponentTableAttribute>())
            ((IComponentTable)Activator.CreateInstance(table.Table)!).Register(registry);

        foreach (var type in assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Component))))
        {
            var info = registry.Find(type) ?? throw new InvalidOperationException($"{type.Name} is not listed");
            // An entry covers the members its own class declares: Inherited is expected under Base
            // and not again under Shapes.
            Assert.Equal(ContentKeys(type), info.Content.Select(m => $"{m.Key}:{m.Type.Name}").Order(StringComparer.Ordinal));
            // Hooks also go by the class itself: Shapes inherits Update from Base, yet its entry
            // must hold LateUpdate alone.
            Assert.Equal(type.Name == "Base" ? ComponentInfo.UpdateHook : ComponentInfo.LateUpdateHook, info.Hooks);
        }

        // every instance field of the class and its base, a distinct value each; then a copy through the tables, base first
        var shapes = assembly.GetType("Driven.Shapes")!;
        var from = registry.Find(shapes)!.Create!();
        var to = registry.Find(shapes)!.Create!();
        var fields = InstanceFields(shapes).ToList();
        // Sample goes by type, so the int fields all get 7. What counts is that the value differs
        // from what a new object holds: reflection can set ReadOnlyField to 7 here, while the
        // target keeps its 3.
        foreach (var field in fields) field.SetValue(from, Sample(field.FieldType));
        // The map may be empty because none of the fields refers to an engine object that would
        // need replacing by its copy.
        var map = new CloneMap(new Dictionary<EngineObject, EngineObject>());
        registry.Find(shapes.BaseType!)!.Copy(from, to, map);
        registry.Find(shapes)!.Copy(from, to, map);

        // A field counts as copied when both objects now hold equal values. For the list, Equals
        // compares references, so the copy is expected to share the same list; a new list with the
        // same content would count as not copied.
        var copied = fields.Where(f => Equals(f.GetValue(to), f.GetValue(from))).Select(f => Named(f)).Order(StringComparer.Ordinal);
        var expected = fields.Where(ShouldCopy).Select(f => Named(f)).Order(StringComparer.Ordinal);
        Assert.Equal(expected, copied);
        // The names are also written out, so a mistake made alike in ShouldCopy and in the
        // generator still fails. Missing on purpose are the private and internal plain fields, the
        // read-only field and the plain property.
        string[] named = ["Counts", "Inherited", "Label", "Mood", "PlainPublic", "PublicField", "Where", "fast"];
        Assert.Equal(named.Order(StringComparer.Ordinal), copied);
    }

    /// <summary>
    /// Gives sorted "key:type" pairs, with the attribute's name as key where it has one: the field
    /// fast becomes "speed:Single".
    /// </summary>
    private static IEnumerable<string> ContentKeys(Type type) =>
        type.GetMembers(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(m => m.GetCustomAttribute<ContentFieldAttribute>() is not null)
            .Select(m => $"{m.GetCustomAttribute<ContentFieldAttribute>()!.Name ?? m.Name}:{(m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType).Name}")
            .Order(StringComparer.Ordinal);

    private static IEnumerable<FieldInfo> InstanceFields(Type type)
    {
        // Walks up class by class because reflection on a derived class leaves out the private
        // fields of its base. It stops before Behaviour, so the type passed in has to derive from
        // it.
        for (var t = type; t != typeof(Behaviour); t = t.BaseType!)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    /// <summary>A field's name, or for an automatic property's hidden field the property's.</summary>
    private static string Named(FieldInfo field) =>
        field.Name.StartsWith('<') ? field.Name[1..field.Name.IndexOf('>')] : field.Name;

    /// <summary>What a copy must take over: public writable fields, and content members that can be both read and written.</summary>
    private static bool ShouldCopy(FieldInfo field)
    {
        // Has to come first: ReadOnlyField is public and would pass the last test.
        if (field.IsInitOnly) return false;
        if (field.GetCustomAttribute<ContentFieldAttribute>() is not null) return true;
        // An automatic property keeps its value in a field named like "<Mood>k__BackingField",
        // while the attribute sits on the property, so that is looked up by the name between the
        // brackets. A private setter is enough, as Mood shows; PlainProperty is refused for want
        // of the attribute.
        if (field.Name.StartsWith('<'))
            return field.DeclaringType!.GetProperty(Named(field), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic) is { } p &&
                   p.GetCustomAttribute<ContentFieldAttribute>() is not null && p.GetMethod is not null && p.SetMethod is not null;
        return field.IsPublic;
    }

    /// <summary>
    /// Each value must differ from the type's default, or an untouched field would look copied; the
    /// enum therefore takes its second value, Cross, as Calm is 0. A field of a type not listed
    /// here throws, so it cannot go unchecked.
    /// </summary>
    private static object Sample(Type type) => type switch
    {
        _ when type == typeof(int) => 7,
        _ when type == typeof(float) => 2.5f,
        _ when type == typeof(string) => "label",
        _ when type == typeof(Vector2) => new Vector2(1, 2),
        _ when type == typeof(List<int>) => new List<int> { 4 },
        { IsEnum: true } => Enum.GetValues(type).GetValue(1)!,
        _ => throw new ArgumentException($"no sample of {type}"),
    };
}
