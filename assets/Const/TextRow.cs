namespace Varnel.Shardcup.Game.Const;

/// <summary>Rows of the localized text table, by where the game shows them.</summary>
public static class TextRow
{
    public const int VitAdvHint = 0;
    public const int VitAdvAdvert = 1;
    public const int VitAdvReturn = 2;
    public const int FinishPlayAgain = 5;
    public const int FinishAdvert = 6;
    public const int HistoryBody = 9;
    public const int HistoryButton = 10;
    public const int SkinInUse = 11;
    public const int HistoryAndPauseTitle = 12;
    public const int GuidanceHint = 13;
    public const int MoneyShort = 14;
    public const int ThrowTooGentle = 15;
    public const int StartButton = 16;
    public const int PauseReturn = 17;
    public const int PauseContinue = 18;
    public const int Offline = 19;
    public const int VitalityFull = 20;
    public const int NoAdvertReady = 21;

    /// <summary>The rows the tables were first authored with; rows after them are our own additions.</summary>
    public const int AuthoredCount = 22;

    // Rows added after the authored ones follow, each group under a comment naming where it is shown.

    // the privacy notice of the start-up scene
    public const int PrivacyTitle = 22;
    public const int PrivacyBody = 23;
    public const int PrivacyRefuse = 24;
    public const int PrivacyAgree = 25;

    // the advert overlay; the countdowns put the seconds left where {0} stands
    public const int AdvertBadge = 26;
    public const int AdvertTagline = 27;
    public const int AdvertCloseIn = 28;
    public const int AdvertRewardIn = 29;
    public const int AdvertRewardGranted = 30;
    public const int AdvertClose = 31;

    // hint box on the main screen, when the save could not be opened and this run will not save
    public const int SavingOff = 32;

    // the settings panel: its title (also the pause panel's settings button), row labels and values
    public const int SettingsTitle = 33;
    public const int SettingsMusic = 34;
    public const int SettingsSound = 35;
    public const int SettingsShake = 36;
    public const int SettingsMotion = 37;
    public const int SettingsLanguage = 38;
    public const int SettingsWindow = 39;
    public const int SettingsPrivacy = 40;
    public const int SettingsOn = 41;
    public const int SettingsOff = 42;
    public const int SettingsSystemLanguage = 43;
    public const int SettingsWindowed = 44;
    public const int SettingsFullScreen = 45;
    /// <summary>Each language's name in that language (the language button shows it in the language's own face).</summary>
    public const int LanguageOwnName = 46;
    public const int SettingsKeys = 50;

    // toasts: the sound key, a settings file that cannot be written, the statistics choice
    public const int ToastSoundOn = 47;
    public const int ToastSoundOff = 48;
    public const int ToastSettingsNotSaved = 49;
    // 51 is no longer shown (a new language shows at once); it stays so that the rows after it keep their numbers
    public const int ToastStatisticsOff = 52;
    public const int ToastStatisticsOn = 53;

    // the question Esc and the quit button ask on the main screen (its cancel button uses the authored spare row)
    public const int QuitCancel = 4;
    public const int QuitTitle = 54;
    public const int QuitConfirm = 55;

    // the notes beside the vitality counter: the day's refill given, and when it is full again
    public const int EnergyRefilled = 56;
    public const int EnergyFullTomorrow = 57;

    // hint box: a rewarded advert closed before its reward
    public const int AdvertClosedEarly = 58;

    // the privacy notice's last line
    public const int PrivacyLater = 59;

    // a round's start and end on the HUD; the numbers and the next skin's name fill {0}, {1}, {2}
    public const int RoundStart = 60;
    public const int RoundDone = 61;
    public const int RoundNextSkin = 62;
    public const int RoundAllSkins = 63;

    // the pause panel's title
    public const int PauseTitle = 64;

    // prompts for the device used last: the first-play hint line with keys or a pad, a lazy stick flick, the pad's keys line
    public const int GuidanceHintKeys = 65;
    public const int GuidanceHintPad = 66;
    public const int ThrowTooGentlePad = 67;
    public const int SettingsPadKeys = 68;

    // hint box on any screen, the first time in a run that a save of progress or settings fails
    public const int SavingFailed = 69;
}
