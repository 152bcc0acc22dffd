using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.Level;

// The flick: a press on the bowl, the pointer followed while it moves up quickly, and the throw judged
// when the pointer crosses the drag line or the press ends.
public partial class GameBowl
{
    /// <summary>Less pointer travel than this in one frame counts as standing still (world units).</summary>
    private const float StillDistance = 0.04f;
    private const int TooGentleRow = TextRow.ThrowTooGentle;

    public void OnPointerPress()
    {
        if (Owner is null || (state != BlowState.Idle && state != BlowState.Discontent)) return;
        pressState = state;
        pressLayer = bowlPic.Alive() ? bowlPic.SortingOrder : oldLayer;
        Transform.LocalScale *= 1.1f;
        dragTime = Time.GameTime;
        state = BlowState.Drag;
        // only a bowl that is picked up needs its looks; the others wait on the table as plain pictures
        if (!look.Alive()) look = BowlLook.Attach(this);
        look.Press();
        // a bowl picked up later draws over the chips of earlier throws
        if (bowlPic.Alive()) bowlPic.SortingOrder += ThrowCount + 1;
    }

    /// <summary>
    /// Ends a press without judging it (the pause): the bowl is back as it was before the press, so the
    /// next flick is measured from its own press.
    /// </summary>
    public void CancelPress()
    {
        if (state != BlowState.Drag) return;
        Transform.LocalScale = Vector3.One;
        if (bowlPic.Alive()) bowlPic.SortingOrder = pressLayer;
        state = pressState;
    }

    public void OnPointerHeld()
    {
        if (Owner is null || state != BlowState.Drag) return;
        if (!PointerInWorld(out var m)) return;
        CheckDragMove();
        if (!Owner.CheckPosOverlapDesk(m)) return;
        dragTime = Time.GameTime - dragTime;
        if (!CheckSpeedAndDir())
        {
            Refuse();
            return;
        }
        TakeOff();
        SetSmoothing(true);
    }

    public void OnPointerRelease()
    {
        if (Owner is null || state != BlowState.Drag) return;
        dragTime = Time.GameTime - dragTime;
        if (CheckSpeedAndDir()) TakeOff();
        else Refuse();
    }

    private void TakeOff()
    {
        state = BlowState.Fly;
        if (look.Alive()) look.Thrown();
        HideLight();
        Owner!.HeidGuidance();
        Owner.Whoosh(Transform.Position.X, speed);
        // a flying bowl takes no presses; without its shape the physics need not follow the shrinking
        if (GetComponent<Collider2D>() is { } shape) shape.Enabled = false;
    }

    private void Refuse()
    {
        Transform.LocalScale = Vector3.One;
        state = BlowState.Discontent;
        if (look.Alive()) look.Settle();
        UIManager.Instance.AsyLoadUI(PanelName.HintBox, obj =>
        {
            // a lazy flick of the pad's stick is told about the stick
            var row = DevicePrompt.Row(TooGentleRow, TooGentleRow, TextRow.ThrowTooGentlePad);
            obj.GetComponent<HintBox>()?.ChangeRow(row, true);
        }, null, null);
    }

    private static bool PointerInWorld(out Vector2 point)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            point = default;
            return false;
        }
        var w = camera.ScreenToWorldPoint(new Vector3(Input.PointerPosition, 0));
        point = new Vector2(w.X, w.Y);
        return true;
    }

    /// <summary>
    /// Keeps the flick going while the pointer moves up (or level) far enough each frame; otherwise the
    /// flick starts again from where the pointer is now.
    /// </summary>
    private bool CheckDragMove()
    {
        if (!PointerInWorld(out var m)) return false;
        if (Vector2.Distance(curPos, m) < StillDistance || m.Y < curPos.Y)
        {
            dragTime = Time.GameTime;
            curPos = oldPos = m;
            return false;
        }
        curPos = m;
        return true;
    }

    /// <summary>Turns the flick into a throw speed and direction; false when it was too slow.</summary>
    internal bool CheckSpeedAndDir()
    {
        speed = FlickJudge.Speed(oldPos, curPos, dragTime, Owner!.SpeedFactor, Owner.MaxSpeed);
        if (!FlickJudge.Throws(speed, Owner.MinSpeed)) return false;
        speed = initialSpeed = MathF.Floor(speed);
        var p = Transform.Position;
        dir = Unit(curPos - new Vector2(p.X, p.Y));
        CheckDir(ref dir);
        return true;
    }

    /// <summary>
    /// Whether the flick so far would throw if it were judged now, and how fast: what the flick guide shows.
    /// Reads the flick without touching it, the bowl's speed or its direction.
    /// </summary>
    internal bool PreviewFlick(double now, out float flickSpeed)
    {
        flickSpeed = 0;
        if (Owner is null || state != BlowState.Drag) return false;
        flickSpeed = FlickJudge.Speed(oldPos, curPos, now - dragTime, Owner.SpeedFactor, Owner.MaxSpeed);
        return FlickJudge.Throws(flickSpeed, Owner.MinSpeed);
    }

    /// <summary>
    /// A flight line that would meet a side line before the far edge is turned towards that side's far
    /// corner, pulled in by half a bowl, so the bowl stays on the table. A straight-up line never meets a
    /// side, so it is left alone (treating it as leftward sent a straight flick into the left corner).
    /// </summary>
    internal bool CheckDir(ref Vector2 _dir)
    {
        if (_dir.X == 0 && _dir.Y != 0) return false;
        var w = GameTools.GetSpriteRanderSize(bowlPic).X;
        var limit = Owner!.Limit;
        var p = Transform.Position;
        var side = _dir.X > 0 ? limit.Right : limit.Left;
        var meetY = _dir.Y * (side - p.X) / _dir.X + p.Y;
        if (meetY > limit.Top * Owner.DestinationFactor) return false;
        var target = new Vector2(_dir.X > 0 ? side - 0.55f * w : side + 0.55f * w, limit.Top);
        _dir = Unit(target - new Vector2(p.X, p.Y));
        return true;
    }

    private static Vector2 Unit(Vector2 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }

    private void SetSmoothing(bool on)
    {
        if (GetComponent<MotionInterpolator>() is { } interpolator) interpolator.Enabled = on;
        if (GetComponent<MotionInterpolatorUpdater>() is { } updater) updater.Enabled = on;
    }
}
