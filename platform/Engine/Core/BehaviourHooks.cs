using System.Collections.Concurrent;

namespace Shardcup.Platform;

/// <summary>Per type, whether FixedUpdate, Update and LateUpdate are overridden (from the component tables, looked up once).</summary>
internal sealed record BehaviourHooks(bool FixedUpdate, bool Update, bool LateUpdate)
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();
    private static readonly BehaviourHooks Every = new(true, true, true);

    public static BehaviourHooks Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var hooks = 0;
        for (var c = t; c is not null && c != typeof(Behaviour); c = c.BaseType)
        {
            // a class no table lists (a private nested one) gets every callback: the empty ones cost a call
            if (ComponentTypes.Of(c) is not { } info) return Every;
            hooks |= info.Hooks;
        }
        return new BehaviourHooks((hooks & ComponentInfo.FixedUpdateHook) != 0, (hooks & ComponentInfo.UpdateHook) != 0, (hooks & ComponentInfo.LateUpdateHook) != 0);
    });
}
