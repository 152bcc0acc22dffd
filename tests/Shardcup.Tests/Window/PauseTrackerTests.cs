using Shardcup.RaylibBackend;
using Xunit;

namespace Shardcup.Tests.Window;

public sealed class PauseTrackerTests
{
    [Fact]
    public void Delivers_each_pause_and_resume_once()
    {
        var tracker = new PauseTracker();
        bool? Step(bool focused, bool minimised) => tracker.Update(focused, minimised);

        Assert.Null(Step(focused: true, minimised: false));
        Assert.True(Step(focused: false, minimised: false));   // focus lost
        Assert.Null(Step(focused: false, minimised: true));    // then minimised: still the same pause
        Assert.Null(Step(focused: true, minimised: true));     // focus back but still minimised
        Assert.False(Step(focused: true, minimised: false));   // restored
        Assert.True(Step(focused: true, minimised: true));     // minimised straight away
        Assert.False(Step(focused: true, minimised: false));
    }
}
