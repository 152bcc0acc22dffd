/*
 * Runs PerRunGenerator over small sources and checks both what it writes and what it refuses. The
 * first test compiles and loads the output through GeneratorRun, then reads the static properties
 * by reflection, as their types exist only at run time. It opens two TestEngines one after the
 * other and changes values in the first, so that anything carried over shows in the second. The
 * theory stops at the diagnostics and loads nothing.
 */
using System.Collections.Immutable;
using System.Reflection;
using Microsoft.CodeAnalysis;
using Shardcup.ComponentGenerator;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Content;

/// <summary>
/// The generator that writes [PerRun] properties, run on sources of its own: each engine starts from the declared
/// values and keeps its own, and what it cannot write is refused with the reason.
/// </summary>
public class PerRunGeneratorTests
{
    /// <summary>
    /// The usings go in front because C# wants them before the namespace declaration that a sample
    /// such as Counters opens with.
    /// </summary>
    private static (Compilation Output, ImmutableArray<Diagnostic> Diagnostics) Generate(string source) =>
        GeneratorRun.Generate(new PerRunGenerator(), "using System.Collections.Generic; using Shardcup.Platform;\n" + source);

    /// <summary>
    /// Covers a property with no declared value, two with a value in the attribute, private and
    /// internal access, and get-only objects that must be made, one of them of a type parameter
    /// with a new() constraint. Rename exists because Label's setter is private.
    /// </summary>
    private const string Counters = """
        namespace Driven;
        public static partial class Counters
        {
            [PerRun] public static partial int Count { get; set; }
            [PerRun("none")] public static partial string Label { get; private set; }
            [PerRun(2.5f)] internal static partial float Scale { get; set; }
            [PerRun] public static partial List<int> Seen { get; }
            public static void Rename(string label) => Label = label;
        }
        public partial class Box<T> where T : class, new()
        {
            [PerRun] public static partial T Instance { get; }
        }
        public sealed class Thing { }
        """;

    [Fact]
    public void Each_engine_starts_from_the_declared_values_and_keeps_its_own()
    {
        var (output, diagnostics) = Generate(Counters);
        Assert.Empty(diagnostics);
        var assembly = GeneratorRun.Load(output);
        var counters = assembly.GetType("Driven.Counters")!;
        // A static property of a generic class can be read only on a closed type, so Thing stands
        // for T.
        var box = assembly.GetType("Driven.Box`1")!.MakeGenericType(assembly.GetType("Driven.Thing")!);
        // Scale is internal, so the lookup needs NonPublic as well as Public.
        object? Read(Type type, string name) => type.GetProperty(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null);

        // Declared outside the using blocks so that the second engine's objects can be compared
        // with the first's.
        object firstSeen, firstThing;
        using (new TestEngine())
        {
            Assert.Equal((0, "none", 2.5f), ((int)Read(counters, "Count")!, (string)Read(counters, "Label")!, (float)Read(counters, "Scale")!));
            firstSeen = Read(counters, "Seen")!;
            firstThing = Read(box, "Instance")!;
            // A second read must give the same object: a get-only property is made once per
            // engine, not once per read.
            Assert.Same(firstSeen, Read(counters, "Seen"));
            Assert.Same(firstThing, Read(box, "Instance"));

            // Three ways for a value to change: through the setter, through the class's own
            // method, and by altering the list that a get-only property returns.
            counters.GetProperty("Count")!.SetValue(null, 3);
            counters.GetMethod("Rename")!.Invoke(null, ["renamed"]);
            ((List<int>)firstSeen).Add(1);
            Assert.Equal((3, "renamed"), ((int)Read(counters, "Count")!, (string)Read(counters, "Label")!));
        }

        using (new TestEngine())
        {
            Assert.Equal((0, "none"), ((int)Read(counters, "Count")!, (string)Read(counters, "Label")!));
            // Empty alone would accept the first engine's list if it had been cleared and handed
            // out again, which NotSame rules out.
            Assert.Empty((List<int>)Read(counters, "Seen")!);
            Assert.NotSame(firstSeen, Read(counters, "Seen"));
            Assert.NotSame(firstThing, Read(box, "Instance"));
        }
    }

    /// <summary>
    /// The cases are an instance property, a property that is not partial, and a get-only int.
    /// Counters shows the other side of the last one: a get-only List&lt;int&gt; is accepted.
    /// </summary>
    [Theory]
    [InlineData("public partial class C { [PerRun] public partial int Count { get; set; } }", "SCG010", "C.Count is marked [PerRun] but is not a static partial property")]
    [InlineData("public class C { [PerRun] public static int Count { get; set; } }", "SCG010", "C.Count is marked [PerRun] but is not a static partial property")]
    [InlineData("public static partial class C { [PerRun] public static partial int Count { get; } }", "SCG011", "C.Count is read-only and of a type the generator cannot make")]
    public void What_it_cannot_write_is_refused_with_the_reason(string source, string id, string says)
    {
        var (_, diagnostics) = Generate(source);
        // Single also fails on a second diagnostic, so one bad property must give exactly one
        // error.
        var diagnostic = Assert.Single(diagnostics);
        Assert.Equal((id, DiagnosticSeverity.Error), (diagnostic.Id, diagnostic.Severity));
        // Only the start of the message is fixed, and the invariant culture keeps it independent
        // of the machine's language.
        Assert.StartsWith(says, diagnostic.GetMessage(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
}
