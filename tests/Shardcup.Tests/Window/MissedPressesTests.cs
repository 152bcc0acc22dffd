using Shardcup.RaylibBackend;

namespace Shardcup.Tests.Window;

/// <summary>The presses the window system counted, set against those the button's state showed, frame by frame.</summary>
public class MissedPressesTests
{
    /// <summary>Each frame as "counted,seen": the presses reported and whether the state went down; the frames a click is owed.</summary>
    [Theory]
    [InlineData("1,1 0,0 0,0", "")]                 // an ordinary press: both saw it
    [InlineData("1,0 0,1 0,0", "")]                 // the state shows it a frame after the count
    [InlineData("0,1 1,0 0,0", "")]                 // the count reports it a frame after the state
    [InlineData("1,0 0,0 0,0", "1")]                // press and release between two frames: owed once the state had its frame
    [InlineData("2,0 0,0 0,0 0,0", "1 2")]          // two such clicks, one a frame
    [InlineData("0,0 0,0 0,0", "")]                 // no window system count at all: nothing invented
    [InlineData("0,1 0,1 0,1 0,0 1,0 0,0", "5")]    // presses the count missed (the window had no focus), then a real miss
    public void Only_presses_the_state_never_showed_are_owed_as_clicks(string frames, string owed)
    {
        var missed = new MissedPresses();
        var played = new List<int>();
        var steps = frames.Split(' ');
        for (var i = 0; i < steps.Length; i++)
        {
            var parts = steps[i].Split(',');
            if (missed.Update(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), parts[1] == "1")) played.Add(i);
        }
        Assert.Equal(owed, string.Join(" ", played));
    }
}
