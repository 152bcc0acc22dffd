using Shardcup.Tests.Support;
using Xunit.Abstractions;

namespace Shardcup.Tests.Soak;

/// <summary>Round after round of quick play with adverts refilling vitality: nothing piles up and every coin adds up.</summary>
[Collection(WholeProcess.Name)]
public class SoakTests(ITestOutputHelper output)
{
    private const int Rounds = 20;

    [Fact]
    public void Twenty_rounds_leave_nothing_behind_and_the_money_adds_up()
    {
        using var driver = new SoakDriver(TestTemp.NewDir("shardcup-soak-"));
        var rounds = Enumerable.Range(0, Rounds).Select(driver.PlayRound).ToList();

        foreach (var r in rounds) output.WriteLine(r.ToString());
        Assert.Empty(driver.Errors);
        Assert.True(driver.Adverts >= 2, $"only {driver.Adverts} adverts watched: vitality should have run out and been refilled");
        Assert.True(driver.MainScreenVisits >= 2, $"only {driver.MainScreenVisits} visits to the main screen");
        foreach (var r in rounds) Assert.True(r.Money == r.ExpectedMoney, $"round {r.Round}: money {r.Money}, expected {r.ExpectedMoney} after {r.Breaks} breaks");
        Assert.Equal(9 * Rounds, rounds[^1].Breaks);

        // pools and caches may fill until every kind of screen has been seen once (the vitality panel stays loaded
        // after the first advert, the sound pool reaches its working size); after that nothing may pile up
        foreach (var (what, of) in new (string, Func<SoakRound, long>)[]
                 {
                     ("live objects", r => r.LiveObjects), ("live handles", r => r.LiveHandles), ("loaded assets", r => r.LoadedAssets),
                     ("cached textures", r => r.CachedTextures), ("audio sources", r => r.AudioSources),
                 })
            Assert.True(SoakDriver.Growth(rounds, of) <= 0, $"{what} grew by {SoakDriver.Growth(rounds, of)} from round {SoakDriver.Settled(rounds).Round} on");
        var memoryGrowth = SoakDriver.MemoryGrowth(rounds);
        Assert.True(memoryGrowth < 0.10, $"the managed memory floor grew {memoryGrowth:P1}");
    }
}
