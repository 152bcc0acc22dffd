using System.Collections;

namespace Shardcup.Platform;

/// <summary>
/// A component with a lifecycle. The engine calls Awake and OnEnable when the object first becomes active,
/// Start before the first Update, then FixedUpdate, Update and LateUpdate while it is active and enabled.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && GameObject.ActiveInHierarchy && !IsDestroyed;

    /// <summary>
    /// The frame in which it last became active and enabled (-1 before then). Input is read before a frame runs,
    /// so a press read in that same frame began before the player could see it.
    /// </summary>
    public int EnabledFrame { get; internal set; } = -1;

    /// <summary>Whether it was already there before this frame's input was read: what a press read now can have been aimed at.</summary>
    public bool ShownBeforeThisFrame => IsActiveAndEnabled && EnabledFrame < Engine.Time.FrameCount;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }

    /// <summary>Which per-frame callbacks this type overrides, so the loop skips the others.</summary>
    internal BehaviourHooks Hooks => BehaviourHooks.Of(GetType());

    /// <summary>Runs the routine's first part now; the rest resumes after each yielded wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) Engine.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => Engine.Routines.StopAll(this);
}
