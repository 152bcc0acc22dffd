/*
 * Builds a "+N" label with an icon on the counter's canvas and animates it into the counter,
 * purely as decoration. Send creates the objects, fixes the curve's three points and returns the
 * component, whose Update then runs the show from a single age: a swell in place, then the flight.
 * On arrival it sets Landed, which the holder of the returned object can poll, and destroys its
 * own object.
 */
using System.Globalization;
using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Game;
using Varnel.Shardcup.Game.Const;

/// <summary>
/// A vitality gain on its way: "+N" with the vitality icon swells up in the middle of the screen and flies into
/// the counter, which counts it in once it has landed. Only a picture; the record already holds the gain.
/// </summary>
public sealed class VitalityGain : Behaviour
{
    private const float Appear = 0.25f;
    private const float Flight = 0.5f;
    private static readonly Color Green = new(0.72f, 1f, 0.55f, 1f);

    private Vector2 start, end, bend;
    private float age;
    private Text? amount;
    private Transform? target;

    /// <summary>Whether it has reached the counter.</summary>
    public bool Landed { get; private set; }

    /// <summary>Sends a gain to a counter's tally; none when the counter is on no canvas.</summary>
    public static VitalityGain? Send(CounterTally counter, int gain)
    {
        // Looked up before anything is created, so a null return leaves no stray objects behind.
        var host = CanvasOf(counter.Transform);
        if (host is null) return null;
        var obj = new GameObject("gain", rectTransform: true);
        obj.Transform.SetParent(host, worldPositionStays: false);
        obj.RectTransform!.SetSize(new Vector2(300, 110));
        var icon = new GameObject("icon", rectTransform: true);
        icon.Transform.SetParent(obj.Transform, worldPositionStays: false);
        icon.RectTransform!.SetSize(new Vector2(96, 96));
        icon.Transform.LocalPosition = new Vector3(-80, 0, 0);
        var image = icon.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Enabled = false;
        TextureAssetManager.Instance.AsyLoadAtlasTexture(AtlasConst.AtlasName.A_UI, AtlasConst.TextureName.Vit, sp =>
        {
            // The sprite may arrive after the short flight has ended and the icon is gone; until
            // it arrives the image stays disabled.
            if (!image.Alive()) return;
            image.Sprite = sp;
            image.Enabled = true;
        }, false);
        var label = new GameObject("amount", rectTransform: true);
        label.Transform.SetParent(obj.Transform, worldPositionStays: false);
        label.RectTransform!.SetSize(new Vector2(190, 110));
        label.Transform.LocalPosition = new Vector3(60, 0, 0);
        var text = label.AddComponent<Text>();
        text.Content = "+" + gain.ToString(CultureInfo.InvariantCulture);
        text.FontSize = 84;
        text.Wrap = false;
        text.Alignment = TextAlign.MiddleLeft;
        text.Color = Green;
        text.RaycastTarget = false;

        var flyer = obj.AddComponent<VitalityGain>();
        flyer.amount = text;
        flyer.target = counter.Transform;
        flyer.start = new Vector2(Screen.Width / 2f, Screen.Height * 0.56f);
        var to = counter.Transform.Position;
        // Read once here, so a counter that moves during the flight is not followed.
        flyer.end = new Vector2(to.X, to.Y);
        // The control point sits only 15% of the way across but near the counter's height, so the
        // path covers most of its height first and then sweeps sideways.
        flyer.bend = new Vector2(flyer.start.X + (flyer.end.X - flyer.start.X) * 0.15f, flyer.end.Y - 120);
        obj.Transform.Position = new Vector3(flyer.start, 0);
        obj.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1);
        return flyer;
    }

    private static Transform? CanvasOf(Transform t)
    {
        // Starts at the parent, so a canvas on the counter itself does not count; the nearest one
        // above wins.
        for (var at = t.Parent; at is not null; at = at.Parent)
            if (at.GameObject.GetComponent<Canvas>() is not null) return at;
        return null;
    }

    public override void Update()
    {
        // Without this, another Update after landing would clink again.
        if (Landed) return;
        age += Time.UnscaledDeltaTime;
        if (age < Appear)
        {
            // swells up where the advert was
            var k = age / Appear;
            // Starts at 0.4, peaks at 1.04 when k is 0.8 and settles at 1, the scale the flight
            // begins with, so there is no jump.
            var s = 0.4f + 0.8f * (1 - (1 - k) * (1 - k)) - 0.2f * k * k;
            Transform.LocalScale = new Vector3(s, s, 1);
            return;
        }
        // The clamp makes a long frame end exactly on the counter.
        var t = Math.Clamp((age - Appear) / Flight, 0, 1);
        // Squaring gives a slow start: halfway through the time, e is only 0.25.
        var e = t * t;
        var u = 1 - e;
        var p = u * u * start + 2 * u * e * bend + e * e * end;
        Transform.Position = new Vector3(p, 0);
        var scale = 1f - 0.55f * t;
        Transform.LocalScale = new Vector3(scale, scale, 1);
        if (amount.Alive()) amount.Color = Green.WithAlpha(1 - 0.4f * t);
        if (t < 1) return;
        Landed = true;
        if (target.Alive()) CoinShower.Clink(target);
        Destroy(GameObject);
    }
}
