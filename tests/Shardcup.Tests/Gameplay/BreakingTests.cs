namespace Shardcup.Tests.Gameplay;

using Game = Varnel.Shardcup.Game.Level.Game;

/// <summary>How many chips a bowl breaks into and how hard they fly apart, by throw speed, on a level of each case's own.</summary>
public sealed class BreakingTests : IDisposable
{
    private readonly LevelRun run = new();
    private readonly Game level;

    public BreakingTests()
    {
        level = run.Level;
        level.MinSpeed = 4;
        level.MaxSpeed = 13;
        level.MinChipCount = 6;
        level.MaxChipCount = 15;
        level.MinForce = 0.01f;
        level.MaxForce = 0.05f;
    }

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(4f, 3, 6)]      // lowest third
    [InlineData(6.9f, 3, 6)]
    [InlineData(7f, 7, 10)]     // a third of the way up
    [InlineData(10f, 11, 15)]
    [InlineData(13f, 11, 15)]   // the top speed
    [InlineData(40f, 11, 15)]
    [InlineData(1f, 3, 6)]      // below the range counts as its bottom
    public void The_banded_count_falls_in_the_speeds_third_of_the_range(float speed, int lo, int hi)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < 400; i++) seen.Add(level.GetBowlChipCount(speed, false));
        Assert.All(seen, n => Assert.InRange(n, lo, hi));
        Assert.True(seen.Count >= hi - lo, $"only {string.Join(",", seen)}"); // and it does vary
    }

    [Fact]
    public void The_top_band_is_cut_to_the_largest_count()
    {
        level.MaxChipCount = 12;
        for (var i = 0; i < 200; i++) Assert.InRange(level.GetBowlChipCount(13, false), 11, 12);
    }

    [Theory]
    [InlineData(4f, 6)]        // the smallest count at the slowest throw
    [InlineData(13f, 15)]      // the largest at the fastest
    [InlineData(8.5f, 11)]     // half-way: 10.5 rounds half up
    [InlineData(99f, 15)]
    [InlineData(0f, 6)]
    public void The_linear_count_runs_from_the_smallest_to_the_largest_count(float speed, int count) =>
        Assert.Equal(count, level.GetBowlChipCount(speed, true));

    [Theory]
    [InlineData(8.5f, 0.03f)]
    [InlineData(2f, 0.01f)]
    [InlineData(4f, 0.01f)]
    [InlineData(13f, 0.05f)]
    [InlineData(30f, 0.05f)]
    public void The_split_force_grows_with_speed_between_its_two_ends(float speed, float force) =>
        Assert.Equal(force, level.GetCurSolidForce(speed), 5);
}
