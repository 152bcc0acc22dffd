/*
 * Runs the built game as a separate process for 20 frames, with its sound settings pointed at
 * devices that do not exist, then checks its exit code, both output streams and the log in its
 * data folder. The settings go in through the child's environment, so the test process keeps its
 * own sound set-up.
 */
using System.Diagnostics;
using Shardcup.Tests.Support;
using Shardcup.Tests.Window;

namespace Shardcup.Tests.Audio;

/// <summary>A window start on a machine whose sound card is missing: one line for the player, the detail in the log.</summary>
[Collection(SharedWindow.Name)]
public class NoSoundCardTests
{
    [WindowFact]
    public void A_window_start_without_a_sound_card_says_so_in_one_line_and_logs_why()
    {
        var dir = TestTemp.NewDir("shardcup-no-sound-");
        var data = Path.Combine(dir, "data");
        // a card that is not there, and no sound server: every way to a sound device fails
        var alsa = Path.Combine(dir, "alsa.conf");
        File.WriteAllText(alsa, "pcm.!default { type hw card 9 }\nctl.!default { type hw card 9 }\n");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Shardcup.dll"), "--window", "540x960", "--frames", "20", "--data-dir", data, "--language", "10" })
            start.ArgumentList.Add(a);
        start.Environment["ALSA_CONFIG_PATH"] = alsa;
        start.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-server");
        start.Environment["JACK_NO_START_SERVER"] = "1";
        using var game = Process.Start(start)!;
        // Both streams are read while the game runs; left unread, a full pipe would block it and
        // it would never exit.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(120_000)) game.Kill(entireProcessTree: true);
        // Kill does not wait for the end, and ExitCode can only be read after it. A game killed
        // after two minutes then fails on its exit code, with its errors as the message.
        game.WaitForExit();

        Assert.True(game.ExitCode == 0, errors.Result);
        // The whole error stream must be this one line, so library messages leaking there fail the
        // test too.
        Assert.Equal(["Shardcup: no sound device: the game plays silently"], errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain("AUDIO", output.Result);
        var log = File.ReadAllLines(Path.Combine(data, "Shardcup.log"));
        Assert.Contains("[warning] Audio device unavailable; running silent", log);
        Assert.Contains(log, l => l.StartsWith("ALSA ", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("AUDIO: Failed to initialize playback device", StringComparison.Ordinal));
    }
}
