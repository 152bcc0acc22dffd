using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Game.Behaviours;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// A skin tile that can be bought now glows behind and its price swells a little, slowly. The glow stays, still,
/// when the player asks for reduced motion or while a panel covers the screen; the tile's own rectangle, which
/// the pointer aims at, never changes.
/// </summary>
public sealed class AffordablePulse : Behaviour
{
    private const float Period = 1.8f;
    private const float StillAlpha = 0.75f;

    private Image? glow;
    private Transform? price;
    private bool on;
    private float clock;

    /// <summary>The glow's picture behind the tile, while it is there.</summary>
    internal Image? Glow => glow.Alive() && glow.GameObject.ActiveSelf ? glow : null;

    public void Set(bool affordable, Text? priceTxt)
    {
        on = affordable;
        price = priceTxt.Alive() ? priceTxt.Transform : null;
        if (on && !glow.Alive()) glow = MakeGlow();
        if (glow.Alive()) glow.GameObject.SetActive(on);
        if (!on && price is not null) price.LocalScale = Vector3.One;
        Show();
    }

    private Image? MakeGlow()
    {
        if (Transform.Parent is not { } parent) return null;
        var obj = new GameObject("buyGlow", rectTransform: true);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.RectTransform!.SetSize(((RectTransform)Transform).Size * 1.6f);
        obj.RectTransform.LocalPosition = Transform.LocalPosition;
        // first among the tiles, so behind every one of them
        obj.Transform.SetSiblingIndex(0);
        var image = obj.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Enabled = false;
        TextureAssetManager.Instance.AsyLoadAtlasTexture(AtlasConst.AtlasName.A_Main, AtlasConst.TextureName.FxGlow, sp =>
        {
            if (image.Alive()) image.Sprite = sp;
        }, false);
        return image;
    }

    public override void Update()
    {
        if (!on) return;
        clock = RoomLife.Tick(clock);
        Show();
    }

    private void Show()
    {
        if (!on || !glow.Alive()) return;
        glow.Enabled = glow.Sprite is not null;
        if (ReducedMotion.IsOn)
        {
            glow.Color = new Color(1, 0.9f, 0.5f, StillAlpha);
            glow.Transform.LocalScale = Vector3.One;
            if (price is not null) price.LocalScale = Vector3.One;
            return;
        }
        var b = 0.5f - 0.5f * MathF.Cos(clock / Period * MathF.Tau);
        glow.Color = new Color(1, 0.9f, 0.5f, 0.45f + 0.5f * b);
        glow.Transform.LocalScale = new Vector3(0.94f + 0.08f * b, 0.94f + 0.08f * b, 1);
        if (price is not null) price.LocalScale = new Vector3(1 + 0.08f * b, 1 + 0.08f * b, 1);
    }

    public override void OnDestroy()
    {
        if (glow.Alive()) Destroy(glow.GameObject);
    }
}
