using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.UI;

/// <summary>
/// A bowl of the canvas table: follows the pointer while dragged, held on the screen; once wholly above the
/// table it flies on with the movement of its last frame, shrinking with distance, until its time is up or
/// it reaches the screen's edge.
/// </summary>
public partial class Bowl : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [PerRun] public static partial int BowlCount { get; set; }
    [PerRun] public static partial int ThrowCount { get; set; }

    private Image? bowlPic;
    private Transform? parent;
    private BlowState state = BlowState.Idle;
    private Vector2 oldPos;
    private Vector2 curPos;
    private Vector2 dir;
    private float speed;
    private float fallTime;
    private float curFlyTime;
    private float maxLength;

    public LevelGame? Owner;

    internal BlowState State => state;
    internal float Speed => speed;

    // the owner is set after the component is added, so the picture is asked for only at start
    public override void Start()
    {
        Init();
        parent = Transform.Parent;
        maxLength = (Screen.Width - CellY) * 4;
    }

    public void Init()
    {
        bowlPic = GetComponent<Image>();
        var skin = Owner.Alive() ? Owner.SkinName : "";
        TextureAssetManager.Instance.AsyLoadAtlasTexture(AtlasConst.AtlasName.A_Level, skin, sprite =>
        {
            if (!bowlPic.Alive()) return;
            bowlPic.Sprite = sprite;
            bowlPic.SetNativeSize();
        }, false);
        state = BlowState.Idle;
        fallTime = 0.8f;
    }

    /// <summary>Back on its cell, waiting, full size.</summary>
    public void RestPos()
    {
        state = BlowState.Idle;
        curFlyTime = 0;
        Transform.LocalScale = Vector3.One;
        Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>A pause lets go of a dragged bowl: it goes back to its cell, waiting, and the drag's later events do nothing.</summary>
    public void CancelDrag()
    {
        if (state == BlowState.Drag) RestPos();
    }

    private float CellY => parent?.Position.Y ?? Transform.Parent?.Position.Y ?? 0;
    private Vector2 Position => new(Transform.Position.X, Transform.Position.Y);
    private Vector2 Size => GameObject.RectTransform?.Rect is { } r ? new Vector2(r.Width, r.Height) : Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (state != BlowState.Idle) return;
        curPos = oldPos = Position;
        state = BlowState.Drag;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (state != BlowState.Drag) return;
        Transform.Position = new Vector3(eventData.Position, 0);
        AmendPos();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (state != BlowState.Drag) return;
        if (Owner.Alive() && Owner.CheckBlowNoOverlap(this)) state = BlowState.Fly;
        else RestPos();
    }

    /// <summary>Keeps the whole bowl on the screen.</summary>
    private void AmendPos()
    {
        var p = Position;
        var half = Size / 2;
        if (p.X - half.X < 0) p.X = half.X;
        else if (p.X + half.X > Screen.Width) p.X = Screen.Width - half.X;
        if (p.Y - half.Y < 0) p.Y = half.Y;
        else if (p.Y + half.Y > Screen.Height) p.Y = Screen.Height - half.Y;
        Transform.Position = new Vector3(p, 0);
    }

    // the flight is stepped with the frame time, not in fixed steps
    public override void Update()
    {
        if (state == BlowState.Drag)
        {
            CheckSpeedAndDir();
            if (Owner.Alive() && Owner.CheckBlowNoOverlap(this))
            {
                Log.Info($"Canvas bowl takes off at {speed:0.##} px a frame");
                state = BlowState.Fly;
            }
        }
        else if (state == BlowState.Fly)
        {
            SetCurScale();
            if (curFlyTime > fallTime || CheckIsOvertop())
            {
                ThrowCount++;
                if (ThrowCount >= BowlCount) Owner?.GameFinish();
                state = BlowState.None;
                return;
            }
            MoveBowl();
        }
    }

    private void CheckSpeedAndDir()
    {
        oldPos = curPos;
        curPos = Position;
        var moved = curPos - oldPos;
        speed = moved.Length();
        dir = speed > 0 ? moved / speed : Vector2.Zero;
    }

    /// <summary>Smaller the farther the bowl is from its cell, as if it went away up the table.</summary>
    private void SetCurScale()
    {
        var k = (maxLength - MathF.Abs(Transform.Position.Y - CellY)) / maxLength;
        Transform.LocalScale = new Vector3(k, k, 0);
    }

    /// <summary>Whether the bowl as drawn reaches past an edge of the screen.</summary>
    private bool CheckIsOvertop()
    {
        if (GameObject.RectTransform is not { } rt) return false;
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        return c[0].X < 0 || c[2].X > Screen.Width || c[0].Y < 0 || c[2].Y > Screen.Height;
    }

    private void MoveBowl()
    {
        curPos += dir * speed * Time.DeltaTime * 10;
        Transform.Position = new Vector3(curPos, 0);
        curFlyTime += Time.DeltaTime;
    }
}
