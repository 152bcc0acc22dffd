using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Game;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Utilities;

/// <summary>
/// A break's pay made countable: one coin per coin of the pay (ten at most, which then share it) leaps from where
/// the bowl broke and flies on a curve into the money counter; each one that lands counts its share into the
/// figure, clinks and makes the counter pulse. Only a picture: the money was credited at the break itself.
/// Under reduced motion nothing flies and the figure shows the pay at once.
/// </summary>
public sealed partial class CoinShower : Behaviour
{
    public const int MostCoins = 10;
    private const float FlightTime = 0.45f;
    private const float Stagger = 0.07f;
    private const float CoinSize = 84;

    private static readonly string[] Clinks = ["Clink1", "Clink2", "Clink3", "Clink4"];

    private Vector2 from, to, bend;
    private float age;
    private int share;
    private bool landed;
    private Transform? counter;
    private CounterTally? tally;

    /// <summary>How many coins fly for a pay, and the share of the pay each carries.</summary>
    public static int[] Shares(int pay)
    {
        if (pay <= 0) return [];
        var n = Math.Min(pay, MostCoins);
        var shares = new int[n];
        for (var i = 0; i < n; i++) shares[i] = pay / n + (i < pay % n ? 1 : 0);
        return shares;
    }

    /// <summary>Seconds from the break until the first coin of a pay lands in the counter; 0 when none would fly.</summary>
    public static float FirstLanding(int pay) => pay > 0 && Flies(out _, out _, out _) ? FlightTime : 0;

    private static bool Flies(out Gamepanel hud, out Transform bar, out Camera camera)
    {
        hud = UIManager.Instance.GetUI<Gamepanel>(PanelName.GamePanel)!;
        bar = null!;
        camera = Camera.Main!;
        if (ReducedMotion.IsOn || hud is null || !hud.moneyTxt.Alive() || hud.moneyTxt.Transform.Parent is not { } parent || camera is null) return false;
        bar = parent;
        return true;
    }

    /// <summary>Sends the coins of one pay from a point of the table to the HUD's money counter.</summary>
    public static void FromWorld(Vector3 world, int pay)
    {
        if (!Flies(out var hud, out var bar, out var camera)) return;
        var tally = hud.moneyTxt!.GameObject.GetComponent<CounterTally>();
        var shares = Shares(pay);
        if (shares.Length == 0) return;
        tally?.Hold(pay);
        var icon = bar.Find("CoinIcon") ?? bar;
        var start = camera.WorldToScreenPoint(world);
        var end = icon.Position;
        var n = shares.Length;
        for (var i = 0; i < n; i++)
        {
            var obj = new GameObject("coin", rectTransform: true);
            obj.Transform.SetParent(hud.Transform, worldPositionStays: false);
            // under the round's title and banner: a coin crossing their words would cut them
            if (hud.GameObject.GetComponent<RoundMarks>()?.FirstPlate is { } plates && plates.Parent == hud.Transform)
                obj.Transform.SetSiblingIndex(plates.GetSiblingIndex());
            obj.RectTransform!.SetSize(new Vector2(CoinSize, CoinSize));
            var image = obj.AddComponent<Image>();
            image.RaycastTarget = false;
            image.Enabled = false;
            TextureAssetManager.Instance.AsyLoadAtlasTexture(AtlasConst.AtlasName.A_UI, AtlasConst.TextureName.Coin, sp =>
            {
                if (image.Alive()) image.Sprite = sp;
            }, false);
            var coin = obj.AddComponent<CoinShower>();
            // the coins leave as a little fan, each swinging out on its own side of the straight line
            var spread = (i - (n - 1) / 2f) * 30;
            coin.from = new Vector2(start.X + spread, start.Y + MathF.Abs(spread) * 0.4f);
            coin.to = new Vector2(end.X, end.Y);
            var mid = (coin.from + coin.to) / 2;
            var across = Vector2.Normalize(new Vector2(-(coin.to - coin.from).Y, (coin.to - coin.from).X) + new Vector2(1e-4f, 0));
            coin.bend = mid + across * (140 + 50 * (i % 5)) * (i % 2 == 0 ? 1 : -0.6f);
            coin.age = -i * Stagger;
            coin.counter = bar;
            coin.share = shares[i];
            coin.tally = tally;
            obj.Transform.Position = new Vector3(coin.from, 0);
        }
    }

    /// <summary>The small metallic sound of something landing in a counter, heard where the counter is.</summary>
    internal static void Clink(Transform counter)
    {
        AudioManager.Instance?.PlaySound(Clinks[nextClink++ % Clinks.Length], false, false, true, 1, PanOf(counter));
    }

    /// <summary>Where on the table's stereo field a HUD element is heard (the middle when there is no table).</summary>
    public static float PanOf(Transform hudElement)
    {
        if (UIManager.Instance.GetUI<Gamepanel>(PanelName.GamePanel)?.Level is not { } level || Camera.Main is not { } camera) return 0;
        var at = hudElement.Position;
        return level.PanAt(camera.ScreenToWorldPoint(new Vector3(at.X, at.Y, 0)).X);
    }

    /// <summary>Which clink the next coin plays: they take turns through the run.</summary>
    [PerRun] private static partial int nextClink { get; set; }

    public override void Update()
    {
        age += Time.DeltaTime;
        var image = GetComponent<Image>();
        if (age < 0 || image is null) return;
        var t = Math.Clamp(age / FlightTime, 0, 1);
        // slow out of the break, fast into the counter
        var e = t * t * (3 - 2 * t) * 0.5f + t * t * 0.5f;
        var u = 1 - e;
        var p = u * u * from + 2 * u * e * bend + e * e * to;
        Transform.Position = new Vector3(p, 0);
        var pop = t < 0.2f ? 0.6f + 2f * t : 1 - 0.35f * (t - 0.2f) / 0.8f;
        Transform.LocalScale = new Vector3(pop, pop, 1);
        image.Enabled = image.Sprite is not null;
        if (t < 1) return;
        LandHere();
        if (counter.Alive())
        {
            CounterPulse.Kick(counter);
            Clink(counter);
        }
        Destroy(GameObject);
    }

    private void LandHere()
    {
        if (landed) return;
        landed = true;
        if (tally.Alive()) tally.Land(share);
    }

    // a coin that never arrives (the level closed under it) still leaves the counter showing the whole pay
    public override void OnDestroy() => LandHere();
}

/// <summary>A short swell of a HUD counter, felt each time something lands in it.</summary>
public sealed class CounterPulse : Behaviour
{
    private const float Length = 0.16f;
    private const float Swell = 0.14f;

    private float age = Length;

    public static void Kick(Transform counter)
    {
        if (ReducedMotion.IsOn) return;
        var pulse = counter.GameObject.GetComponent<CounterPulse>() ?? counter.GameObject.AddComponent<CounterPulse>();
        pulse.age = 0;
    }

    public override void Update()
    {
        if (age >= Length) return;
        age = MathF.Min(age + Time.DeltaTime, Length);
        var s = age >= Length ? 1 : 1 + Swell * MathF.Sin(MathF.PI * age / Length);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
