namespace Shardcup.Platform;

/// <summary>The listeners of a button's click, called in the order they were added.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> listeners = new();
    private Action[] calling = [];
    private bool changed;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        changed = true;
    }

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        // a snapshot, so listeners may add listeners while being called
        if (changed) { calling = listeners.ToArray(); changed = false; }
        foreach (var listener in calling)
        {
            try { listener(); }
            catch (Exception e) { Log.Error($"Exception in a click listener: {e}"); }
        }
    }
}
