using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using Shardcup.Platform;

namespace Shardcup.Tests.Core;

/// <summary>
/// The engine's own code reaches its engine by reference: a scene knows its world, an object its scene, a
/// component its object, and a service is handed its engine when it is installed. Only the static views game
/// code reads (Time, Log, Settings…) look up the engine that is current in the calling flow. Every member of
/// the engine that reads the current engine, or calls a member that does, must be listed here with its reason;
/// anything else would quietly act on whichever engine happens to be current.
/// </summary>
public partial class CurrentEngineTests
{
    private static readonly Dictionary<string, string> Facades = new()
    {
        ["Shardcup.Platform.Time.*"] = "the clocks, as game code reads them",
        ["Shardcup.Platform.Input.*"] = "the frame's input, as game code reads it",
        ["Shardcup.Platform.Settings.*"] = "the settings store, as game code reads and writes it",
        ["Shardcup.Platform.Log.*"] = "the developer log, as game code writes to it; engine code that holds no engine writes to it too",
        ["Shardcup.Platform.Rand.*"] = "the seeded random numbers, as game code draws them",
        ["Shardcup.Platform.Screen.*"] = "the design size and safe area, as game code reads them",
        ["Shardcup.Platform.AudioListener.*"] = "the listener's volume and pause, as game code sets them",
        ["Shardcup.Platform.Vibration.*"] = "the haptic patterns, as game code plays them",
        ["Shardcup.Platform.ReducedMotion.*"] = "the player's choice of less motion, as game code reads it",
        ["Shardcup.Platform.Physics2D.*"] = "point queries and gravity over the loaded scenes, as game code asks them",
        ["Shardcup.Platform.Tweening.Tweens.*"] = "tweens started from game code",
        ["Shardcup.Platform.CameraPunch.Kick"] = "the picture's zoom kick, as game code starts it at a break",
        ["Shardcup.Platform.Camera.Main"] = "the main camera, as game code finds it",
        ["Shardcup.Platform.GameObject.Find"] = "an active object by name, as game code finds it",
        ["Shardcup.Platform.GameObject..ctor"] = "an object made in code without a scene goes to the running engine's active scene",
        ["Shardcup.Platform.AssetCatalogue.Current"] = "the running engine's catalogue, for game code",
        ["Shardcup.Platform.Fonts.Find"] = "the running engine's fonts, for game code; none without an engine",
        ["Shardcup.Platform.AudioSystem.Find"] = "the running engine's audio, for game code; none without one",
        ["Shardcup.Platform.Data.GameDatabase.Current"] = "the running engine's table store, for the game's row classes",
        ["Shardcup.Platform.Fracturer.ProducedChips"] = "the chips of the run, a static list the game's level walks",
        ["Shardcup.Platform.AdService.Current"] = "the running engine's advert service, for game code",
        ["Shardcup.Platform.AnalyticsService.Current"] = "the running engine's analytics, for game code",
        ["Shardcup.Platform.AppConfig.Current"] = "the running engine's configuration, for game code",
    };

    /// <summary>The developer log takes lines from anywhere, helpers that hold no engine included: it writes to the current engine's log, or nowhere.</summary>
    private const string AnywhereFacade = "Shardcup.Platform.Log.";

    [Fact]
    public void Only_the_listed_static_views_reach_the_current_engine_the_rest_of_the_engine_goes_by_reference()
    {
        var methods = new Dictionary<(Module, int), MethodBase>();
        foreach (var assembly in new[] { typeof(Engine).Assembly, typeof(Shardcup.RaylibBackend.RaylibBackend).Assembly })
            foreach (var type in assembly.GetTypes())
                foreach (var method in type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything)))
                    methods[Id(method)] = method;
        var calls = methods.ToDictionary(m => m.Key, m => Callees(m.Value).Where(c => methods.ContainsKey(Id(c))).Select(Id).ToList());

        // the lookups themselves, then whatever calls something that reaches them, until nothing new is found
        var reaching = methods.Where(m => m.Value.DeclaringType == typeof(Engine) && m.Value.Name is "get_Current" or "get_HasCurrent" or "PerRun")
            .Select(m => m.Key).ToHashSet();
        for (var grew = true; grew;)
        {
            grew = false;
            foreach (var (id, callees) in calls)
                if (!reaching.Contains(id) && methods[id].DeclaringType != typeof(Engine) &&
                    callees.Any(c => reaching.Contains(c) && !MemberKey(methods[c]).StartsWith(AnywhereFacade, StringComparison.Ordinal)))
                    grew = reaching.Add(id);
        }

        var offenders = reaching.Select(id => methods[id]).Where(m => m.DeclaringType != typeof(Engine)).Select(MemberKey)
            .Where(k => !IsFacade(k) && !k.StartsWith(AnywhereFacade, StringComparison.Ordinal)).Distinct().Order().ToList();
        Assert.True(offenders.Count == 0, "engine code reaching the current engine:\n" + string.Join("\n", offenders));

        // every listed view exists and does look the engine up, so the list stays true
        var reachingKeys = reaching.Select(id => MemberKey(methods[id])).ToHashSet();
        foreach (var facade in Facades.Keys)
            Assert.True(reachingKeys.Any(k => Matches(facade, k)), $"{facade} is listed but reaches no current engine");
    }

    private static (Module, int) Id(MethodBase method) => (method.Module, method.MetadataToken);

    private const BindingFlags Everything = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static bool IsFacade(string member) => Facades.Keys.Any(f => Matches(f, member));

    private static bool Matches(string facade, string member) =>
        facade.EndsWith(".*", StringComparison.Ordinal) ? member.StartsWith(facade[..^1], StringComparison.Ordinal) : member == facade;

    /// <summary>
    /// "Namespace.Type.Member" of the source member a method belongs to: accessors go to their property, and the
    /// compiler's lambdas, local functions and iterators to the member they were written in.
    /// </summary>
    private static string MemberKey(MethodBase method)
    {
        var type = method.DeclaringType!;
        var name = method.Name;
        // a lambda, local function or state machine: its outer member is named between the angle brackets
        while (type.DeclaringType is not null && type.Name.StartsWith('<'))
        {
            if (Generated().Match(type.Name) is { Success: true } m && m.Groups[1].Value.Length > 0) name = m.Groups[1].Value;
            type = type.DeclaringType;
        }
        if (Generated().Match(name) is { Success: true } own && own.Groups[1].Value.Length > 0) name = own.Groups[1].Value;
        if (name.StartsWith("get_", StringComparison.Ordinal) || name.StartsWith("set_", StringComparison.Ordinal) ||
            name.StartsWith("add_", StringComparison.Ordinal) || name.StartsWith("remove_", StringComparison.Ordinal))
            name = name[(name.IndexOf('_', StringComparison.Ordinal) + 1)..];
        if (name == ".cctor") name = ".ctor";
        return $"{OuterName(type)}.{name}";
    }

    private static string OuterName(Type type) =>
        (type.DeclaringType is { } outer ? OuterName(outer) : type.Namespace) + "." + type.Name.Split('`')[0];

    [GeneratedRegex(@"^<([^>]*)>")]
    private static partial Regex Generated();

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>The methods a method calls or takes a delegate to.</summary>
    private static IEnumerable<MethodBase> Callees(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        var module = method.Module;
        var typeArgs = method.DeclaringType!.IsGenericType ? method.DeclaringType.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var i = 0; i < il.Length;)
        {
            var value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            var op = OpCodesByValue[value];
            i += op.Size;
            if (op.OperandType == OperandType.InlineMethod)
            {
                var token = BitConverter.ToInt32(il, i);
                var callee = module.ResolveMethod(token, typeArgs, methodArgs);
                if (callee?.DeclaringType is not null) yield return callee;
            }
            i += OperandSize(op, il, i);
        }
    }

    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };
}
