using System.Numerics;
using Shardcup.Desktop;
using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game;
using Varnel.Shardcup.Game.Level;
using Varnel.Shardcup.Game.UI;
using BlowState = Varnel.Shardcup.Game.Level.BlowState;

namespace Shardcup.Tests.Soak;

/// <summary>What the game holds, and what the money says, once a round is over.</summary>
public sealed record SoakRound(
    int Round, int LiveObjects, int LiveHandles, int LoadedAssets, int CachedTextures, int AudioSources, long ManagedBytes,
    int Money, int ExpectedMoney, int Breaks, int Adverts, int Purchases);

/// <summary>
/// Plays the real game headless round after round the way a quick player would: every waiting bowl is
/// flicked hard through the pointer, and when vitality runs out the rewarded advert on the vitality panel
/// refills it (adverts play to their end by themselves). Every few rounds the player goes back to the main
/// screen through the pause panel, buys the first bowl skin the coins reach, and starts a new level.
/// Used by the soak test and the benchmark report.
/// </summary>
public sealed class SoakDriver : IDisposable
{
    private const int MaxFramesPerRound = 60 * 120;
    private const float FlickPixels = 600;
    private const int FlickFrames = 6;
    private const int SettleFrames = 150; // chips lie 1.5 s and fade for 0.5 s
    private const int MoneySkin = 1;

    private readonly Engine engine;
    private readonly SceneTargets targets;
    private readonly int startMoney;
    private int paid;
    private int spent;
    private int lastThrowCount;
    private int lastBowlCount;

    /// <param name="dataDir">The data folder the soaked game saves in.</param>
    /// <param name="contentDir">Content to play; null plays the shipped content.</param>
    /// <param name="seed">Seed of the game's random numbers.</param>
    /// <param name="mainScreenEvery">After how many rounds the player visits the main screen (0: never).</param>
    public SoakDriver(string dataDir, string? contentDir = null, int seed = 11, int mainScreenEvery = 5)
    {
        this.mainScreenEvery = mainScreenEvery;
        engine = GameHost.Create(new EngineOptions
        {
            DataDirectory = dataDir,
            ContentDirectory = contentDir ?? Path.Combine(AppContext.BaseDirectory, "content"),
            LogToFile = false, Seed = seed, Now = new DateTime(2026, 3, 10, 8, 0, 0), Language = SystemLanguage.English,
        }, new HeadlessBackend());
        engine.Log.LineWritten += (level, line) => { if (level == LogLevel.Error) Errors.Add(line); };
        targets = new SceneTargets(engine);
        if (!GameHost.Start(engine)) throw new InvalidOperationException("the start-up scene did not open");
        var ads = AdService.Current;
        ads.NetworkOverride = true; // adverts must not depend on the machine being online
        ads.Mode = AdMode.Ready;
        ads.AutoPlay = true;

        Click("agreeBtn");
        Click("StartgameBtn");
        StepUntil(() => SceneTargets.Level(engine) is not null && SceneTargets.TableBowl(engine, 0) is not null, "the level never showed its bowls");
        startMoney = Player.GetEntity(0).f_money;
        // the throw counters are shared with whatever ran before this driver: what they did until the level showed
        // is not this game's throwing
        Breaks = paid = 0;
        lastThrowCount = GameBowl.ThrowCount;
        lastBowlCount = GameBowl.BowlCount;
        // the throw counters are shared by every engine of the process: what the steps above saw of them may be
        // left over from an earlier game, so the count starts here, with the money it is checked against
        Breaks = 0;
        paid = 0;
    }

    private readonly int mainScreenEvery;

    public List<string> Errors { get; } = new();
    public int Purchases { get; private set; }
    public int MainScreenVisits { get; private set; }
    public int Breaks { get; private set; }
    public int Adverts { get; private set; }
    public int Frames { get; private set; }

    /// <summary>
    /// The first round from which nothing should grow any more: after the first advert (its panel stays loaded)
    /// and after the last purchase (a new skin brings its own pictures).
    /// </summary>
    public static SoakRound Settled(IReadOnlyList<SoakRound> rounds) =>
        rounds.First(r => r.Adverts > 0 && r.Purchases == rounds[^1].Purchases);

    /// <summary>
    /// How much a figure grew over the settled rounds: its highest value in their second half less its highest
    /// in the first half. Pools that reach their working size early do not count; anything that keeps piling up does.
    /// </summary>
    public static long Growth(IReadOnlyList<SoakRound> rounds, Func<SoakRound, long> of)
    {
        var (first, second) = Halves(rounds);
        return second.Max(of) - first.Max(of);
    }

    /// <summary>Growth of the managed memory floor (the least after a full collection) from the first half of the settled rounds to the second, as a fraction.</summary>
    public static double MemoryGrowth(IReadOnlyList<SoakRound> rounds)
    {
        var (first, second) = Halves(rounds);
        return (double)second.Min(r => r.ManagedBytes) / first.Min(r => r.ManagedBytes) - 1;
    }

    private static (List<SoakRound> First, List<SoakRound> Second) Halves(IReadOnlyList<SoakRound> rounds)
    {
        var from = Settled(rounds).Round;
        var settled = rounds.Where(r => r.Round >= from).ToList();
        if (settled.Count < 2) throw new InvalidOperationException("too few rounds after the game settled to tell growth");
        return (settled.Take(settled.Count / 2).ToList(), settled.Skip(settled.Count / 2).ToList());
    }

    /// <summary>Plays one whole round (watching an advert first when vitality is short) and reports afterwards.</summary>
    public SoakRound PlayRound(int round)
    {
        if (mainScreenEvery > 0 && round > 0 && round % mainScreenEvery == 0) VisitMainScreen();
        var level = SceneTargets.Level(engine) ?? throw new InvalidOperationException("no level on the table");
        var started = Frames;
        var before = Breaks;
        var bowls = GameBowl.BowlCount;
        while (Breaks - before < bowls)
        {
            if (Frames - started > MaxFramesPerRound) throw new InvalidOperationException($"round {round} did not finish: {Breaks - before} of {bowls} bowls thrown");
            var flicked = false;
            for (var cell = 0; cell < level.GridCount; cell++)
            {
                if (SceneTargets.TableBowl(engine, cell) is not { state: BlowState.Idle } bowl || SceneTargets.WorldCentre(bowl.Transform.Position) is not { } at) continue;
                Flick(at);
                flicked = true;
            }
            if (!flicked) Step();
        }
        // the next round begins on its own, or asks for vitality, once the last bowl of this one is gone;
        // the figures are taken on its fresh table, after the floating texts and sounds of this one are done
        StepUntil(() => (GameBowl.ThrowCount == 0 && SceneTargets.TableBowl(engine, 0) is not null) || IsShown("VitAdvPanel"), $"round {round + 1} never began");
        if (IsShown("VitAdvPanel")) WatchAdvert();
        StepUntil(() => GameBowl.ThrowCount == 0 && SceneTargets.TableBowl(engine, 0) is not null, $"round {round + 1} never began");
        for (var i = 0; i < SettleFrames; i++) Step();
        return Snapshot(round);
    }

    /// <summary>Presses the vitality panel's advert button and waits for the advert to play out and close.</summary>
    private void WatchAdvert()
    {
        Click("VitAdvPanel/AdvBtn");
        StepUntil(() => AdService.Current.IsShowing, "the vitality advert never showed");
        StepUntil(() => !AdService.Current.IsShowing && !IsShown("VitAdvPanel"), "the vitality advert never closed");
        Adverts++;
    }

    /// <summary>Pause, back to the main screen, buy what the coins reach, and into a new level (which charges a round).</summary>
    private void VisitMainScreen()
    {
        Click("pauseBtn");
        Click("PuasePanel/returnBtn");
        StepUntil(() => SceneTargets.Level(engine) is null && IsShown("MainPanel") && targets.Find("StartgameBtn", 0) is not null, "the main screen never came back");
        MainScreenVisits++;
        for (var i = 0; i < Skin.CountEntities; i++)
        {
            var skin = Skin.GetEntity(i);
            if (skin.f_state != (int)SkinState.None || skin.f_type != MoneySkin || Player.GetEntity(0).f_money < skin.f_get) continue;
            Click($"BowlGridBtn{i}/gridBtn");
            if (skin.f_state == (int)SkinState.None) throw new InvalidOperationException($"skin {i} was not bought");
            spent += skin.f_get;
            Purchases++;
            break;
        }
        Click("StartgameBtn");
        StepUntil(() => SceneTargets.TableBowl(engine, 0) is not null || IsShown("VitAdvPanel"), "no level after the main screen");
        if (!IsShown("VitAdvPanel")) return;
        WatchAdvert();
        if (SceneTargets.Level(engine) is null) Click("StartgameBtn");
        StepUntil(() => SceneTargets.TableBowl(engine, 0) is not null, "no level after the advert");
    }

    private SoakRound Snapshot(int round)
    {
        var catalogue = AssetCatalogue.Current;
        var expected = startMoney + paid - spent;
        return new SoakRound(round, LiveObjects(), catalogue.LiveHandleCount, catalogue.LoadedAssetCount,
            TextureAssetManager.Instance.CachedCount, AudioSystem.Find()!.LiveSourceCount, GC.GetTotalMemory(forceFullCollection: true),
            Player.GetEntity(0).f_money, expected, Breaks, Adverts, Purchases);
    }

    private int LiveObjects()
    {
        var count = 0;
        void Walk(GameObject obj)
        {
            if (!obj.Alive()) return;
            count++;
            foreach (var child in obj.Transform.Children) Walk(child.GameObject);
        }
        foreach (var scene in engine.World.Scenes)
            foreach (var root in scene.GetRootGameObjects()) Walk(root);
        return count;
    }

    private static bool IsShown(string panel) => UIManager.Instance.GetUI(panel) is { } obj && obj.Alive() && obj.ActiveInHierarchy;

    /// <summary>Press on the bowl, move straight up, release: the pointer in design pixels with the origin at the bottom left.</summary>
    private void Flick(Vector2 topLeftOrigin)
    {
        var start = Canvas(topLeftOrigin);
        engine.Input.SetPointer(start, true);
        Step();
        for (var k = 1; k <= FlickFrames; k++)
        {
            engine.Input.SetPointer(start + new Vector2(0, FlickPixels * k / FlickFrames), true);
            Step();
        }
        engine.Input.SetPointer(start + new Vector2(0, FlickPixels), false);
        Step();
    }

    private void Click(string target)
    {
        Vector2? at = null;
        StepUntil(() => (at = targets.Find(target, 0)) is not null, $"'{target}' never showed");
        var point = Canvas(at!.Value);
        engine.Input.SetPointer(point, true);
        Step();
        engine.Input.SetPointer(point, false);
        Step();
    }

    private static Vector2 Canvas(Vector2 topLeftOrigin) => new(topLeftOrigin.X, RenderList.DesignSize.Y - topLeftOrigin.Y);

    private void StepUntil(Func<bool> done, string failure, int maxFrames = 60 * 30)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            Step();
        }
        throw new InvalidOperationException(failure);
    }

    /// <summary>One frame; every throw that came in during it is counted and its pay added to what the money should be.</summary>
    private void Step()
    {
        engine.Step(HeadlessBackend.FrameSeconds);
        Frames++;
        var now = GameBowl.ThrowCount;
        // the last break of a round starts the next one in the same frame, which counts from 0 again
        var thrown = now >= lastThrowCount ? now - lastThrowCount : lastBowlCount - lastThrowCount + now;
        if (thrown > 0)
        {
            Breaks += thrown;
            paid += thrown * Skin.GetEntity(Player.GetEntity(0).f_skinindex).f_money;
        }
        lastBowlCount = GameBowl.BowlCount;
        lastThrowCount = now;
    }

    public void Dispose()
    {
        engine.Quit();
        engine.Dispose();
    }
}
