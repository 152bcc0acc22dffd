/*
 * Loads the message popup into a running level and sends it messages at chosen moments of its rise
 * and fade. The text tells which message won, and the height tells whether the rise was restarted:
 * it begins at -100 and ends at 200. xUnit builds the class anew for each test, so no message
 * carries over from one to the next.
 */
using Shardcup.Platform;
using Shardcup.Tests.Gameplay;
using Varnel.Shardcup.Game.UI;

namespace Shardcup.Tests.Hud;

/// <summary>The message popup: normal messages wait their turn by being dropped, urgent ones cut in.</summary>
public class HintBoxTests : IDisposable
{
    private readonly LevelRun run = new();
    private readonly HintBox box;

    public HintBoxTests()
    {
        HintBox? loaded = null;
        // The popup arrives through a callback, so it is only taken from there after two frames
        // have run.
        UIManager.Instance.AsyLoadUI("HintBox", o => loaded = o.GetComponent<HintBox>(), null, null);
        run.Frames(2);
        box = loaded!;
    }

    public void Dispose() => run.Dispose();

    private string Text => box.hintTxt!.Content;
    private float Y => box.Transform.LocalPosition.Y;

    [Fact]
    public void A_normal_message_during_another_is_dropped_until_the_first_has_faded()
    {
        box.ChangeTxt("one", false);
        Assert.Equal(-100, Y);
        run.Seconds(1);
        box.ChangeTxt("two", false);
        Assert.Equal("one", Text);
        // The height has moved on, so the dropped message did not restart the rise either.
        Assert.True(Y > -100);
        run.Seconds(1.6f); // 2 s rise and 0.5 s fade are over
        Assert.Equal(0, box.hintTxt!.Color.A, 3);
        box.ChangeTxt("three", false);
        Assert.Equal("three", Text);
        Assert.Equal(1, box.hintTxt.Color.A);
    }

    [Fact]
    public void An_urgent_message_replaces_what_is_shown_at_once_and_rises_from_the_start()
    {
        box.ChangeTxt("normal", false);
        run.Seconds(1);
        box.ChangeTxt("urgent", true);
        Assert.Equal("urgent", Text);
        Assert.Equal(-100, Y);
        run.Seconds(0.5f);
        box.ChangeTxt("urgent again", true);
        Assert.Equal("urgent again", Text);
        Assert.Equal(-100, Y);
        // Counted from the second urgent message, 2.1 s is just past the 2 s rise, so the text
        // stands at its top.
        run.Seconds(2.1f);
        Assert.Equal(200, Y, 1);
    }

    [Fact]
    public void After_an_urgent_message_cut_a_normal_one_short_normal_messages_come_through_again()
    {
        box.ChangeTxt("normal", false);
        run.Seconds(0.5f);
        box.ChangeTxt("too gentle", true);
        run.Seconds(1);
        box.ChangeTxt("dropped: the urgent one is still up", false);
        Assert.Equal("too gentle", Text);

        run.Seconds(1.6f); // the urgent message has risen and faded
        Assert.False(box.IsShowing);
        box.ChangeTxt("energy full", false);
        Assert.Equal("energy full", Text);
    }
}
