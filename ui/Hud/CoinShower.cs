using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Game;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.UI;

/// <summary>
/// A break's pay made visible: a few coins leap from where the bowl broke and fly on a curve into the money
/// counter, which pulses as each lands. Only a picture: the money was credited and the figure refreshed at the
/// break itself.
/// </summary>
public sealed class CoinShower : Behaviour
{
    private const int Coins = 4;
    private const float FlightTime = 0.45f;
    private const float Stagger = 0.05f;
    private const float CoinSize = 84;

    private Vector2 from, to, bend;
    private float age;
    private Transform? counter;

    /// <summary>Sends the coins of one pay from a point of the table to the HUD's money counter.</summary>
    public static void FromWorld(Vector3 world)
    {
        var hud = UIManager.Instance.GetUI<Gamepanel>("GamePanel");
        if (hud is null || !hud.moneyTxt.Alive() || hud.moneyTxt.Transform.Parent is not { } bar || Camera.Main is not { } camera) return;
        var icon = bar.Find("CoinIcon") ?? bar;
        var start = camera.WorldToScreenPoint(world);
        var end = icon.Position;
        for (var i = 0; i < Coins; i++)
        {
            var obj = new GameObject("coin", rectTransform: true);
            obj.Transform.SetParent(hud.Transform, worldPositionStays: false);
            obj.RectTransform!.SetSize(new Vector2(CoinSize, CoinSize));
            var image = obj.AddComponent<Image>();
            image.RaycastTarget = false;
            image.Enabled = false;
            TextureAssetManager.Instance.AsyLoadAtlasTexture(AtlasConst.AtlasName.A_UI, AtlasConst.TextureName.Coin, sp =>
            {
                if (image.Alive()) image.Sprite = sp;
            }, false);
            var coin = obj.AddComponent<CoinShower>();
            // each coin leaves a little apart from the others and swings out on its own side of the straight line
            var spread = (i - (Coins - 1) / 2f) * 34;
            coin.from = new Vector2(start.X + spread, start.Y + MathF.Abs(spread) * 0.4f);
            coin.to = new Vector2(end.X, end.Y);
            var mid = (coin.from + coin.to) / 2;
            var across = Vector2.Normalize(new Vector2(-(coin.to - coin.from).Y, (coin.to - coin.from).X) + new Vector2(1e-4f, 0));
            coin.bend = mid + across * (160 + 70 * i) * (i % 2 == 0 ? 1 : -0.6f);
            coin.age = -i * Stagger;
            coin.counter = bar;
            obj.Transform.Position = new Vector3(coin.from, 0);
        }
    }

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
        if (counter.Alive()) CounterPulse.Kick(counter);
        Destroy(GameObject);
    }
}

/// <summary>A short swell of a HUD counter, felt each time something lands in it.</summary>
public sealed class CounterPulse : Behaviour
{
    private const float Length = 0.16f;
    private const float Swell = 0.14f;

    private float age = Length;

    public static void Kick(Transform counter)
    {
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
