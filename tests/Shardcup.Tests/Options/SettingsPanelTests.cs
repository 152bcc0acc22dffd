/*
 * Drives the game through a headless screen harness and checks that a settings choice reaches
 * three places: the running game, the text on screen and Settings.json. Most tests seed a fresh
 * data folder, start a game on it, press controls by path, then compare live state with the file
 * parsed again from disk. Others start a second engine on the same folder, or swap the disk layer,
 * to see what a start reads back and what a failed save leaves. The audio manager, current locale,
 * UI culture and current disk calls are reached through statics, so a test that replaces the
 * culture or disk calls restores them in a finally block.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Shardcup.Desktop;
using Shardcup.Platform;
using Shardcup.Platform.Data;
using Shardcup.Tests.Screens;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game;
using Varnel.Shardcup.Game.Ads;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.Level;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Utilities;

namespace Shardcup.Tests.Options;

/// <summary>The settings panel pressed like a player would, what each press changes at once, and what a start reads back.</summary>
public class SettingsPanelTests
{
    /// <summary>
    /// Writes the settings file before a game exists, so the game meets the values as an earlier
    /// run's choices. It must run before the ScreenGame or engine on that folder is created.
    /// </summary>
    private static void Seed(string dataDir, params (string Key, object Value)[] values)
    {
        var store = new SettingsStore(Path.Combine(dataDir, "Settings.json"));
        store.Load();
        // Written before the caller's values, so a caller can override it: the "statistics
        // withdrawn" case passes PrivacyInfo 1, which replaces this 0.
        store.SetInt("PrivacyInfo", 0);
        foreach (var (key, value) in values)
            if (value is int i) store.SetInt(key, i);
            else store.SetString(key, (string)value);
        store.Save();
    }

    /// <summary>
    /// Parses the file anew at each call, so an assertion sees what was saved and not what the game
    /// holds in memory. A number sits one level down, under its type: MusicOn off reads as
    /// ["MusicOn"]["int"] equal to 0.
    /// </summary>
    private static JsonObject OnDisk(string dataDir) => JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, "Settings.json")))!.AsObject();

    /// <summary>
    /// Opens the panel from the main screen and hands back the same game, so the caller's using
    /// declaration owns it. The assertion makes a panel that failed to open show up here, not as a
    /// puzzling failure at a later press.
    /// </summary>
    private static ScreenGame WithSettingsOpen(ScreenGame game)
    {
        game.Press("MainPanel/SettingsBtn");
        game.Step(2);
        Assert.True(game.IsShown(PanelName.SettingsPanel));
        return game;
    }

    /// <summary>
    /// Relies on a new game's defaults: music, sound and shake on, reduced motion off, and a
    /// window. One press therefore moves each switch away from its default, and the file is read
    /// with no quit or explicit save in between.
    /// </summary>
    [Fact]
    public void Each_switch_takes_effect_and_is_on_disk_at_once()
    {
        using var game = WithSettingsOpen(new ScreenGame());
        var audio = AudioManager.Instance!;
        var dir = game.Run.DataDir;
        var on = ScreenGame.Row(TextRow.SettingsOn);
        var off = ScreenGame.Row(TextRow.SettingsOff);
        Assert.Equal(on, game.TextOf("MusicToggle/valueTxt"));

        game.Press("MusicToggle");
        Assert.False(audio.IsMusic);
        // Sound must still be on here, which shows that the music switch does not touch the sound
        // switch.
        Assert.True(audio.IsVolume);
        Assert.Equal(0, (int)OnDisk(dir)["MusicOn"]!["int"]!);
        Assert.Equal(off, game.TextOf("MusicToggle/valueTxt"));

        game.Press("SoundToggle");
        Assert.False(audio.IsVolume);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(0, (int)OnDisk(dir)["SoundOn"]!["int"]!);

        game.Press("MotionToggle");
        Assert.True(ReducedMotion.IsOn);
        Assert.Equal(on, game.TextOf("MotionToggle/valueTxt"));

        game.Press("WindowModeBtn");
        Assert.True(game.Run.Backend.IsFullscreen);
        Assert.Equal(1, (int)OnDisk(dir)["FullScreen"]!["int"]!);
        Assert.Equal(ScreenGame.Row(TextRow.SettingsFullScreen), game.TextOf("WindowModeBtn/valueTxt"));

        // a desktop has no motor: the switch shakes the picture, and says so
        Assert.Equal("Screen shake", game.TextOf("ShakeRow/shakeTxt"));
        game.Press("ShakeToggle");
        Assert.Equal(0, (int)OnDisk(dir)["VT"]!["int"]!);

        // A second press has to write 1 over the stored 0, so the switch is shown to save in both
        // directions.
        game.Press("MusicToggle");
        Assert.True(audio.IsMusic);
        Assert.Equal(1, (int)OnDisk(dir)["MusicOn"]!["int"]!);
    }

    [Theory]
    [InlineData(null, 0, 2)] // never chosen: the peek pattern comes back
    [InlineData(3, 0, 3)] // the pattern in use before it was switched off
    [InlineData(0, 2, 0)] // stored off: the first press is on, with the default pattern
    public void Vibration_off_stores_no_pattern_and_on_brings_back_the_last_one(int? stored, int afterFirst, int afterSecond)
    {
        var dir = TestTemp.NewDir("shardcup-game-");
        // With null nothing is seeded, so the game starts without a settings file. With 3, VT goes
        // 3, 0, 3 over the two presses. With 0 there is no remembered pattern either, so the first
        // press gives the default 2 and the second gives 0.
        if (stored is { } vt) Seed(dir, ("VT", vt));
        using var game = WithSettingsOpen(new ScreenGame(dir));
        game.Press("ShakeToggle");
        Assert.Equal(afterFirst, GameBowl.VibrateType);
        game.Press("ShakeToggle");
        Assert.Equal(afterSecond, GameBowl.VibrateType);
        Assert.Equal(afterSecond, (int)OnDisk(dir)["VT"]!["int"]!);
    }

    /// <summary>A choice: the settings before it, the call that makes it, and what the file must say right after.</summary>
    private sealed record Choice((string Key, object Value)[] Before, Action Make, (string Key, object Value)[] Expected);

    /// <summary>
    /// The calls are lambdas, so building this table changes nothing; each runs only when the test
    /// invokes it, after its game has started. Expected lists just the keys to check, so a case
    /// says nothing about other keys in the file.
    /// </summary>
    private static readonly Dictionary<string, Choice> Choices = new()
    {
        ["music off"] = new([], () => PlayerSettings.SetMusic(false), [("MusicOn", 0)]),
        ["sound off"] = new([], () => PlayerSettings.SetSound(false), [("SoundOn", 0)]),
        ["all sound off"] = new([], () => PlayerSettings.SetAllSound(false), [("SoundOn", 0), ("MusicOn", 0)]),
        ["reduced motion"] = new([], () => PlayerSettings.SetReducedMotion(true), [("ReducedMotion", 1)]),
        ["a language"] = new([], () => PlayerSettings.SetLanguage("ja"), [("Language", "ja")]),
        ["full screen"] = new([], () => PlayerSettings.SetFullScreen(true), [("FullScreen", 1)]),
        ["vibration off"] = new([("VT", 3)], () => PlayerSettings.SetShake(false), [("VT", 0), ("ShakePattern", 3)]),
        ["vibration on"] = new([("VT", 0), ("ShakePattern", 4)], () => PlayerSettings.SetShake(true), [("VT", 4)]),
        // a pattern of 0 remembered is no pattern: on means the default one
        ["vibration on after a remembered 0"] = new([("VT", 0), ("ShakePattern", 0)], () => PlayerSettings.SetShake(true), [("VT", 2)]),
        ["statistics withdrawn"] = new([("PrivacyInfo", 1)], () => PlayerSettings.SetStatistics(false), [("PrivacyInfo", 0)]),
        ["the refill date"] = new([], () => GameTools.SetTime(), [("DateTime", "2026-05-04T10:20:30")]),
    };

    /// <summary>
    /// Hands the theory only the names, and the test looks the case up again by name. A new entry
    /// in the table becomes a test case without further wiring.
    /// </summary>
    public static TheoryData<string> ChoiceNames => new(Choices.Keys);

    [Theory]
    [MemberData(nameof(ChoiceNames))]
    public void Every_choice_is_in_the_file_straight_after_it_is_made(string choice)
    {
        var (before, make, expected) = Choices[choice];
        var dir = TestTemp.NewDir("shardcup-game-");
        Seed(dir, before);
        using var game = new ScreenGame(dir, privacy: null);
        // Fixes the clock before the choice is made, because the refill date case compares the
        // stored time to the second.
        game.Run.Engine.Clock.Override = () => new DateTime(2026, 5, 4, 10, 20, 30);

        make();

        // A separate store loaded from the path, while the game is still running and has not quit.
        // Reading the game's own settings would pass even if nothing had been saved.
        var file = new SettingsStore(Path.Combine(dir, "Settings.json"));
        file.Load();
        foreach (var (key, value) in expected)
        {
            // The fallbacks -99 and "(none)" match no expected value, so a missing key fails
            // instead of passing as a default. Both sides are boxed objects, hence Equals below:
            // == would compare references.
            object onDisk = value is int ? file.GetInt(key, -99) : file.GetString(key, "(none)");
            Assert.True(Equals(value, onDisk), $"{choice}: {key} is {onDisk} on disk, not {value}");
        }
    }

    [Fact]
    public void A_start_restores_the_sound_switches_the_window_mode_and_reduced_motion()
    {
        var dir = TestTemp.NewDir("shardcup-game-");
        // Each value is the opposite of its default, so a start that ignored the file would fail
        // the assertions below.
        Seed(dir, ("MusicOn", 0), ("SoundOn", 0), ("FullScreen", 1), ("ReducedMotion", 1));
        using (var game = new ScreenGame(dir, privacy: null))
        {
            Assert.False(AudioManager.Instance!.IsMusic);
            Assert.False(AudioManager.Instance.IsVolume);
            Assert.True(game.Run.Backend.IsFullscreen);
            var list = game.Run.Engine.Services.Get<RenderSystem>().List;
            // The shake switch is not seeded and so is on; reduced motion is what must hold the
            // picture still. Ten frames are checked, since a shake that began a frame late would
            // slip past a single look.
            Vibration.Nope();
            for (var i = 0; i < 10; i++)
            {
                game.Step();
                Assert.Equal(System.Numerics.Vector2.Zero, list.WorldShake);
            }
        }

        // a window size on the command line asks for a window, and the saved choice stays for later
        var backend = new HeadlessBackend();
        // Runs on the same folder after the first game has been disposed by its using block.
        // FullScreen is still 1 in the file, so only the Window option can account for the
        // windowed start.
        using var engine = GameHost.Create(GameHost.EngineOptionsFor(new RunOptions { DataDir = dir, Window = (540, 960), Language = 10 }) with { LogToFile = false, ContentDirectory = GameRun.ContentDir }, backend);
        Assert.True(GameHost.Start(engine));
        engine.Step(HeadlessBackend.FrameSeconds);
        Assert.False(backend.IsFullscreen);
        Assert.Equal(1, engine.Settings.GetInt("FullScreen"));
    }

    [Theory]
    [InlineData(10, "ja", "en")] // a language on the command line outranks the saved choice
    [InlineData(null, "ja", "ja")] // the saved choice outranks the device
    [InlineData(null, "System", "fr")] // "System" follows the device
    [InlineData(null, "xx", "fr")] // a choice the game has no texts for falls back to the device
    [InlineData(null, null, "fr")]
    public void The_language_is_the_command_lines_then_the_players_then_the_devices(int? flag, string? saved, string expected)
    {
        var dir = TestTemp.NewDir("shardcup-game-");
        // A null choice leaves the folder without a settings file, which differs from a stored
        // "System", though both must end at the device's language.
        if (saved is not null) Seed(dir, ("Language", saved));
        var culture = CultureInfo.CurrentUICulture;
        // The culture outlives the test's own objects, so the finally block puts the old one back
        // even when an assertion fails.
        CultureInfo.CurrentUICulture = new CultureInfo("fr-FR"); // the device
        try
        {
            var backend = new HeadlessBackend();
            using var engine = GameHost.Create(GameHost.EngineOptionsFor(new RunOptions { DataDir = dir, Language = flag }) with { LogToFile = false, ContentDirectory = GameRun.ContentDir }, backend);
            Assert.True(GameHost.Start(engine));
            for (var i = 0; i < 5; i++) engine.Step(HeadlessBackend.FrameSeconds);
            Assert.Equal(expected, GameDatabase.Current.CurrentLocale);
        }
        finally { CultureInfo.CurrentUICulture = culture; }
    }

    [Fact]
    public void A_new_language_shows_at_once_in_its_own_face_and_stays_after_closing()
    {
        var dir = TestTemp.NewDir("shardcup-game-");
        Seed(dir);
        var culture = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = new CultureInfo("en-GB");
        try
        {
            // No language is pinned here: a command-line language would outrank the player's
            // choice, and the device culture set above supplies the starting one.
            using var game = WithSettingsOpen(new ScreenGame(dir, privacy: null, language: null));
            var choices = PlayerSettings.LanguageChoices();
            Assert.Equal("System", choices[0]);
            // simplified Chinese has two codes for the very same texts: it is offered once, under the first
            var locales = Enumerable.Range(0, Locale.MetaDefault.RowCount).Select(i => ((Locale)Locale.MetaDefault.GetRow(i)).f_name);
            // Pins the order as well as the content: "System" first, then the locale table's own
            // row order without zhHans. The button steps through this list, so a reordering
            // changes what a press selects.
            Assert.Equal(locales.Where(l => l != "zhHans"), choices.Skip(1));
            // The component is fetched once and read after the presses, so the existing label must
            // be updated in place. The loop below ends only because "ja" is among the choices and
            // each press moves one further.
            var label = game.Find("LanguageBtn/valueTxt")!.GetComponent<Text>()!;
            while (PlayerSettings.Language != "ja") game.Press("LanguageBtn");
            Assert.Equal("日本語", label.Content);
            Assert.Equal(Fonts.Find()!.FaceFor("ja"), label.Face);
            // the panel and the screen behind it, at once
            Assert.Equal("ja", GameDatabase.Current.CurrentLocale);
            Assert.Equal(Fonts.Find()!.FaceFor("ja"), Fonts.Find()!.CurrentFace);
            // The expected text is taken from the table's "ja" column by name, so it does not
            // depend on the switch under test having worked.
            Assert.Equal(LocalizeStringGame.GetEntity(TextRow.SettingsMusic).ValueIn("ja"), game.TextOf("SettingsPanel/musicTxt"));
            Assert.Equal(LocalizeStringGame.GetEntity(TextRow.SettingsOn).ValueIn("ja"), game.TextOf("MusicToggle/valueTxt"));
            Assert.Equal(LocalizeStringGame.GetEntity(TextRow.StartButton).ValueIn("ja"), game.TextOf("MainPanel/startGameTxt"));
            Assert.Null(game.Hint); // nothing to announce: the change is there to see

            game.Press("closeBtn");
            game.Step(4);
            Assert.Equal("ja", GameDatabase.Current.CurrentLocale);
            Assert.Equal(ScreenGame.Row(TextRow.StartButton), game.TextOf("MainPanel/startGameTxt"));
            Assert.True(game.IsShown("MainPanel"));
        }
        finally { CultureInfo.CurrentUICulture = culture; }
    }

    [Fact]
    public void A_saved_language_offered_under_another_code_shows_as_that_one_and_the_next_press_moves_on()
    {
        var dir = TestTemp.NewDir("shardcup-game-");
        Seed(dir, ("Language", "zhHans"));
        using var game = WithSettingsOpen(new ScreenGame(dir, privacy: null));
        Assert.Equal("中文", game.TextOf("LanguageBtn/valueTxt"));
        // The saved zhHans counts as its twin, the first Chinese code, so the next choice in the
        // list is zhHant. A lookup that did not map the code would have no position to move on
        // from.
        game.Press("LanguageBtn");
        Assert.Equal("zhHant", PlayerSettings.Language);
    }

    [Fact]
    public void Every_language_is_offered_by_its_own_name_in_its_own_face()
    {
        using var game = WithSettingsOpen(new ScreenGame());
        var label = game.Find("LanguageBtn/valueTxt")!.GetComponent<Text>()!;
        var faults = new List<string>();
        // Nothing is saved, so the button starts at "System" and the first press lands on the
        // entry after it. Press and list then advance together, which also checks the order.
        foreach (var choice in PlayerSettings.LanguageChoices().Skip(1))
        {
            game.Press("LanguageBtn");
            Assert.Equal(choice, PlayerSettings.Language);
            Assert.Equal(LocalizeStringGame.GetEntity(TextRow.LanguageOwnName).ValueIn(choice), label.Content);
            Assert.Equal(Fonts.Find()!.FaceFor(choice), label.Face);
            // Faults are collected and asserted after the loop, so one failing run reports the
            // text problems of all languages, not just the first.
            faults.AddRange(Languages.ScreenTexts.Faults(game.Run.Engine, choice, "en"));
        }
        // a name left in another language (a copied row) would make two choices look alike
        var names = PlayerSettings.LanguageChoices().Skip(1).Select(c => LocalizeStringGame.GetEntity(TextRow.LanguageOwnName).ValueIn(c)).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        game.Press("LanguageBtn");
        Assert.Equal("System", PlayerSettings.Language); // round again
    }

    [Fact]
    public void Withdrawing_consent_stops_the_statistics_deletes_them_and_agreeing_again_starts_afresh()
    {
        using var game = WithSettingsOpen(new ScreenGame(privacy: 1));
        var service = AnalyticsService.Current;
        var events = service.FilePath;
        Assert.True(service.Started);
        Assert.True(File.Exists(events));
        Assert.Equal(ScreenGame.Row(TextRow.SettingsOn), game.TextOf("PrivacyBtn/valueTxt"));

        game.Press("PrivacyBtn");
        Assert.False(service.Started);
        Assert.False(File.Exists(events));
        Assert.Equal(0, AnalyticsManager.IsAgreePrivacyInfo);
        game.Step(2);
        Assert.Equal(ScreenGame.Row(TextRow.ToastStatisticsOff), game.Hint);
        // Two events are sent after the withdrawal; neither may bring the file back.
        SingleBase<AnalyticsManager>.Instance.VitConsume(1, false);
        SingleBase<AnalyticsManager>.Instance.ShowAd(Adtype.Insert, "");
        Assert.False(File.Exists(events));

        game.Press("PrivacyBtn");
        Assert.True(service.Started);
        Assert.Equal(1, AnalyticsManager.IsAgreePrivacyInfo);
        SingleBase<AnalyticsManager>.Instance.ShowAd(Adtype.Insert, "");
        var lines = File.ReadAllLines(events);
        // Exactly two events: a new start and the ad shown after agreeing again. The two sent
        // while consent was withdrawn must be absent, so they cannot have been queued for later.
        Assert.Equal(["$start", "watchad"], lines.Select(l => (string)JsonNode.Parse(l)!["event"]!));
    }

    /// <summary>A full disk, for the settings file only: its new copy cannot be put in place.</summary>
    private sealed class FullDisk(string settings) : DiskCalls
    {
        /// <summary>
        /// Fails for the settings file and its backup alone; other moves go through, so the rest of
        /// the game saves normally.
        /// </summary>
        public override void Move(string from, string to)
        {
            if (to == settings || to == SafeFile.BackupPath(settings)) throw new IOException("No space left on device");
            base.Move(from, to);
        }
    }

    /// <summary>A settings file the system would not open at start: it may hold newer choices, so nothing is written over it.</summary>
    private sealed class RefusingDisk(string settings) : DiskCalls
    {
        /// <summary>
        /// Reports the refusal as a result and does not throw. The backup has another path and is
        /// still readable.
        /// </summary>
        public override FileRead ReadRegular(string path) =>
            path == settings ? FileRead.Unreadable("Permission denied") : base.ReadRegular(path);
    }

    [Theory]
    [InlineData("full", "Settings could not be saved")]
    [InlineData("refused at start", "Settings are not saved this run")]
    public void A_settings_file_that_cannot_be_written_keeps_every_choice_for_the_run_and_says_so_once(string disk, string logged)
    {
        var dir = TestTemp.NewDir("shardcup-game-");
        var settingsFile = Path.Combine(dir, "Settings.json");
        Seed(dir);
        Seed(dir); // a backup, which a refused file's run plays on
        var onDisk = File.ReadAllBytes(settingsFile);
        var before = DiskCalls.Current;
        // Must be in place before the game is created, because the refusing disk acts on the read
        // at start.
        DiskCalls.Current = disk == "full" ? new FullDisk(settingsFile) : new RefusingDisk(settingsFile);
        try
        {
            using var game = WithSettingsOpen(new ScreenGame(dir, privacy: null));
            var notSaved = ScreenGame.Row(TextRow.ToastSettingsNotSaved);

            game.Press("MusicToggle");
            game.Step(2); // the hint box is made on first use
            Assert.Equal(notSaved, game.Hint);
            game.Seconds(3); // the toast has gone
            var toast = game.UI.GetUI<HintBox>(PanelName.HintBox)!.hintTxt!;
            Assert.Equal(0f, toast.Color.A);
            game.Press("SoundToggle");
            game.Press("MotionToggle");
            Assert.Equal(0f, toast.Color.A); // not told again
            game.PressKey("M");
            // Music and sound were both switched off above, so M turns both back on. Its own toast
            // still appears: only the "not saved" message is held back after the first time.
            Assert.Equal(ScreenGame.Row(TextRow.ToastSoundOn), game.Hint);

            var settings = game.Run.Engine.Settings;
            // Read from memory, not the file: music and sound went 1, 0, 1, and reduced motion
            // went from 0 to 1.
            Assert.Equal((1, 1, 1), (settings.GetInt("MusicOn"), settings.GetInt("SoundOn"), settings.GetInt("ReducedMotion")));
            Assert.True(ReducedMotion.IsOn);
            Assert.False(Settings.Save());
            // Several saves have failed by now, including the direct one above, yet the log holds
            // a single line about it.
            Assert.Single(game.Log, l => l.Contains(logged, StringComparison.Ordinal));
            // Quits while the faulty disk is still in place, so the byte comparison at the end
            // covers the quit path too.
            game.Run.Quit();
        }
        finally { DiskCalls.Current = before; }
        Assert.Equal(onDisk, File.ReadAllBytes(settingsFile));
    }

    [Fact]
    public void M_and_F11_switch_save_and_say_the_new_state()
    {
        using var game = new ScreenGame();
        var settings = game.Run.Engine.Settings;
        game.PressKey("M");
        Assert.False(AudioManager.Instance!.IsVolume);
        Assert.False(AudioManager.Instance.IsMusic);
        // The fallback -1 tells a stored 0 from a key that was never written.
        Assert.Equal((0, 0), (settings.GetInt("SoundOn", -1), settings.GetInt("MusicOn", -1)));
        game.Step(2); // the hint box is made on first use
        Assert.Equal(ScreenGame.Row(TextRow.ToastSoundOff), game.Hint);

        game.PressKey("F11");
        Assert.True(game.Run.Backend.IsFullscreen);
        Assert.Equal(1, (int)OnDisk(game.Run.DataDir)["FullScreen"]!["int"]!);
        Assert.Equal(ScreenGame.Row(TextRow.SettingsFullScreen), game.Hint);

        game.PressKey("M");
        Assert.True(AudioManager.Instance.IsVolume);
        Assert.Equal(ScreenGame.Row(TextRow.ToastSoundOn), game.Hint);
    }
}
