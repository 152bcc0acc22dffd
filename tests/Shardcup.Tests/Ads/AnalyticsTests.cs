/*
 * Checks what the game's analytics write to their file, by reading the file back after each run of
 * events. Every test starts its own game, because the consent stored at launch is what differs
 * between them. Without consent no line is written and no counter moves; with it, a start line
 * comes first and the events follow in call order. Lines does the reading for all the tests.
 */
using System.Text.Json.Nodes;
using Shardcup.Platform;
using Shardcup.Tests.Screens;
using Varnel.Shardcup.Game;

namespace Shardcup.Tests.Ads;

/// <summary>Analytics over the real game: nothing before consent, the start sequence, the events and the daily counter.</summary>
public class AnalyticsTests
{
    private static AnalyticsManager Analytics => SingleBase<AnalyticsManager>.Instance;

    /// <summary>
    /// The file holds one JSON object a line. Before consent it may not exist, which counts as no
    /// lines. Attribute values must be JSON strings, as the cast throws on a number.
    /// </summary>
    private static List<(string Event, Dictionary<string, string> Attributes)> Lines()
    {
        var path = AnalyticsService.Current.FilePath;
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(l => JsonNode.Parse(l)!).Select(n => (
            (string)n["event"]!,
            n["attributes"]!.AsObject().ToDictionary(a => a.Key, a => (string)a.Value!))).ToList();
    }

    /// <summary>
    /// Includes both uses of VitConsume: false records a spend, true sends the daily report.
    /// </summary>
    private static void EveryKindOfEvent()
    {
        Analytics.ShowAd(Adtype.Reward, "add_vit");
        Analytics.WatchFinishAds(Adtype.Insert, "");
        Analytics.GetNewSkin(1);
        Analytics.VitConsume(5, false);
        Analytics.VitConsume(0, true);
    }

    /// <summary>
    /// With no stored answer the consent flag reads -1. Events raised in that state are dropped,
    /// not held back: after agreeing, the file has the start line and the two new events only.
    /// </summary>
    [Fact]
    public void Nothing_is_written_or_counted_before_consent_and_agreeing_starts_the_reporting()
    {
        using var game = new ScreenGame(privacy: null);
        Assert.Equal(-1, AnalyticsManager.IsAgreePrivacyInfo);
        EveryKindOfEvent();
        Assert.Empty(Lines());
        Assert.Equal(0, Settings.GetInt("VitConsumeCount", 0));
        Assert.DoesNotContain("初始化》》》", game.Log);

        // what the privacy panel's agree button does
        Analytics.StartSdk();
        AnalyticsManager.IsAgreePrivacyInfo = 1;
        Assert.Contains("初始化》》》", game.Log);
        Analytics.ShowAd(Adtype.Insert, "add_vit");
        Analytics.GetNewSkin(2);
        var lines = Lines();
        Assert.Equal(["$start", "watchad", "newskin"], lines.Select(l => l.Event));
        Assert.Equal(new Dictionary<string, string> { ["appkey"] = AnalyticsManager.appKey, ["channel"] = "TapTap" }, lines[0].Attributes);
        Assert.Matches("^[0-9a-f]{24}$", AnalyticsManager.appKey);
        // The use "add_vit" was passed in, but an interstitial's line carries the advert's name
        // alone.
        Assert.Equal(new Dictionary<string, string> { ["adname"] = "insert" }, lines[1].Attributes);
        Assert.Equal("Jinwan", lines[2].Attributes["skinname"]);
    }

    /// <summary>
    /// The launch itself has started the reporting, so the file must hold a single start line in
    /// spite of the second call.
    /// </summary>
    [Fact]
    public void Consent_stored_at_launch_starts_reporting_at_once_and_a_second_start_writes_nothing()
    {
        using var game = new ScreenGame(privacy: 1);
        Assert.Contains("初始化》》》", game.Log);
        Analytics.StartSdk();
        Analytics.WatchFinishAds(Adtype.Reward, "getskin");
        var lines = Lines();
        Assert.Equal(["$start", "watchfinishad"], lines.Select(l => l.Event));
        Assert.Equal(new Dictionary<string, string> { ["adname"] = "reward", ["aduse"] = "getskin" }, lines[1].Attributes);
    }

    /// <summary>
    /// Each spend writes a line without attributes and raises the stored count, here to 2. The
    /// first report sends "2" and clears the count, so a second one sends "0".
    /// </summary>
    [Fact]
    public void Vitality_spent_is_counted_until_the_daily_report_sends_and_clears_it()
    {
        using var game = new ScreenGame(privacy: 1);
        Analytics.VitConsume(1, false);
        Analytics.VitConsume(1, false);
        Assert.Equal(2, Settings.GetInt("VitConsumeCount", 0));
        Analytics.VitConsume(0, true);
        Analytics.VitConsume(0, true);
        // Skips the start line written at launch.
        var lines = Lines().Skip(1).ToList();
        Assert.Equal(["VitConsumeCount", "VitConsumeCount", "vitconsume", "vitconsume"], lines.Select(l => l.Event));
        Assert.Equal(["2", "0"], lines.Skip(2).Select(l => l.Attributes["consume"]));
        Assert.Empty(lines[0].Attributes);
        // The default of -1 tells a stored zero from a missing key.
        Assert.Equal(0, Settings.GetInt("VitConsumeCount", -1));
        Assert.Contains("体力消耗：2", game.Log);
    }
}
