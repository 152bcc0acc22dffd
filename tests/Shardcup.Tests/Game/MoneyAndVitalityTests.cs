using Shardcup.Platform;
using Shardcup.Tests.Gameplay;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Database;

namespace Shardcup.Tests.Game;

public class MoneyAndVitalityTests
{
    [Theory]
    [InlineData("2026-01-31T10:00:00", "2026-02-01T09:00:00", true)]   // day smaller, month larger
    [InlineData("2023-12-31T23:00:00", "2024-01-01T00:10:00", true)]   // only the year grows
    [InlineData("2026-03-10T08:00:00", "2026-03-15T08:00:00", true)]
    [InlineData("2026-03-15T08:00:00", "2026-03-15T23:59:00", false)]  // same date, later hour
    [InlineData("2026-02-01T08:00:00", "2026-01-15T08:00:00", true)]   // clock set back: the day grows
    [InlineData("2026-03-15T08:00:00", "2026-02-10T08:00:00", false)]  // clock set back: nothing grows
    public void IsOneDay_compares_day_month_and_year_separately(string stored, string now, bool expected)
    {
        using var run = new GameRun();
        var clock = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        run.Engine.Clock.Override = () => clock;
        Settings.SetString("DateTime", stored);
        Assert.Equal(expected, GameTools.IsOneDay());
        // the check leaves the date to its caller, who stores it once the refill is saved; a date far ahead
        // (the last case) is put back to now without a refill
        var ahead = !expected && DateTime.Parse(stored, System.Globalization.CultureInfo.InvariantCulture) - clock > TimeSpan.FromHours(48);
        Assert.Equal(ahead ? now : stored, Settings.GetString("DateTime"));
        GameTools.SetTime();
        Assert.False(GameTools.IsOneDay()); // a second test on the same date finds nothing new
    }

    [Theory]
    [InlineData("9999-12-31T00:00:00", "2026-03-10T08:00:00", true)]
    [InlineData("2026-03-12T08:00:01", "2026-03-10T08:00:00", true)]   // just over 48 hours ahead
    [InlineData("2026-03-12T08:00:00", "2026-03-10T08:00:00", false)]  // exactly 48 hours: kept
    [InlineData("2026-03-11T23:00:00", "2026-03-10T08:00:00", false)]  // a day ahead: kept
    public void A_stored_date_far_ahead_is_replaced_by_now_without_a_refill_so_the_next_day_refills(string stored, string now, bool replaced)
    {
        using var run = new GameRun();
        var clock = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        run.Engine.Clock.Override = () => clock;
        Settings.SetString("DateTime", stored);
        Assert.False(GameTools.IsOneDay());
        Assert.Equal(replaced ? now : stored, Settings.GetString("DateTime"));
        Assert.Equal(replaced, run.Log.Any(l => l.Contains("hours ahead of now")));
        clock = clock.AddDays(replaced ? 1 : 3);
        Assert.True(GameTools.IsOneDay());
    }

    [Fact]
    public void A_pinned_clock_near_the_end_of_time_stops_there_instead_of_throwing()
    {
        var elapsed = 0.0;
        var clock = new GameClock(new DateTime(9998, 12, 31, 23, 59, 58), () => elapsed);
        foreach (var seconds in new[] { 1.0, 3.0e7, 3.2e7, 1e12, double.MaxValue })
        {
            elapsed = seconds;
            Assert.True(clock.Now <= DateTime.MaxValue && clock.Now >= new DateTime(9998, 12, 31, 23, 59, 58), $"{seconds}");
        }
        Assert.Equal(DateTime.MaxValue, clock.Now);
    }

    [Theory]
    [InlineData("")]                       // first start: the date is stored, no refill
    [InlineData("10/03/2026 08:00:00")]     // a culture's own format from an older build: unreadable, a first start
    [InlineData("garbage")]
    public void A_first_start_or_an_unreadable_date_stores_now_and_refills_nothing(string stored)
    {
        using var run = new GameRun();
        var now = new DateTime(2026, 3, 10, 8, 0, 0);
        run.Engine.Clock.Override = () => now;
        if (stored.Length > 0) Settings.SetString("DateTime", stored);
        Assert.False(GameTools.IsOneDay());
        Assert.Equal("2026-03-10T08:00:00", Settings.GetString("DateTime"));
    }

    [Fact]
    public void Money_and_vitality_remember_the_value_before_each_change()
    {
        using var run = new GameRun();
        GameTools.PlayerMoney = 120;
        Assert.Equal(100, GameTools.OldMoney);
        GameTools.PlayerVit = GameTools.PlayerVit - 5;
        Assert.Equal(30, GameTools.OldVit);
        Assert.Equal(25, Player.GetEntity(0).f_vit);
    }

    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(2_000_000_000, 2_000_000_000, int.MaxValue)]
    [InlineData(100, 25, 125)]
    [InlineData(100, -25, 75)]
    public void Money_gains_stop_at_the_top_of_the_int_range(int money, int gain, int expected)
    {
        using var run = new GameRun();
        GameTools.PlayerMoney = money;
        GameTools.AddMoney(gain);
        Assert.Equal(expected, GameTools.PlayerMoney);
        Assert.Equal(money, GameTools.OldMoney);
    }

    [Theory]
    [InlineData(0, false)]             // no vitality left
    [InlineData(1, true)]              // just short of full: up to full, no further
    [InlineData(0, true)]              // already full
    [InlineData(int.MaxValue, false)]  // a huge count: the addition saturates, then the cap holds
    public void An_advert_tops_vitality_up_by_the_table_never_past_the_days_full(int value, bool belowFull)
    {
        using var run = new GameRun();
        var vitality = Vitality.GetEntity(0);
        var start = belowFull ? vitality.f_initial - value : value;
        GameTools.PlayerVit = start;
        GameTools.AddAdvertVit();
        Assert.Equal(Math.Min((long)start + vitality.f_tvnumber, vitality.f_initial), GameTools.PlayerVit);
        Assert.Equal(start, GameTools.OldVit);
    }

    [Fact]
    public void Throws_at_the_richest_money_keep_it_there_through_a_save()
    {
        using var level = new LevelRun(beforeLevel: _ => Player.GetEntity(0).f_money = int.MaxValue - 1);
        level.Flick(1, 600, 6);
        level.Seconds(3);
        Assert.Equal(int.MaxValue, Player.GetEntity(0).f_money);
        level.Engine.Quit();
        level.Engine.Dispose();
        using var again = new GameRun(level.DataDir);
        Assert.Equal(int.MaxValue, Player.GetEntity(0).f_money);
    }
}
