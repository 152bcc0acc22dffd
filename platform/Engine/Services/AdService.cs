using System.Net.NetworkInformation;

namespace Shardcup.Platform;

/// <summary>What the advert service may serve: adverts as usual, never any, or none because the network is down.</summary>
public enum AdMode { Ready, None, Offline }

public enum AdKind { Interstitial, Rewarded }

/// <summary>
/// Our ad-mediation service. It serves house adverts for the game itself: an advert unit is "loaded" a short
/// while after it is requested (and again after every show when it reloads automatically), and a shown advert
/// is a full-window overlay over the game (<see cref="AdOverlay"/>). Its five events carry the unit id and
/// arrive on the main thread, impression before reward before close.
/// </summary>
public sealed class AdService
{
    public const float LoadSeconds = 1f;
    /// <summary>An interstitial can be closed this long after it starts.</summary>
    public const float InterstitialCloseAfter = 3f;
    /// <summary>A rewarded video grants its reward when this countdown ends.</summary>
    public const float RewardedSeconds = 5f;

    private readonly Engine engine;
    private readonly Dictionary<string, Unit> units = new(StringComparer.Ordinal);
    private AdOverlay? overlay;
    private int closedFrame = -1;

    private sealed class Unit(string id, AdKind kind)
    {
        public readonly string Id = id;
        public readonly AdKind Kind = kind;
        public bool AutoReload;
        /// <summary>When the current load began (realtime seconds); null while nothing is loading or loaded.</summary>
        public double? LoadStarted;
    }

    private AdService(Engine engine) { this.engine = engine; }

    internal Engine Engine => engine;

    public static AdService Install(Engine engine) => engine.Install(static e => new AdService(e));

    /// <summary>The running engine's advert service; it must be installed.</summary>
    public static AdService Current => Engine.Current.Services.Get<AdService>();

    /// <summary>Forced by the desktop flag --ads; <see cref="AdMode.Ready"/> unless told otherwise.</summary>
    public AdMode Mode { get; set; } = AdMode.Ready;
    /// <summary>Every advert shown plays to its end and closes by itself (desktop flag --ads-auto).</summary>
    public bool AutoPlay { get; set; }
    /// <summary>Replaces the operating system's answer on network reachability; null asks the OS.</summary>
    public bool? NetworkOverride { get; set; }
    /// <summary>The picture of the house advert (a sprite address); none when it cannot be loaded.</summary>
    public string HouseArt { get; set; } = "Main.atlas[Hongwan2]";
    /// <summary>What the next advert to open says; read when it opens.</summary>
    public AdTexts Texts { get; set; } = AdTexts.English;

    public string? AppId { get; private set; }
    public bool IsInitialised => AppId is not null;

    public bool IsNetworkReachable => Mode != AdMode.Offline && (NetworkOverride ?? NetworkInterface.GetIsNetworkAvailable());

    /// <summary>The advert on screen, if any.</summary>
    public AdOverlay? Showing => overlay.Alive() ? overlay : null;
    public bool IsShowing => Showing is not null;
    /// <summary>
    /// True while an advert is on screen and for the rest of the frame in which it closed, so that a key
    /// that closed the advert does nothing else in that frame.
    /// </summary>
    public bool HoldsInput => IsShowing || closedFrame == engine.Time.FrameCount;

    public event Action<string>? InterstitialImpression;
    public event Action<string>? InterstitialClosed;
    public event Action<string>? RewardedImpression;
    public event Action<string>? RewardedReward;
    public event Action<string>? RewardedClosed;

    public void Init(string appId)
    {
        AppId = appId ?? "";
        Log.Info($"ads: initialised for app '{AppId}'");
    }

    public void PrepareInterstitial(string unitId) => Prepare(unitId, AdKind.Interstitial);
    public void PrepareRewarded(string unitId) => Prepare(unitId, AdKind.Rewarded);
    public void LoadInterstitial(string unitId, bool autoReload) => Load(unitId, AdKind.Interstitial, autoReload);
    public void LoadRewarded(string unitId, bool autoReload) => Load(unitId, AdKind.Rewarded, autoReload);
    public bool IsInterstitialReady(string unitId) => IsReady(Find(unitId, AdKind.Interstitial));
    public bool IsRewardedReady(string unitId) => IsReady(Find(unitId, AdKind.Rewarded));
    public void ShowInterstitial(string unitId) => Show(unitId, AdKind.Interstitial);
    public void ShowRewarded(string unitId) => Show(unitId, AdKind.Rewarded);

    private void Prepare(string unitId, AdKind kind)
    {
        if (!IsInitialised) { Log.Warning($"ads: unit '{unitId}' prepared before the service was initialised"); return; }
        if (!units.ContainsKey(unitId)) units[unitId] = new Unit(unitId, kind);
    }

    private void Load(string unitId, AdKind kind, bool autoReload)
    {
        if (Find(unitId, kind) is not { } unit) { Log.Warning($"ads: {kind} unit '{unitId}' was not prepared"); return; }
        unit.AutoReload = autoReload;
        unit.LoadStarted ??= engine.Time.RealtimeSinceStartup;
    }

    private Unit? Find(string unitId, AdKind kind) =>
        units.TryGetValue(unitId ?? "", out var unit) && unit.Kind == kind ? unit : null;

    // a load needs the network, so nothing becomes ready offline; it finishes once its time is up
    private bool IsReady(Unit? unit) =>
        unit?.LoadStarted is { } started && Mode == AdMode.Ready && IsNetworkReachable
        && engine.Time.RealtimeSinceStartup - started >= LoadSeconds - 1e-6;

    private void Show(string unitId, AdKind kind)
    {
        var unit = Find(unitId, kind);
        if (IsShowing || !IsReady(unit))
        {
            // nothing to show: say so at once through the close event, so that the caller's flow goes on
            Log.Warning($"ads: no {kind} advert ready for '{unitId}'" + (IsShowing ? " (another advert is on screen)" : ""));
            Raise(kind == AdKind.Interstitial ? InterstitialClosed : RewardedClosed, unitId);
            return;
        }
        unit!.LoadStarted = null;
        overlay = AdOverlay.Open(this, unitId, kind, AutoPlay);
    }

    internal void ReportImpression(AdOverlay ad) =>
        Raise(ad.Kind == AdKind.Interstitial ? InterstitialImpression : RewardedImpression, ad.UnitId);

    internal void ReportReward(AdOverlay ad) => Raise(RewardedReward, ad.UnitId);

    internal void ReportClosed(AdOverlay ad)
    {
        Forget(ad);
        closedFrame = engine.Time.FrameCount;
        Raise(ad.Kind == AdKind.Interstitial ? InterstitialClosed : RewardedClosed, ad.UnitId);
    }

    internal void Abandoned(AdOverlay ad) => Forget(ad);

    private void Forget(AdOverlay ad)
    {
        if (overlay == ad) overlay = null;
        if (Find(ad.UnitId, ad.Kind) is { AutoReload: true } unit) unit.LoadStarted ??= engine.Time.RealtimeSinceStartup;
    }

    private static void Raise(Action<string>? handlers, string unitId)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<string>)handler)(unitId); }
            catch (Exception e) { Log.Error($"Exception in an advert event handler: {e}"); }
        }
    }
}
