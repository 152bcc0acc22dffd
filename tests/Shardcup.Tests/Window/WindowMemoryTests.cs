using System.Diagnostics;
using System.Text.Json.Nodes;
using Shardcup.Desktop;
using Shardcup.Platform;
using Shardcup.RaylibBackend;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Window;

/// <summary>The window as a desktop program: the game's icon, and it opens where the player left it (size, place, full screen), kept on a monitor that exists.</summary>
[Collection(SharedWindow.Name)]
public class WindowMemoryTests : IDisposable
{
    private readonly string dir = TestTemp.NewDir("shardcup-window-memory-");

    public void Dispose()
    {
        TestTemp.Delete(dir);
    }

    private static readonly WindowRect Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    public static TheoryData<WindowRect, WindowRect?> Placements() => new()
    {
        { new(100, 50, 540, 960), new(100, 50, 540, 960) },        // where it was
        { new(2000, 10, 600, 900), new(2000, 10, 600, 900) },      // on the second monitor
        { new(1600, 40, 540, 960), new(1380, 40, 540, 960) },      // partly off the first monitor, more on it than on the second: pulled onto it
        { new(1900, 40, 540, 960), new(1920, 40, 540, 960) },      // mostly on the second monitor: stays there
        { new(-300, -200, 540, 960), new(0, 0, 540, 960) },        // above and left of everything
        { new(9000, 9000, 540, 960), new(690, 60, 540, 960) },     // a monitor that is gone: centred on the first
        { new(0, 0, 1000, 3000), new(0, 0, 1000, 1080) },          // taller than the monitor it is on
        { new(10, 10, 100, 100), new(10, 10, 360, 640) },          // below the smallest window
        { new(10, 10, 0, 960), null },                             // nothing usable remembered
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_remembered_placement_is_kept_on_a_monitor_that_exists(WindowRect saved, WindowRect? expected) =>
        Assert.Equal(expected, WindowPlacement.Restore(saved, [Left, Right]));

    [WindowFact]
    public void The_window_shows_the_game_icon_and_opens_where_it_was_moved_and_resized_to_and_in_full_screen_when_left_so()
    {
        var data = Path.Combine(dir, "data");
        var options = new RunOptions { DataDir = data, Seed = 1, Language = 10, Now = new DateTime(2026, 3, 10, 8, 0, 0) };

        // the player drags the window to another place and size while the game runs
        var moved = Task.Run(() =>
        {
            var id = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Shardcup$").Split('\n')[0].Trim();
            Xdotool("windowsize", id, "600", "1000");
            Xdotool("windowmove", id, "100", "150");
            return Run("xprop", "-id", id, "-f", "_NET_WM_ICON", "32c", " = $0, $1", "_NET_WM_ICON");
        });
        Assert.Equal(0, Runner.Run(options with { Frames = 240 }, null));
        // the icon the window system shows: 256 by 256 pixels of the content tool's picture
        Assert.Equal("_NET_WM_ICON(CARDINAL) = 256, 256", moved.GetAwaiter().GetResult().Trim());

        var state = Path.Combine(dir, "again.json");
        Assert.Equal(0, Runner.Run(options with { Frames = 20, StateOut = state }, null));
        Assert.Equal(Window(x: 100, y: 150, width: 600, height: 1000, full: false), Window(state));

        // full screen when left in full screen; leaving it later returns to the remembered window
        var settings = new SettingsStore(Path.Combine(data, "Settings.json"));
        settings.Load();
        settings.SetInt(WindowMemory.FullScreenKey, 1);
        settings.Save();
        Assert.Equal(0, Runner.Run(options with { Frames = 20, StateOut = state }, null));
        Assert.Equal(Window(x: 100, y: 150, width: 600, height: 1000, full: true), Window(state));

        // --window sizes one run only: it neither uses nor overwrites what is remembered
        Assert.Equal(0, Runner.Run(options with { Frames = 20, StateOut = state, Window = (540, 960) }, null));
        Assert.False((bool)JsonNode.Parse(File.ReadAllText(state))!["window"]!["fullScreen"]!);
        settings.Load();
        Assert.Equal((600, 1000, 100, 150, 1), (settings.GetInt(WindowMemory.WidthKey), settings.GetInt(WindowMemory.HeightKey),
            settings.GetInt(WindowMemory.XKey), settings.GetInt(WindowMemory.YKey), settings.GetInt(WindowMemory.FullScreenKey)));
    }

    [WindowFact]
    public void A_window_dragged_smaller_than_the_smallest_size_grows_back_to_it()
    {
        var state = Path.Combine(dir, "small.json");
        var shrunk = Task.Run(() =>
        {
            var id = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Shardcup$").Split('\n')[0].Trim();
            Xdotool("windowsize", id, "200", "300");
        });
        var options = new RunOptions { DataDir = Path.Combine(dir, "data"), Seed = 1, Language = 10, Now = new DateTime(2026, 3, 10, 8, 0, 0), Window = (540, 960) };
        Assert.Equal(0, Runner.Run(options with { Frames = 240, StateOut = state }, null));
        shrunk.GetAwaiter().GetResult();
        var window = JsonNode.Parse(File.ReadAllText(state))!["window"]!;
        Assert.Equal((WindowPlacement.MinWidth, WindowPlacement.MinHeight), ((int)window["width"]!, (int)window["height"]!));
    }

    private static string Window(int x, int y, int width, int height, bool full) =>
        new JsonObject { ["x"] = x, ["y"] = y, ["width"] = width, ["height"] = height, ["fullScreen"] = full }.ToJsonString();

    private static string Window(string stateFile) => JsonNode.Parse(File.ReadAllText(stateFile))!["window"]!.ToJsonString();

    private static string Xdotool(params string[] args) => Run("xdotool", args);

    private static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        // a window that never shows must fail the test, not hang it
        if (!process.WaitForExit(30_000)) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)} failed or timed out");
        return output.Result;
    }
}
