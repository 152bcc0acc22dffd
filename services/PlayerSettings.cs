using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.Level;
using Varnel.Shardcup.Game.UI;

namespace Varnel.Shardcup.Game.Utilities;

/// <summary>
/// The choices a player makes on the settings panel, kept in the settings store and written at once, so a
/// crash or a closed window loses none of them. Each switch also takes effect at once.
/// </summary>
public static class PlayerSettings
{
    public const string MusicOnKey = "MusicOn";
    public const string SoundOnKey = "SoundOn";
    public const string ReducedMotionKey = ReducedMotion.SettingsKey;
    public const string LanguageKey = "Language";
    public const string FullScreenKey = "FullScreen";
    /// <summary>The vibration pattern to bring back when vibration is switched on again.</summary>
    public const string ShakePatternKey = "ShakePattern";
    /// <summary>The language choice that follows the device.</summary>
    public const string SystemLanguage = "System";

    private const int DefaultShakePattern = 2;

    public static bool MusicOn => Settings.GetInt(MusicOnKey, 1) != 0;
    public static bool SoundOn => Settings.GetInt(SoundOnKey, 1) != 0;
    public static bool ShakeOn => GameBowl.VibrateType != 0;
    public static bool ReducedMotionOn => ReducedMotion.IsOn;
    /// <summary>"System", or the locale code the player picked.</summary>
    public static string Language => Settings.GetString(LanguageKey, SystemLanguage);
    public static bool FullScreen => Settings.GetInt(FullScreenKey, 0) == 1;
    public static bool StatisticsOn => AnalyticsManager.IsAgreePrivacyInfo == 1;

    public static void SetMusic(bool on)
    {
        if (AudioManager.Instance is { } audio) audio.IsMusic = on;
        Store(MusicOnKey, on);
    }

    public static void SetSound(bool on)
    {
        if (AudioManager.Instance is { } audio) audio.IsVolume = on;
        Store(SoundOnKey, on);
    }

    /// <summary>The M key: sound and music together, as the audio's mute does.</summary>
    public static void SetAllSound(bool on)
    {
        AudioManager.Instance?.SettingMuste(on);
        Settings.SetInt(SoundOnKey, on ? 1 : 0);
        Store(MusicOnKey, on);
    }

    /// <summary>Off stores no vibration; on brings back the pattern in use before it was switched off.</summary>
    public static void SetShake(bool on)
    {
        var current = GameBowl.VibrateType;
        if (on == (current != 0)) return;
        if (!on)
        {
            Settings.SetInt(ShakePatternKey, current);
            GameBowl.VibrateType = 0;
            return;
        }
        var previous = Settings.GetInt(ShakePatternKey, DefaultShakePattern);
        GameBowl.VibrateType = previous != 0 ? previous : DefaultShakePattern;
    }

    public static void SetReducedMotion(bool on) => Store(ReducedMotionKey, on);

    /// <summary>Stores the choice and shows it at once: every text on screen changes to the language chosen.</summary>
    public static void SetLanguage(string choice)
    {
        Settings.SetString(LanguageKey, choice);
        Save();
        Localization.Instance?.ApplyChoice();
    }

    /// <summary>
    /// "System" first, then every language the game has texts for, in the order of the locale table. A language
    /// that shows just what one listed before it shows (the same texts in the same face) is not offered again.
    /// </summary>
    public static List<string> LanguageChoices()
    {
        var choices = new List<string> { SystemLanguage };
        var table = Locale.MetaDefault;
        for (var i = 0; i < table.RowCount; i++)
            if (table.GetRow(i) is Locale locale && !choices.Skip(1).Any(c => ShowsTheSame(c, locale.f_name))) choices.Add(locale.f_name);
        return choices;
    }

    /// <summary>The choice as the list offers it: itself, or the language listed for it that shows the same.</summary>
    public static string ListedAs(string choice) =>
        LanguageChoices().FirstOrDefault(c => c == choice || (c != SystemLanguage && choice != SystemLanguage && ShowsTheSame(c, choice))) ?? choice;

    /// <summary>Every text of the table (but a language's own name) and every skin's name the same, in the same face.</summary>
    private static bool ShowsTheSame(string a, string b)
    {
        if (Locale.FindEntity(l => l.f_name == b) is null) return false;
        if (Fonts.Find() is { } fonts && fonts.FaceFor(a) != fonts.FaceFor(b)) return false;
        var texts = LocalizeStringGame.MetaDefault;
        for (var row = 0; row < texts.RowCount; row++)
            if (row != TextRow.LanguageOwnName && LocalizeStringGame.GetEntity(row).ValueIn(a) != LocalizeStringGame.GetEntity(row).ValueIn(b)) return false;
        for (var i = 0; i < Skin.CountEntities; i++)
            if (Skin._f_skinname.Get(i, a) != Skin._f_skinname.Get(i, b)) return false;
        return true;
    }

    public static void SetFullScreen(bool on)
    {
        Engine.Current.Backend.IsFullscreen = on;
        Store(FullScreenKey, on);
    }

    /// <summary>At start: a window mode pinned by the command line, else the player's saved one.</summary>
    public static void ApplyWindowMode()
    {
        var engine = Engine.Current;
        var fullScreen = engine.Options.Fullscreen ?? FullScreen;
        if (fullScreen != engine.Backend.IsFullscreen) engine.Backend.IsFullscreen = fullScreen;
    }

    /// <summary>
    /// Withdrawing stops the statistics at once, remembers "never ask, stay off" and deletes what was recorded;
    /// agreeing starts them afresh, as the privacy notice's agree button does.
    /// </summary>
    public static void SetStatistics(bool agree)
    {
        var main = UIManager.Instance.GetUI<MainPanel>(PanelName.MainPanel);
        if (agree)
        {
            SingleBase<AnalyticsManager>.Instance.StartSdk();
            AnalyticsManager.IsAgreePrivacyInfo = 1;
            main?.HidePriBtn();
            return;
        }
        var service = AnalyticsService.Current;
        service.Stop();
        AnalyticsManager.IsAgreePrivacyInfo = 0;
        service.DeleteRecorded();
        main?.ShowPriBtn();
    }

    private static void Store(string key, bool on)
    {
        Settings.SetInt(key, on ? 1 : 0);
        Save();
    }

    /// <summary>
    /// Writes the store. A folder that cannot be written (read-only, full) keeps every value in memory for this
    /// run; the player is told once, and the log has said it too.
    /// </summary>
    public static bool Save()
    {
        if (Settings.Save()) return true;
        // this toast tells of the failure; the general notice is not to cover it a frame later
        SaveLoad.TakeFailedNotice();
        var engine = Engine.Current;
        if (engine.Services.Find<SaveTrouble>() is null)
        {
            engine.Services.Add(new SaveTrouble());
            ScreenTools.Toast(TextRow.ToastSettingsNotSaved);
        }
        return false;
    }

    /// <summary>Marks, for the running engine, that the player has been told the settings cannot be saved.</summary>
    private sealed class SaveTrouble;
}
