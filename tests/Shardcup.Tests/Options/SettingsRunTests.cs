using System.Text.Json.Nodes;
using Shardcup.Desktop;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Options;

/// <summary>
/// The settings through the program's own headless runs and input scripts: switched on the panel, kept
/// through a quit and a restart, and a withdrawn consent that leaves no events behind, then or later.
/// </summary>
public class SettingsRunTests : IDisposable
{
    private readonly string dir = TestTemp.NewDir("shardcup-settings-run-");

    public void Dispose()
    {
        TestTemp.Delete(dir);
    }

    private string Data => Path.Combine(dir, "data");
    private string Events => Path.Combine(Data, "Analytics.jsonl");
    private string F(string name) => Path.Combine(dir, name);
    private JsonObject State(string name) => JsonNode.Parse(File.ReadAllText(F(name)))!.AsObject();

    private void Run(string script, int frames, int? language = 10, string? stateOut = null) =>
        Assert.Equal(0, Runner.Run(
            new RunOptions { Headless = true, Frames = frames, DataDir = Data, Seed = 5, Language = language, Now = new DateTime(2026, 3, 10, 8, 0, 0), StateOut = stateOut is null ? null : F(stateOut) },
            InputScript.Parse(script)));

    [Fact]
    public void Every_setting_switched_on_the_panel_is_kept_through_a_quit_and_a_restart()
    {
        Run($"""
            30 click agreeBtn
            60 click SettingsBtn
            70 click MusicToggle
            75 click SoundToggle
            80 click ShakeToggle
            85 click MotionToggle
            90 click LanguageBtn
            95 click LanguageBtn
            100 click WindowModeBtn
            105 click PrivacyBtn
            110 state {F("switched.json")}
            """, 120);

        var expected = new JsonObject
        {
            ["MusicOn"] = 0, ["SoundOn"] = 0, ["VT"] = 0, ["ShakePattern"] = 2, ["ReducedMotion"] = 1,
            ["Language"] = "zh", ["FullScreen"] = 1, ["PrivacyInfo"] = 0,
        };
        var switched = State("switched.json")["settings"]!.AsObject();
        foreach (var (key, value) in expected) Assert.True(JsonNode.DeepEquals(value, switched[key]), $"{key}: {switched[key]}");
        Assert.Equal("en", (string?)State("switched.json")["locale"]); // a new language waits for the next screen

        // no language on the command line now: the player's choice is the language
        Run("", 30, language: null, stateOut: "restarted.json");
        var restarted = State("restarted.json");
        foreach (var (key, value) in expected) Assert.True(JsonNode.DeepEquals(value, restarted["settings"]![key]), $"{key} after the restart: {restarted["settings"]![key]}");
        Assert.Equal("zh", (string?)restarted["locale"]);
        Assert.Null(restarted["targets"]!["agreeBtn"]); // a withdrawn consent is not asked again

        // a language on the command line outranks it, and leaves the choice as it was
        Run("", 30, language: 10, stateOut: "pinned.json");
        Assert.Equal("en", (string?)State("pinned.json")["locale"]);
        Assert.Equal("zh", (string?)State("pinned.json")["settings"]!["Language"]);
    }

    [Fact]
    public void A_withdrawn_consent_leaves_no_events_file_and_nothing_is_written_afterwards_even_after_a_restart()
    {
        // agreed, and a round played: events are recorded
        Run("""
            30 click agreeBtn
            60 click StartgameBtn
            """, 150);
        Assert.True(File.Exists(Events));

        Run($"""
            20 click SettingsBtn
            30 click PrivacyBtn
            35 state {F("withdrawn.json")}
            40 click closeBtn
            60 click StartgameBtn
            """, 200);
        Assert.Equal(0, (int)State("withdrawn.json")["settings"]!["PrivacyInfo"]!);
        Assert.False(File.Exists(Events));

        Run("""
            30 click StartgameBtn
            150 key Escape
            160 click returnBtn
            """, 220, stateOut: "later.json");
        Assert.False(File.Exists(Events));
        Assert.Equal(0, (int)State("later.json")["settings"]!["PrivacyInfo"]!);

        // agreeing again starts afresh within the launch
        Run("""
            20 click SettingsBtn
            30 click PrivacyBtn
            40 click closeBtn
            60 click StartgameBtn
            """, 150);
        var events = File.ReadAllLines(Events).Select(l => (string)JsonNode.Parse(l)!["event"]!).ToList();
        Assert.Equal("$start", events[0]);
        Assert.Contains("VitConsumeCount", events);
    }
}
