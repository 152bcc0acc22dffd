/*
 * Checks how tweens behave towards the objects they act on: killing by target, destroying the
 * target, and completions that destroy objects or start more tweens. The inherited engine is
 * stepped by Run, and MakeTinted supplies an object with a colour to fade. Moves are aimed at the
 * object's transform and fades at its Tint component, so one object can carry several separate
 * targets. Tests usually run on past the planned end, because a tween that wrongly survived would
 * show itself there.
 */
using System.Numerics;
using Shardcup.Platform;
using Shardcup.Platform.Tweening;
using Xunit;

namespace Shardcup.Tests.Tweening;

public sealed class TweenTargetTests : TweenTestBase
{
    [Fact]
    public void Killing_a_target_stops_only_the_tweens_aimed_at_that_object()
    {
        var (box, image) = MakeTinted("box");
        var moveDone = 0;
        var fadeDone = 0;
        box.Transform.MoveLocalY(200f, 2f).OnComplete(() => moveDone++);
        image.FadeTo(0f, 2f).OnComplete(() => fadeDone++);
        var other = new GameObject("other").Transform;
        other.MoveLocal(new Vector3(1f, 2f, 3f), 2f);
        Run(1f);
        var stoppedAt = box.Transform.LocalPosition.Y;

        Assert.Equal(0, Tweens.KillTarget(box)); // the object is not its transform
        Assert.Equal(1, Tweens.KillTarget(box.Transform));
        // The count covers live tweens only, so the one just killed is not reported again.
        Assert.Equal(0, Tweens.KillTarget(box.Transform));
        // The tweens had 1 s left, so the survivors finish and a move still alive would have left
        // stoppedAt.
        Run(1.5f);

        Assert.Equal(stoppedAt, box.Transform.LocalPosition.Y);
        Assert.Equal(0, moveDone);
        Assert.Equal(0f, image.Color.A);
        Assert.Equal(1, fadeDone);
        Assert.Equal(new Vector3(1f, 2f, 3f), other.LocalPosition);
    }

    [Fact]
    public void Killing_a_target_with_completion_jumps_to_the_end()
    {
        var (_, image) = MakeTinted("text");
        var done = 0;
        image.FadeTo(0.2f, 2f).OnComplete(() => done++);
        // A second, longer tween on the same target, without a callback: the kill must count both,
        // yet done rises only once.
        image.FadeTo(0.2f, 3f);
        Run(0.5f);

        Assert.Equal(2, Tweens.KillTarget(image, complete: true));
        Assert.Equal(0.2f, image.Color.A);
        Assert.Equal(1, done);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_completion_may_destroy_the_object_it_faded()
    {
        var (chip, sprite) = MakeTinted("chip");
        sprite.FadeTo(0f, 0.5f).OnComplete(() => EngineObject.Destroy(chip));

        // 30 frames, just the length of the fade: the completion fires in the last of them, and
        // the object must count as destroyed by the time that frame is over.
        Run(0.5f);
        Assert.True(chip.IsDestroyed);
        Assert.Equal(0f, sprite.Color.A);
        Run(0.5f);
        Assert.Equal(0, engine.Log.ErrorCount);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_completion_may_start_the_next_tweens()
    {
        var (box, image) = MakeTinted("hint");
        // A second Tint on the same object is a target of its own, so both fades run side by side.
        var text = box.AddComponent<Tint>();
        var showing = true;
        box.Transform.LocalPosition = new Vector3(0f, -100f, 0f);
        box.Transform.MoveLocalY(200f, 2f).OnComplete(() =>
        {
            text.FadeTo(0f, 0.5f);
            image.FadeTo(0f, 0.5f).OnComplete(() => showing = false);
        });

        Run(2f);
        Assert.Equal(200f, box.Transform.LocalPosition.Y);
        // The fades were started in the frame that ended the move and must not have advanced in
        // it; the next 0.5 s is then exactly their length.
        Assert.Equal(1f, image.Color.A);
        Run(0.5f);
        Assert.Equal(0f, text.Color.A);
        Assert.Equal(0f, image.Color.A);
        Assert.False(showing);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_whose_target_is_destroyed_stops_silently(bool immediately)
    {
        var (obj, sprite) = MakeTinted("bowl");
        var updates = 0;
        var completions = 0;
        var move = obj.Transform.MoveLocal(new Vector3(10f, 10f, 0f), 1f).OnUpdate(() => updates++).OnComplete(() => completions++);
        var fade = sprite.FadeTo(0f, 1f).OnComplete(() => completions++);
        Run(0.5f);

        // Destroy gets one more frame to take effect, while DestroyImmediate needs none.
        if (immediately) EngineObject.DestroyImmediate(obj);
        else { EngineObject.Destroy(obj); engine.Step(Frame); }
        var position = obj.Transform.LocalPosition;
        // Taken after that extra frame, so an update during it is not held against the tween.
        var updatesSoFar = updates;
        Run(1f);

        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.Equal(updatesSoFar, updates);
        Assert.Equal(0, completions);
        Assert.Equal(position, obj.Transform.LocalPosition);
        Assert.Equal(0, engine.Log.ErrorCount);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void MoveLocalY_leaves_the_other_axes_to_others()
    {
        var t = new GameObject("floating").Transform;
        t.MoveLocalY(25f, 0.5f);
        Run(0.25f);
        // Moves X while the tween is half way. A tween that wrote back a whole position remembered
        // from its start would reset X to 0.
        t.LocalPosition = t.LocalPosition with { X = 7f };
        Run(0.25f);
        Assert.Equal(new Vector3(7f, 25f, 0f), t.LocalPosition);
    }
}
