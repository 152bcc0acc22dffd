using System.Globalization;
using System.Text.Json.Nodes;
using Shardcup.Desktop;
using Shardcup.Platform;
using Shardcup.Platform.Data;
using Shardcup.Tests.Screens;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Utilities;

namespace Shardcup.Tests.Languages;

/// <summary>
/// The language chosen in the settings, one choice after another and back, over the main screen and over a
/// paused level: after each press every text reads as in a game started afresh in that language and brought to the
/// same screen at the same frame, every drawn character is in the face used (a hint still up included, which reads
/// in the new language), and no panel has moved in front of or behind another. Toasts are left out of the
/// comparison with a fresh start: they come and go on their own clock.
/// </summary>
public class LanguageSwitchTests
{
    private const string Device = "en-GB", DeviceLocale = "en";

    /// <summary>The way to the settings, the same for the run that switches and for every fresh start.</summary>
    private static void ToTheSettings(ScreenGame g, string screen)
    {
        // a panel made before the change, hidden, to be shown again after it
        g.Open("VitAdvPanel");
        g.Step(30);
        g.UI.HideUI("VitAdvPanel");
        if (screen == "paused level")
        {
            g.LoadScene("LevelScene");
            g.Step(60);
            g.Press("pauseBtn");
            g.Step(10);
            g.Press("PuasePanel/SettingsBtn");
        }
        else g.Press("MainPanel/SettingsBtn");
        g.Step(30);
    }

    /// <summary>A game started with <paramref name="choice"/> saved, on the device's language, brought to the settings over the screen.</summary>
    private static ScreenGame Start(string choice, string screen)
    {
        var dir = TestTemp.NewDir("shardcup-language-switch-");
        var store = new SettingsStore(Path.Combine(dir, "Settings.json"));
        store.Load();
        store.SetString(PlayerSettings.LanguageKey, choice);
        store.Save();
        var g = new ScreenGame(dir, language: null);
        ToTheSettings(g, screen);
        return g;
    }

    /// <summary>
    /// The dump of a fresh start in <paramref name="choice"/> at <paramref name="frame"/>, then after <paramref name="then"/>.
    /// It runs in a flow of its own: one flow has one engine, and the switching run's is still going.
    /// </summary>
    private static JsonObject Fresh(string choice, string screen, int frame, Action<ScreenGame>? then = null)
    {
        JsonObject? dump = null;
        Exception? failed = null;
        var alone = new Thread(() =>
        {
            try
            {
                CultureInfo.CurrentUICulture = new CultureInfo(Device);
                using var fresh = Start(choice, screen);
                Assert.True(fresh.Run.Engine.Time.FrameCount <= frame, "the fresh start has run past the frame to compare");
                fresh.Step(frame - fresh.Run.Engine.Time.FrameCount);
                then?.Invoke(fresh);
                dump = StateDump.Build(fresh.Run.Engine);
            }
            catch (Exception e) { failed = e; }
        });
        using (ExecutionContext.SuppressFlow()) alone.Start();
        alone.Join();
        if (failed is not null) throw new InvalidOperationException($"the fresh start in {choice} failed", failed);
        return dump!;
    }

    /// <summary>What a player reads, as "path = text" lines; the hint box's toasts left out.</summary>
    private static List<string> Texts(JsonObject dump) =>
        dump["texts"]!.AsObject().Where(t => !t.Key.Contains("/HintBox", StringComparison.Ordinal))
            .Select(t => $"{t.Key} = {t.Value}").Order(StringComparer.Ordinal).ToList();

    /// <summary>The panels drawn, back to front; the hint box left out, which comes and goes with its toasts.</summary>
    private static List<string> Stack(JsonObject dump) => dump["stack"]!.AsArray().Select(n => (string)n!).Where(n => n != "HintBox").ToList();

    [Theory]
    [InlineData("main")]
    [InlineData("paused level")]
    public void Each_language_chosen_shows_at_once_what_a_fresh_start_in_it_shows_and_no_panel_moves(string screen)
    {
        var culture = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = new CultureInfo(Device);
        try
        {
            using var g = Start(PlayerSettings.SystemLanguage, screen);
            var stack = Stack(StateDump.Build(g.Run.Engine));
            Assert.Equal("SettingsPanel", stack[^1]);
            var choices = PlayerSettings.LanguageChoices();
            var faults = new List<string>();
            // every choice once, then back to where it began
            foreach (var choice in choices.Skip(1).Append(choices[0]))
            {
                // a hint still up when the language changes
                ScreenTools.Hint(TextRow.NoAdvertReady, isKill: true);
                g.Step(2);
                g.Press("LanguageBtn");
                g.Step(2);
                Assert.Equal(choice, PlayerSettings.Language);
                var locale = choice == PlayerSettings.SystemLanguage ? DeviceLocale : choice;
                if (GameDatabase.Current.CurrentLocale != locale) faults.Add($"{choice}: the texts are in {GameDatabase.Current.CurrentLocale}");
                if (g.Hint != LocalizeStringGame.GetEntity(TextRow.NoAdvertReady).ValueIn(locale)) faults.Add($"{choice}: the hint still says \"{g.Hint}\"");
                var switched = StateDump.Build(g.Run.Engine);
                faults.AddRange(ScreenTexts.Faults(g.Run.Engine, choice, locale));
                Assert.True(Stack(switched).SequenceEqual(stack), $"{choice}: panels drawn {string.Join(", ", Stack(switched))}, before the change {string.Join(", ", stack)}");

                var made = Fresh(choice, screen, g.Run.Engine.Time.FrameCount);
                Assert.Equal(Stack(made), Stack(switched));
                var (have, want) = (Texts(switched), Texts(made));
                faults.AddRange(have.Except(want).Select(t => $"{choice}: shows {t}"));
                faults.AddRange(want.Except(have).Select(t => $"{choice}: a fresh start shows {t}"));
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));

            if (screen != "main") return;
            // the panel made before the changes comes back in front of the screen, as it does after a fresh start
            static void Reopen(ScreenGame game)
            {
                game.Press("closeBtn");
                game.Open("VitAdvPanel");
                game.Step(30);
            }
            var closing = g.Run.Engine.Time.FrameCount;
            Reopen(g);
            var after = StateDump.Build(g.Run.Engine);
            Assert.Equal("VitAdvPanel", Stack(after)[^1]);
            Assert.Contains("MainPanel", Stack(after));
            var madeAfter = Fresh(PlayerSettings.SystemLanguage, screen, closing, Reopen);
            Assert.Equal(Stack(madeAfter), Stack(after));
            Assert.Equal(Texts(madeAfter), Texts(after));
        }
        finally { CultureInfo.CurrentUICulture = culture; }
    }
}
