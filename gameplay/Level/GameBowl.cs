using System.Numerics;
using Shardcup.Platform;
using Shardcup.Platform.Tweening;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.Level;

/// <summary>
/// A throwable bowl on the table: a quick upward flick that starts on it throws it; it flies in fixed steps,
/// slows, shrinks towards the far edge, then pays, and breaks into chips. Its level owns every tuning value.
/// </summary>
public partial class GameBowl : Behaviour, IColliderPointerHandler
{
    private const string VibrateKey = "VT";

    /// <summary>Bowls created for the current round.</summary>
    [PerRun] public static partial int BowlCount { get; set; }
    /// <summary>Finished flights of the current round.</summary>
    [PerRun] public static partial int ThrowCount { get; set; }

    /// <summary>0 none, 1 pop, 2 peek (the default), 3 nope, 4 plain vibration.</summary>
    public static int VibrateType
    {
        get => Settings.GetInt(VibrateKey, 2);
        set
        {
            Settings.SetInt(VibrateKey, value);
            Utilities.PlayerSettings.Save();
        }
    }

    [ContentField] public SpriteRenderer? lightPic;
    internal SpriteRenderer? bowlPic;
    internal Transform? parent;
    public BlowState state;
    public BlowState lastState;
    internal Vector2 oldPos;
    internal Vector2 curPos;
    internal Vector3 tempPos;
    internal Vector2 dir;
    internal float speed;
    internal float initialSpeed;
    internal float fallTime;
    internal float curFlyTime;
    internal float maxLength;
    /// <summary>While dragging, when the flick started; once judged, its duration. A double: the clock is absolute.</summary>
    internal double dragTime;
    private BlowState pressState;
    private int pressLayer;
    public Game? Owner;
    internal int oldLayer;
    internal Tween? lightAnima;
    /// <summary>The held and flying looks, on a child made at the first press; none once the bowl has broken.</summary>
    internal BowlLook? look;

    /// <summary>Prepares a bowl the level has just placed in its cell; does nothing without an owner.</summary>
    public void Init()
    {
        if (Owner is null) return;
        bowlPic = GetComponent<SpriteRenderer>();
        if (bowlPic is not null) bowlPic.SortingOrder = 3;
        var breakable = GetComponent<BreakableSprite>();
        // until the skin's picture arrives the bowl breaks as the picture of its asset
        if (breakable is not null) breakable.Shape = bowlPic?.Sprite;
        TextureAssetManager.Instance.AsyLoadAtlasTexture(AtlasConst.AtlasName.A_Level, Owner.SkinName, sp =>
        {
            if (bowlPic.Alive()) bowlPic.Sprite = sp;
            if (breakable.Alive()) breakable.Shape = sp;
        }, false);
        var p = Transform.Position;
        curPos = oldPos = new Vector2(p.X, p.Y);
        state = BlowState.Idle;
        fallTime = Owner.FallTime;
        oldLayer = bowlPic?.SortingOrder ?? 3;
        tempPos = p;
        parent = Transform.Parent;
        SetMaxLength();
    }

    public void InitLight()
    {
        if (Owner is null) return;
        TextureAssetManager.Instance.AsyLoadAtlasTexture(AtlasConst.AtlasName.A_Level, Owner.LightName, sp =>
        {
            if (lightPic.Alive()) lightPic.Sprite = sp;
        }, false);
        PlayLight();
    }

    public void SetDisable()
    {
        lastState = state;
        state = BlowState.Disable;
    }

    public void SetEnable()
    {
        if (state == BlowState.Disable) state = lastState;
    }

    public void RestPos()
    {
        if (Owner is null) return;
        state = BlowState.Idle;
        curFlyTime = 0;
        Transform.LocalScale = Vector3.One;
        Transform.LocalPosition = Vector3.Zero;
        if (bowlPic.Alive()) bowlPic.SortingOrder = oldLayer;
        if (look.Alive()) look.Settle();
    }

    public void Hide(float time) => StartCoroutine(HidePic(time));

    /// <summary>The scale falls from 1 on the cell to 2/3 on the far line, three cell-to-line distances away.</summary>
    private void SetMaxLength()
    {
        if (Owner is null || parent is null) return;
        maxLength = MathF.Abs(3 * (Owner.Limit.Top - parent.Position.Y));
    }

    private void PlayLight()
    {
        if (!lightPic.Alive()) return;
        lightPic.Enabled = true;
        ResetColor();
        lightAnima = lightPic.FadeTo(0, 0.75f).Loops(-1, LoopMode.Yoyo);
    }

    private void ResetColor()
    {
        if (lightPic.Alive()) lightPic.Color = lightPic.Color.WithAlpha(1);
    }

    private void HideLight()
    {
        if (lightAnima is not null)
        {
            lightAnima.Kill();
            lightAnima = null;
        }
        if (lightPic.Alive()) lightPic.Enabled = false;
    }

    public override void OnDestroy()
    {
        if (Owner is null) return;
        StopAllCoroutines();
        HideLight();
        AssetCatalogue.Current.ReleaseInstance(GameObject);
    }
}
