using Shardcup.Platform;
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
        Assert.Equal(expected ? now : stored, Settings.GetString("DateTime"));
        Assert.False(GameTools.IsOneDay()); // a second test on the same date finds nothing new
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
}
