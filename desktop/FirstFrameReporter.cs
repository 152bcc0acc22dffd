using Varnel.Shardcup.Game.UI;

namespace Shardcup.Desktop;

/// <summary>
/// For the start-up benchmark: with SHARDCUP_REPORT_FIRST_FRAME=1 the program prints "first-frame" on
/// standard output once the main screen's panel is up and its frame is being drawn.
/// </summary>
internal sealed class FirstFrameReporter
{
    private bool pending = Environment.GetEnvironmentVariable("SHARDCUP_REPORT_FIRST_FRAME") == "1";

    public void AfterFrame(int frame)
    {
        if (!pending) return;
        var panel = UIManager.Instance.GetUI("MainPanel");
        if (panel is null || !panel.ActiveInHierarchy) return;
        pending = false;
        Console.WriteLine("first-frame " + frame);
        Console.Out.Flush();
    }
}
