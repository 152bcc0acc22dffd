using System.Numerics;
using Varnel.Shardcup.Game.Level;

namespace Shardcup.Tests.Gameplay;

using Game = Varnel.Shardcup.Game.Level.Game;

/// <summary>How a flick becomes a throw: its speed and its direction. Each case sets the tuning and the flick it needs on a level of its own.</summary>
public sealed class ThrowTests : IDisposable
{
    private readonly LevelRun run = new();
    private readonly Game level;
    private readonly GameBowl bowl;

    public ThrowTests()
    {
        level = run.Level;
        bowl = run.Bowl(0)!;
        level.SpeedFactor = 1;
        level.MinSpeed = 4;
        level.MaxSpeed = 14;
        level.DestinationFactor = 1;
        level.Limit = new MyRect(-4.66f, 4.66f, 2.45f, -7.86f);
        bowl.Transform.LocalPosition = Vector3.Zero;
        bowl.Transform.LocalScale = Vector3.One;
        bowl.speed = bowl.initialSpeed = -1;
    }

    public void Dispose() => run.Dispose();

    private Vector2 BowlAt => new(bowl.Transform.Position.X, bowl.Transform.Position.Y);

    /// <summary>Flicks straight up: length, seconds, the slowest accepted speed, accepted, the speed thrown at (-1: not thrown).</summary>
    public static TheoryData<float, float, float, bool, float> Flicks => new()
    {
        { 0.75f, 0.25f, 4f, false, -1f },    // 3 per second: too slow
        { 0.99f, 0.25f, 4f, false, -1f },    // just below the slowest accepted
        { 1f, 0.25f, 4f, true, 4f },         // exactly the slowest accepted
        { 7.9f, 1f, 4f, true, 7f },          // floored
        { 2.7f, 1f, 2.5f, true, 2f },        // the test uses the speed before flooring
        { 10f, 0.1f, 4f, true, 14f },        // 100 per second: capped
        { 1f, 0f, 4f, false, -1f },          // no duration
        { 1e-6f, 0.5f, 1e-6f, false, -1f },  // no length to speak of: refused even when no speed is too slow
    };

    [Theory]
    [MemberData(nameof(Flicks))]
    public void Speed_is_length_over_time_capped_floored_and_refused_below_the_minimum(float length, float seconds, float minSpeed, bool accepted, float thrownAt)
    {
        level.MinSpeed = minSpeed;
        bowl.oldPos = BowlAt;
        bowl.curPos = BowlAt + new Vector2(0, length);
        bowl.dragTime = seconds;

        Assert.Equal(accepted, bowl.CheckSpeedAndDir());
        Assert.Equal(thrownAt, bowl.initialSpeed);
        if (accepted) Assert.Equal(thrownAt, bowl.speed);
    }

    [Theory]
    [MemberData(nameof(Flicks))]
    public void The_flick_guide_tells_what_the_release_will_do_and_leaves_the_bowl_alone(float length, float seconds, float minSpeed, bool accepted, float thrownAt)
    {
        level.MinSpeed = minSpeed;
        var from = bowl.oldPos = BowlAt;
        var to = bowl.curPos = BowlAt + new Vector2(0, length);
        var heading = bowl.dir = new Vector2(0.6f, 0.8f);
        const double started = 3600.25; // an hour into play: the guide measures from the flick's start, not from 0
        bowl.dragTime = started;
        bowl.state = BlowState.Drag;
        try
        {
            var shows = bowl.PreviewFlick(started + seconds, out var guideSpeed);

            Assert.Equal((-1f, -1f, heading, started, from, to, BlowState.Drag),
                (bowl.speed, bowl.initialSpeed, bowl.dir, bowl.dragTime, bowl.oldPos, bowl.curPos, bowl.state));
            Assert.Equal(accepted, shows);
            bowl.dragTime = seconds;
            Assert.Equal(shows, bowl.CheckSpeedAndDir());
            Assert.Equal(thrownAt, shows ? MathF.Floor(guideSpeed) : -1f);
        }
        finally { bowl.state = BlowState.Idle; }
    }

    public static TheoryData<float, float, string> Directions => new()
    {
        { 0.001f, 1f, "straight" },   // leaves through the far edge: unchanged
        { 0f, 1f, "straight" },       // straight up never meets a side: it flies straight
        { -0f, 1f, "straight" },
        { 0f, 0f, "left" },           // no direction at all still goes to the left corner
        { 0.8f, 0.6f, "right" },      // would hit the right side before the far edge
        { -0.6f, 0.8f, "left" },
        { -0.1f, 0.995f, "straight" },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void A_line_that_meets_a_side_first_is_turned_to_that_far_corner_inset_by_half_a_bowl(float x, float y, string expected)
    {
        var given = new Vector2(x, y);
        var dir = given;
        var turned = bowl.CheckDir(ref dir);

        var width = GameTools.GetSpriteRanderSize(bowl.bowlPic).X;
        Assert.Equal(2f, width, 3);
        var corner = expected switch
        {
            "left" => new Vector2(level.Limit.Left + 0.55f * width, level.Limit.Top),
            "right" => new Vector2(level.Limit.Right - 0.55f * width, level.Limit.Top),
            _ => Vector2.Zero,
        };
        Assert.Equal(expected != "straight", turned);
        var want = expected == "straight" ? given : Vector2.Normalize(corner - BowlAt);
        Assert.Equal(want.X, dir.X, 5);
        Assert.Equal(want.Y, dir.Y, 5);
    }

    [Fact]
    public void The_direction_points_from_the_bowl_to_the_pointer_not_along_the_flick()
    {
        bowl.oldPos = BowlAt + new Vector2(1, 0);
        bowl.curPos = BowlAt + new Vector2(1, 3);
        bowl.dragTime = 0.1f;
        Assert.True(bowl.CheckSpeedAndDir());
        Assert.Equal(Vector2.Normalize(new Vector2(1, 3)).X, bowl.dir.X, 5);
    }

    [Theory]
    [InlineData(0, 4f, "Bowl1")]
    [InlineData(0, 14f, "Bowl3")]
    [InlineData(1, 7.4f, "Bowl5")]
    [InlineData(2, 14f, "Bowl10")]
    [InlineData(2, 99f, "Bowl10")]
    [InlineData(3, 14f, null)]
    public void Each_skin_breaks_with_its_own_sounds_harder_throws_picking_later_ones(int skin, float speed, string? sound) =>
        Assert.Equal(sound, GameBowl.BowlSoundName(skin, speed, 4, 14));
}
