using System.Globalization;
using System.Numerics;
using Shardcup.Platform;
using Shardcup.Platform.Tweening;
using Varnel.Shardcup.Database;

/// <summary>
/// The one way money and vitality change, remembering the value before each change so displays can roll
/// from old to new; also the calendar-day test behind the daily refill.
/// </summary>
public static partial class GameTools
{
    [PerRun] public static partial int OldMoney { get; set; }
    [PerRun] public static partial int OldVit { get; set; }
    [PerRun] private static partial TweenSequence? mTxtSequence { get; set; }
    [PerRun] private static partial Action<int, int>? vitalityChanged { get; set; }

    private const string DateTimeKey = "DateTime";

    public static int PlayerMoney
    {
        get => Player.GetEntity(0).f_money;
        set
        {
            var player = Player.GetEntity(0);
            OldMoney = player.f_money;
            player.f_money = value;
        }
    }

    public static int PlayerVit
    {
        get => Player.GetEntity(0).f_vit;
        set
        {
            var player = Player.GetEntity(0);
            OldVit = player.f_vit;
            player.f_vit = value;
            vitalityChanged?.Invoke(OldVit, value);
        }
    }

    /// <summary>Every change made through <see cref="PlayerVit"/>, with the values before and after, for counters that show it.</summary>
    public static event Action<int, int>? VitalityChanged
    {
        add => vitalityChanged += value;
        remove => vitalityChanged -= value;
    }

    /// <summary>
    /// Whether a new calendar day has begun since the stored date. The caller stores the new date with
    /// <see cref="SetTime"/> once the refill it grants is saved, so that a crash in between can only repeat
    /// the refill, never lose it.
    /// </summary>
    public static bool IsOneDay()
    {
        if (Settings.GetString(DateTimeKey, "") == "") SetTime();
        var now = Engine.Current.Clock.Now;
        var stored = Settings.GetString(DateTimeKey, Format(now));
        if (!TryParse(stored, out var saved))
        {
            // an unreadable date counts as a first start: no refill, and the date is stored afresh
            Log.Warning($"Stored date '{stored}' could not be read; counting this as a first start");
            SetTime();
            return false;
        }
        var now2 = Engine.Current.Clock.Now;
        Log.Info(Format(saved) + "   @@@@@");
        if (now2.Day - saved.Day > 0 || now2.Month - saved.Month > 0 || now2.Year - saved.Year > 0)
        {
            Log.Info("》》》 时间到了  》》》》");
            return true;
        }
        if (saved - now2 > FutureDateLimit)
        {
            // a date from a clock that was far ahead would hold the refill back until that day comes round
            Log.Warning($"Stored date {Format(saved)} is more than {FutureDateLimit.TotalHours:0} hours ahead of now; replaced by now, without a refill");
            SetTime();
        }
        return false;
    }

    private static readonly TimeSpan FutureDateLimit = TimeSpan.FromHours(48);

    /// <summary>Adds to a count without wrapping round: a gain past the int range stops at its end.</summary>
    public static int Plus(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);

    /// <summary>A gain (or a cost, when negative) of money that stops at the int range.</summary>
    public static void AddMoney(int amount) => PlayerMoney = Plus(PlayerMoney, amount);

    /// <summary>What a watched rewarded advert gives: the table's top-up, never past the day's full vitality.</summary>
    public static void AddAdvertVit() => PlayerVit = VitAfterAdvert();

    /// <summary>The vitality a watched rewarded advert would leave the player with now.</summary>
    public static int VitAfterAdvert()
    {
        var vitality = Vitality.GetEntity(0);
        return Math.Min(Plus(PlayerVit, vitality.f_tvnumber), vitality.f_initial);
    }

    /// <summary>Stores the local date and time in an invariant round-trip form and saves the settings at once.</summary>
    public static void SetTime()
    {
        Settings.SetString(DateTimeKey, Format(Engine.Current.Clock.Now));
        Settings.Save();
    }

    private static string Format(DateTime time) => time.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture);

    private static bool TryParse(string text, out DateTime time) =>
        DateTime.TryParseExact(text, "yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    public static void InitTxtAnimation()
    {
        mTxtSequence = Tweens.Sequence().SetAutoKill(false);
    }

    /// <summary>Rolls the number shown in <paramref name="txt"/> from one value to another.</summary>
    public static void PlayTxtAnimation(Text txt, int oldNum, int newNum, float time)
    {
        if (mTxtSequence is null || !mTxtSequence.IsActive) InitTxtAnimation();
        float value = oldNum;
        var tween = Tweens.To(() => value, v =>
        {
            value = v;
            if (txt.Alive()) txt.Content = ((int)MathF.Floor(v)).ToString(CultureInfo.InvariantCulture);
        }, newNum, time);
        mTxtSequence!.Append(tween);
    }

    /// <summary>Size of a renderer's sprite in world units: the sprite's bounds times the renderer's world scale.</summary>
    public static Vector2 GetSpriteRanderSize(SpriteRenderer? sr)
    {
        if (!sr.Alive() || sr.Sprite is null) return Vector2.Zero;
        var size = sr.Sprite.BoundsSize;
        var scale = sr.Transform.LossyScale;
        return new Vector2(size.X * scale.X, size.Y * scale.Y);
    }
}
