/*
 * Checks how tweens, pauses and callbacks chained into one sequence play, with engine time moved
 * on by hand. A test builds a sequence with Tweens.Sequence(), lets whole frames pass through the
 * inherited Run, and then reads the fields or components the tweens write to. The expected numbers
 * follow from the summed lengths of the parts and from the moment a part reads its start value.
 * Some tests also look at Tweens.ActiveCount or the engine's error count, so that a part left
 * running or failing quietly is noticed.
 */
using System.Globalization;
using System.Numerics;
using Shardcup.Platform;
using Shardcup.Platform.Tweening;
using Xunit;

namespace Shardcup.Tests.Tweening;

public sealed class TweenSequenceTests : TweenTestBase
{
    /// <summary>
    /// xUnit makes a new instance for each test, so these targets start at zero there.
    /// </summary>
    private float x, y, z;

    /// <summary>
    /// Constant speed makes the expected value a plain fraction of the elapsed time.
    /// </summary>
    private Tween Linear(Func<float> get, Action<float> set, float end, float seconds) =>
        Tweens.To(get, set, end, seconds).Ease(Easing.Linear);

    [Fact]
    public void Parts_play_in_order_with_joins_alongside()
    {
        float? calledAt = null;
        var completions = 0;
        var sequence = Tweens.Sequence()
            .Append(Linear(() => x, v => x = v, 1f, 0.5f))
            .Join(Linear(() => y, v => y = v, 1f, 0.25f))
            .AppendInterval(0.25f)
            .AppendCallback(() => calledAt = (float)engine.Time.Time)
            .Append(Linear(() => z, v => z = v, 1f, 0.25f));
        sequence.OnComplete(() => completions++);
        // The joined 0.25 s runs inside the first 0.5 s and the callback takes no time: 0.5 + 0.25
        // + 0.25 = 1.
        Assert.Equal(1f, sequence.Duration);

        Run(0.25f);
        Assert.Equal(1f, y);
        Assert.Equal(0.5f, x, 0.01f);
        Run(0.25f);
        Assert.Equal(1f, x);
        z = 0.5f; // the last tween has not started, so it will start from here
        Run(0.25f);
        // The tolerance is a little over one frame (about 0.017 s), since a callback can only fire
        // on a frame.
        Assert.Equal(0.75f, calledAt!.Value, 0.02f);
        Assert.Equal(0.5f, z, 0.01f);
        Run(0.15f);
        // 0.15 s of 0.25 s is 60% of the way from 0.5 to 1: 0.5 + 0.3 = 0.8.
        Assert.Equal(0.8f, z, 0.01f);
        Run(0.1f);
        Assert.Equal(1f, z);
        Assert.Equal(1, completions);
        Assert.False(sequence.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_kept_sequence_plays_what_is_appended_after_it_finished()
    {
        var shown = "";
        var seen = new List<int>();
        var sequence = Tweens.Sequence().SetAutoKill(false);
        var completions = 0;
        sequence.OnComplete(() => completions++);
        // The local is captured anew on each call, so a roll starts from its own number and not
        // from where the last one ended.
        void Roll(int from, int to)
        {
            float rolling = from;
            sequence.Append(Tweens.To(() => rolling, v =>
            {
                rolling = v;
                var whole = (int)MathF.Floor(v);
                seen.Add(whole);
                shown = whole.ToString(CultureInfo.InvariantCulture);
            }, to, 0.6f));
        }

        Roll(100, 120);
        Run(0.7f);
        Assert.Equal("120", shown);
        Run(5f); // long after it finished
        Assert.True(sequence.IsActive);
        Assert.False(sequence.IsPlaying);

        seen.Clear();
        Roll(120, 150);
        Assert.True(sequence.IsPlaying);
        Run(0.3f);
        Assert.Equal("142", shown); // half its time: the default curve has covered three quarters
        Run(0.3f);
        Assert.Equal("150", shown);
        // The 5 idle seconds must not count towards the new part, or the first number seen would
        // already be 150.
        Assert.InRange(seen[0], 120, 125);
        Assert.Equal(seen.OrderBy(n => n), seen);
        Assert.Equal(2, completions);
        Assert.True(sequence.IsActive);
    }

    /// <summary>
    /// The second part must read its start when its turn comes: from 10 it is at 15 half way, while
    /// a start read at the append (x = 5) would give 12.5.
    /// </summary>
    [Fact]
    public void Appending_while_earlier_parts_play_queues_behind_them()
    {
        var sequence = Tweens.Sequence().SetAutoKill(false);
        sequence.Append(Linear(() => x, v => x = v, 10f, 0.6f));
        Run(0.3f);
        sequence.Append(Linear(() => x, v => x = v, 20f, 0.6f));

        Run(0.3f);
        Assert.Equal(10f, x);
        Run(0.3f);
        Assert.Equal(15f, x, 0.01f);
        Run(0.3f);
        Assert.Equal(20f, x);
    }

    /// <summary>
    /// At 0.5 s x is half way and neither the callback nor the last tween has had its turn.
    /// Completing must therefore run the parts still waiting too, callback included.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0f, 0)]
    [InlineData(true, 1f, 1f, 1)]
    public void Killing_a_sequence_stops_or_finishes_every_part(bool complete, float expectedX, float expectedY, int expectedCalls)
    {
        var calls = 0;
        var last = Linear(() => y, v => y = v, 1f, 1f);
        var sequence = Tweens.Sequence()
            .Append(Linear(() => x, v => x = v, 1f, 1f))
            .AppendCallback(() => calls++)
            .Append(last);
        Run(0.5f);

        sequence.Kill(complete);
        Run(2f);
        Assert.False(last.IsActive);
        Assert.Equal(expectedX, x, 0.01f);
        Assert.Equal(expectedY, y);
        Assert.Equal(expectedCalls, calls);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_part_whose_target_is_destroyed_is_skipped_and_the_rest_plays()
    {
        var (first, _) = MakeTinted("first");
        var (_, second) = MakeTinted("second");
        var sequence = Tweens.Sequence()
            .Append(first.Transform.MoveLocal(new Vector3(10f, 0f, 0f), 0.5f))
            .Append(second.FadeTo(0f, 0.5f));
        Run(0.25f);

        EngineObject.DestroyImmediate(first);
        // Brings the total to 1 s, the full planned length, so the second fade has time to end
        // even if the lost part's remaining time is still waited out.
        Run(0.75f);
        Assert.Equal(0f, second.Color.A);
        Assert.False(sequence.IsActive);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void A_sequence_refuses_what_it_cannot_play()
    {
        var sequence = Tweens.Sequence();
        // An endless part would never let the sequence reach what follows it.
        Assert.Throws<ArgumentException>(() => sequence.Append(Tweens.To(() => x, v => x = v, 1f, 1f).Loops(-1, LoopMode.Yoyo)));
        Assert.Throws<NotSupportedException>(() => sequence.Loops(2, LoopMode.Restart));

        var inner = Tweens.To(() => x, v => x = v, 1f, 1f);
        sequence.Append(inner);
        // A tween belongs to one sequence only, otherwise two of them would drive it.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(inner));

        sequence.Kill();
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
    }
}
