using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.Behaviours;

/// <summary>
/// The Play button breathes: a warm glow swells behind it and its label with it. The button's own rectangle,
/// which the pointer and the scripts aim at, keeps its size.
/// </summary>
public class Breathe : Behaviour
{
    private const float Period = 2.4f;

    private Transform? label;
    private Image? glow;
    private float clock;

    /// <summary>Sets a button breathing; its first text child is the label that swells.</summary>
    public static void Start(Button button)
    {
        var breathe = button.GameObject.GetComponent<Breathe>() ?? button.GameObject.AddComponent<Breathe>();
        breathe.label = button.GameObject.GetComponentInChildren<Text>()?.Transform;
        if (button.Transform.Parent is not { } parent || breathe.glow.Alive()) return;
        var obj = new GameObject("breath", rectTransform: true);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rect = obj.RectTransform!;
        rect.SetSize(((RectTransform)button.Transform).Size * new Vector2(1.25f, 1.9f));
        rect.LocalPosition = button.Transform.LocalPosition;
        var glow = breathe.glow = obj.AddComponent<Image>();
        glow.RaycastTarget = false;
        glow.Enabled = false;
        TextureAssetManager.Instance.AsyLoadAtlasTexture(AtlasConst.AtlasName.A_Main, AtlasConst.TextureName.FxGlow, sp =>
        {
            if (glow.Alive()) glow.Sprite = sp;
        }, false);
        // drawn just before the button, so behind it; the buttons keep their order among themselves
        obj.Transform.SetSiblingIndex(button.Transform.GetSiblingIndex());
    }

    public override void Update()
    {
        clock = RoomLife.Tick(clock);
        var b = 0.5f - 0.5f * MathF.Cos(clock / Period * MathF.Tau);
        if (label.Alive()) label.LocalScale = new Vector3(1 + 0.05f * b, 1 + 0.05f * b, 1);
        if (!glow.Alive()) return;
        glow.Enabled = glow.Sprite is not null;
        glow.Color = new Color(1, 1, 1, 0.25f + 0.4f * b);
        glow.Transform.LocalScale = new Vector3(0.9f + 0.12f * b, 0.9f + 0.12f * b, 1);
    }
}
