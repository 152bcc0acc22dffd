using System.Reflection;
using System.Runtime.CompilerServices;
using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Core;

/// <summary>
/// Run state belongs to an engine, so that two engines (two tests on two threads) never see each other's.
/// Once a played engine is gone, no static field of ours may hold anything of a run: a field that can be
/// written, or a read-only one holding a mutable object, is a leak unless it is listed here with its reason.
/// </summary>
public class StaticStateTests
{
    private static readonly Dictionary<string, string> Allowed = new()
    {
        ["Shardcup.Platform.Engine.current"] = "which engine is current, for each flow of execution on its own",
        ["Shardcup.Platform.DiskCalls.replaced"] = "a test's stand-in for the disk, for its own flow of execution only",
        ["Shardcup.RaylibBackend.RaylibBackend.windowInProcess"] = "raylib's one window per process is taken: the process's, not a run's",
        ["Shardcup.RaylibBackend.WindowsSession.watched"] = "Windows only, while raylib's one window is open: that window, whose procedure is wrapped",
        ["Shardcup.RaylibBackend.WindowsSession.previous"] = "Windows only, while raylib's one window is open: the procedure it wraps",
        ["Shardcup.RaylibBackend.WindowsSession.ending"] = "Windows only, while raylib's one window is open: its quit at the session's end; cleared as the window closes",
        ["Shardcup.RaylibBackend.WindowsPresses.watched"] = "Windows only, while raylib's one window is open: that window, whose procedure counts its presses",
        ["Shardcup.RaylibBackend.WindowsPresses.previous"] = "Windows only, while raylib's one window is open: the procedure it wraps",
        ["Shardcup.RaylibBackend.WindowsPresses.presses"] = "Windows only, while raylib's one window is open: its presses not yet taken by a frame; cleared as the window closes",
        ["Shardcup.RaylibBackend.OpeningNotes.gathering"] = "what the sound libraries say while this thread opens the sound device; emptied before the device exists",
        ["Shardcup.Platform.ServiceRegistry.typesNumbered"] = "how many types have a slot number in the registries: a count, the same meaning in every run",
        ["Shardcup.Platform.ContentMembers.Cache"] = "what content may set on each component type: reflection, the same for every run",
        ["Shardcup.Platform.BehaviourHooks.Cache"] = "which lifecycle hooks each behaviour type overrides: reflection, the same for every run",
        ["Shardcup.Platform.ObjectCloner.Plans"] = "how to copy each component type: reflection, the same for every run",
        ["Shardcup.Platform.ComponentTypes.Assemblies"] = "the program's assemblies, registered once per process",
        ["Shardcup.Platform.ComponentTypes.byName"] = "type names of those assemblies, the same for every run",
        ["Shardcup.Platform.ComponentTypes.Registry"] = "the build's component tables, read from the assemblies: the same for every run",
        ["Shardcup.Platform.ComponentTypes.Gate"] = "the lock over the three above",
        ["Shardcup.Platform.AnalyticsJson.<Default>k__BackingField"] = "generated JSON metadata of the analytics lines: the same for every run",
        ["Shardcup.Platform.SpriteOutline.Cache"] = "keyed weakly by sprite: an outline lives exactly as long as its sprite",
        ["Shardcup.Platform.ClipEnvelope.made"] = "keyed weakly by clip: a clip's peaks live exactly as long as the clip",
    };

    [Fact]
    public void No_static_field_holds_run_state_once_the_engine_is_gone()
    {
        using (var run = new GameRun())
        {
            Assert.True(run.Started);
            run.Step(30);
            run.Quit();
        }

        var leaks = new List<string>();
        foreach (var assembly in OurAssemblies())
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsGenericTypeDefinition && type.ContainsGenericParameters && type.GetCustomAttribute<CompilerGeneratedAttribute>() is not null) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || IsLambdaCache(type, field)) continue;
                var name = $"{type.FullName}.{field.Name}";
                if (Allowed.ContainsKey(name)) continue;
                if (!field.IsInitOnly) { leaks.Add($"{name} can be written"); continue; }
                if (type.ContainsGenericParameters) continue; // read-only fields of an open generic: nothing to read
                if (!IsInert(field.GetValue(null))) leaks.Add($"{name} holds a {field.GetValue(null)!.GetType().Name}");
            }
        }
        Assert.True(leaks.Count == 0, "static run state:\n" + string.Join("\n", leaks));
        Assert.All(Allowed.Keys, k => Assert.Contains(OurAssemblies().SelectMany(a => a.GetTypes()), t => k.StartsWith(t.FullName + ".", StringComparison.Ordinal) && t.GetField(k[(t.FullName!.Length + 1)..], BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic) is not null));
    }

    private static IEnumerable<Assembly> OurAssemblies() =>
    [
        typeof(Engine).Assembly,
        typeof(Varnel.Shardcup.Game.Scenes.BaseScene).Assembly,
        typeof(Shardcup.Desktop.GameHost).Assembly,
        typeof(Shardcup.RaylibBackend.RaylibBackend).Assembly,
    ];

    // the compiler's caches of non-capturing lambdas and method groups hold only delegates to static code
    private static bool IsLambdaCache(Type type, FieldInfo field) =>
        type.GetCustomAttribute<CompilerGeneratedAttribute>() is not null && (field.Name.StartsWith("<>9", StringComparison.Ordinal) || type.Name == "<>O");

    /// <summary>Values that cannot carry a run: immutable ones, tables of plain values, objects of ours with no fields.</summary>
    private static bool IsInert(object? value)
    {
        if (value is null or string or Type or Delegate or Enum or System.Text.RegularExpressions.Regex || value.GetType().IsPrimitive) return true;
        var type = value.GetType();
        if (type.IsArray) return IsPlain(type.GetElementType()!);
        if (type.IsValueType) return IsPlain(type);
        // frozen sets, and the read-only lists the compiler makes of collection expressions
        if (type.Namespace?.StartsWith("System.Collections.Frozen", StringComparison.Ordinal) == true || type.Name.StartsWith("<>z__ReadOnly", StringComparison.Ordinal)) return true;
        // objects of ours with nothing to change: no fields, or read-only fields of plain values
        if (OurAssemblies().Contains(type.Assembly))
            return type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => f.IsInitOnly && IsPlain(f.FieldType));
        // settings of formats and serialisers, fixed where they are declared
        return value is System.Text.Json.JsonSerializerOptions or System.Text.Json.JsonDocumentOptions or System.Text.CompositeFormat;
    }

    /// <summary>Tables of numbers: primitives, enums, strings, structs and arrays of those.</summary>
    private static bool IsPlain(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) ||
        (type.IsArray && IsPlain(type.GetElementType()!)) ||
        (type.IsValueType && type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => IsPlain(f.FieldType)));
}
