using Shardcup.Platform;
using Varnel.Shardcup.Game.UI;

namespace Shardcup.Desktop;

/// <summary>
/// For the start-up benchmark: with SHARDCUP_REPORT_FIRST_FRAME=1 the program prints "first-presented N" on
/// standard output once frame N, the first the window shows, is on the screen, and "first-frame N" once frame
/// N, the first with the main screen's panel up and nothing left to load, is.
/// </summary>
internal sealed class FirstFrameReporter
{
    private bool pending = Environment.GetEnvironmentVariable("SHARDCUP_REPORT_FIRST_FRAME") == "1";
    private bool anyShown;

    public void AfterPresent(int frame)
    {
        if (!pending) return;
        if (!anyShown)
        {
            anyShown = true;
            Console.WriteLine("first-presented " + frame);
        }
        if (!FirstScreen.IsComplete()) return;
        var panel = UIManager.Instance.GetUI("MainPanel");
        if (panel is null || !panel.ActiveInHierarchy) return;
        pending = false;
        Console.WriteLine("first-frame " + frame);
        Console.Out.Flush();
    }
}
