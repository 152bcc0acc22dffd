using Shardcup.Tests.Support;
using Xunit.Abstractions;

namespace Shardcup.Tests.Soak;

/// <summary>Round after round of quick play with adverts refilling vitality: nothing piles up and every coin adds up.</summary>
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
        foreach (var r in rounds) Assert.True(r.Money == r.ExpectedMoney, $"round {r.Round}: money {r.Money}, expected {r.ExpectedMoney} after {r.Breaks} breaks");
        Assert.Equal(9 * Rounds, rounds[^1].Breaks);

        // pools and caches may fill until every kind of screen has been seen once: the vitality panel, loaded
        // for the first advert, stays loaded (hidden) from then on, and the sound pool reaches its working size
        var settled = rounds.First(r => r.Adverts > 0);
        foreach (var r in rounds.Where(r => r.Round > settled.Round))
        {
            Assert.True(r.LiveObjects <= settled.LiveObjects, $"round {r.Round}: {r.LiveObjects} live objects, {settled.LiveObjects} after warm-up");
            Assert.True(r.LiveHandles <= settled.LiveHandles, $"round {r.Round}: {r.LiveHandles} live handles, {settled.LiveHandles} after warm-up");
            Assert.True(r.LoadedAssets <= settled.LoadedAssets, $"round {r.Round}: {r.LoadedAssets} loaded assets, {settled.LoadedAssets} after warm-up");
            Assert.True(r.CachedTextures <= settled.CachedTextures, $"round {r.Round}: {r.CachedTextures} cached textures, {settled.CachedTextures} after warm-up");
            Assert.True(r.AudioSources <= settled.AudioSources, $"round {r.Round}: {r.AudioSources} audio sources, {settled.AudioSources} after warm-up");
        }
        var memoryGrowth = (double)rounds[^1].ManagedBytes / settled.ManagedBytes - 1;
        Assert.True(memoryGrowth < 0.10, $"managed memory grew {memoryGrowth:P1} from round {settled.Round} to round {Rounds - 1}");
    }
}
