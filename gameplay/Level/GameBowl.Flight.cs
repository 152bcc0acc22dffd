using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Shardcup.Platform;
using Shardcup.Platform.Tweening;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Utilities;

namespace Varnel.Shardcup.Game.Level;

// The flight, in fixed steps so its reach does not depend on the frame rate, and its end: the throw is
// counted, heard, felt, paid and broken. Nothing here allocates per step.
public partial class GameBowl
{
    /// <summary>Breaking sounds per skin type; harder throws pick the later ones.</summary>
    internal static readonly int[][] BowlSounds = [[1, 2, 3], [4, 5, 6], [7, 8, 9, 10]];

    private const float GroupDelay = 0.5f;
    private const float ChipsStay = 1.5f;
    private const float ChipFade = 0.5f;

    public override void FixedUpdate()
    {
        if (Owner is null || state != BlowState.Fly) return;
        SetCurScale();
        if (!(curFlyTime <= fallTime) || IsCheckOverLimit())
        {
            EndFlight();
            return;
        }
        MoveBowl();
        curFlyTime += Time.FixedDeltaTime;
    }

    private void SetCurScale()
    {
        if (parent is null) return;
        var d = MathF.Abs(Transform.Position.Y - parent.Position.Y);
        var k = (maxLength - d) / maxLength;
        Transform.LocalScale = new Vector3(k, k, 0);
    }

    private bool IsCheckOverLimit() =>
        Transform.Position.Y + GameTools.GetSpriteRanderSize(bowlPic).Y / 2 > Owner!.Limit.Top;

    private void MoveBowl()
    {
        var step = Time.FixedDeltaTime;
        speed = MathF.Max(speed - Owner!.SpeedDamp * step, 0);
        speed = MathF.Min(Owner.MaxSpeed, speed);
        Transform.Translate(new Vector3(dir.X * speed * step, dir.Y * speed * step, 0));
    }

    /// <summary>
    /// How long this flight will last, from where it is now: its steps played ahead on copies of its values, as
    /// <see cref="FixedUpdate"/> plays them. The looks use it to bring the bowl's picture down where it breaks.
    /// </summary>
    internal float PlanFlight()
    {
        if (Owner is null || parent is null || !(maxLength > 0)) return fallTime;
        var step = Time.FixedDeltaTime;
        if (!(step > 0)) return fallTime;
        var at = Transform.Position;
        var pace = speed;
        var flown = curFlyTime;
        var cellY = parent.Position.Y;
        var halfAtFull = (bowlPic?.Sprite?.BoundsSize.Y ?? 0) * parent.LossyScale.Y / 2;
        for (var i = 0; i < 100_000; i++)
        {
            var k = (maxLength - MathF.Abs(at.Y - cellY)) / maxLength;
            if (!(flown <= fallTime) || at.Y + halfAtFull * k > Owner.Limit.Top) return flown;
            pace = MathF.Min(Owner.MaxSpeed, MathF.Max(pace - Owner.SpeedDamp * step, 0));
            at += new Vector3(dir.X * pace * step, dir.Y * pace * step, 0);
            flown += step;
        }
        return flown;
    }

    private void EndFlight()
    {
        StartCoroutine(ThrowBowl());
        playSound(Owner!.SkinType, initialSpeed);
        state = BlowState.None;
        FinishFly();
    }

    private IEnumerator ThrowBowl()
    {
        ThrowCount++;
        yield return new WaitForSeconds(GroupDelay);
        if (Owner.Alive() && ThrowCount == Owner.GridCount * Owner.ResetCount) Owner.RestGame();
    }

    private void FinishFly()
    {
        var owner = Owner!;
        var p = Transform.Position;
        var at = new Vector2(p.X, p.Y);
        // the chips are cut from the bowl's own picture, so the look that stood in for it goes first
        if (look.Alive()) look.Drop();
        look = null;
        VibrateTest(owner.ShakeStrength(initialSpeed));
        var pay = Skin.GetEntity(owner.SkinType).f_money;
        // the coins hold their pay back from the counter's figure until they land in it, and the "+pay" waits for the first
        Pay(pay, CoinShower.FirstLanding(pay));
        CoinShower.FromWorld(Transform.Position, pay);
        UIManager.Instance.GetUI<Gamepanel>(PanelName.GamePanel)?.ChangeUI(true, false);
        // chips are copies of this object: they must not inherit the smoothing
        EngineObject.DestroyImmediate(GetComponent<MotionInterpolator>());
        EngineObject.DestroyImmediate(GetComponent<MotionInterpolatorUpdater>());
        if (GetComponent<Collider2D>() is { } shape) shape.Enabled = true;
        if (GetComponent<Rigidbody2D>() is { } body) body.BodyType = BodyType.Dynamic;
        if (GetComponent<SplitForce>() is { } split) split.ForcePerSolidPixel = owner.GetCurSolidForce(initialSpeed);
        IReadOnlyList<GameObject> chips = [];
        if (GetComponent<Fracturer>() is { } fracturer)
        {
            fracturer.MaxFracturePoints = owner.GetBowlChipCount(initialSpeed, false);
            chips = fracturer.Fracture();
        }
        owner.Impact(this, at, initialSpeed, chips);
        owner.ClearChips(ChipsStay);
    }

    /// <summary>Every throw pays; without a free floating text the money is still credited, only not shown.</summary>
    private static void Pay(int money, float showAfter)
    {
        var text = MoneyTxtManager.Instance.GetMoneyTxt();
        if (text.Alive()) text.ChangeTxt(money, showAfter);
        else GameTools.AddMoney(money);
    }

    /// <summary>The player's pattern (none for 0), at a size set by the throw.</summary>
    private static void VibrateTest(float size)
    {
        switch (VibrateType)
        {
            case 1: Vibration.Play(VibrationPattern.Pop, size); break;
            case 2: Vibration.Play(VibrationPattern.Peek, size); break;
            case 3: Vibration.Play(VibrationPattern.Nope, size); break;
            case 4: Vibration.Play(VibrationPattern.Plain, size); break;
        }
    }

    private void playSound(int type, float _speed)
    {
        if (Owner is null) return;
        var name = BowlSoundName(type, _speed, Owner.MinSpeed, Owner.MaxSpeed);
        // heard where it breaks
        if (name is not null) AudioManager.Instance?.PlaySound(name, false, false, true, 1, Owner.PanAt(Transform.Position.X));
    }

    /// <summary>The breaking sound of a skin for a throw speed: the slowest throw plays the first, the fastest the last.</summary>
    private static readonly CompositeFormat BowlSoundFormat = CompositeFormat.Parse(AudioConst.SoundConst.Bowl);

    internal static string? BowlSoundName(int type, float speed, float minSpeed, float maxSpeed)
    {
        if (type < 0 || type >= BowlSounds.Length) return null;
        var candidates = BowlSounds[type];
        var n = candidates.Length;
        var i = Math.Clamp((int)(n * (speed - minSpeed) / (maxSpeed - minSpeed)), 0, n - 1);
        return string.Format(CultureInfo.InvariantCulture, BowlSoundFormat, candidates[i]);
    }

    /// <summary>A chip waits, fades out and goes.</summary>
    public IEnumerator HidePic(float time)
    {
        yield return new WaitForSeconds(time);
        var picture = GetComponent<Renderer>();
        if (picture is null)
        {
            Destroy(GameObject);
            yield break;
        }
        picture.FadeTo(0, ChipFade).OnComplete(() => Destroy(GameObject));
    }
}
