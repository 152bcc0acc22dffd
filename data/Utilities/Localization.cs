using Shardcup.Platform;
using Shardcup.Platform.Data;
using Varnel.Shardcup.Database;

namespace Varnel.Shardcup.Game.Utilities;

/// <summary>
/// Chooses the display language: at launch the device's, when the game has texts for it, else English, unless
/// the player picked one; and the player's pick again whenever it changes, at once.
/// </summary>
public class Localization : Behaviour
{
    public const string DefaultLanguage = "en";

    private static readonly string[] Codes =
    [
        "af", "ar", "eu", "be", "bg", "ca", "zh", "cs", "da", "nl", "en", "et", "fo", "fu", "fr", "de", "el", "he",
        "en", "is", "id", "it", "ja", "ko", "lv", "lt", "nn", "pl", "pt", "ro", "ru", "sr", "sk", "sl", "es", "sv",
        "th", "tr", "uk", "en", "zhHans", "zhHant",
    ];

    /// <summary>The running engine's one, registered while it lives.</summary>
    public static Localization? Instance => Engine.HasCurrent ? Engine.Current.Services.Find<Localization>() : null;

    public string CurrentLanguage
    {
        get => GameDatabase.Current.CurrentLocale;
        set
        {
            GameDatabase.Current.CurrentLocale = value;
            if (Fonts.Find() is { } fonts) fonts.Locale = value; // Han characters take the face of the language
        }
    }

    public override void Start()
    {
        var code = GetLocale((int)Engine.Current.SystemLanguage);
        code = GetSupportedLanguage(code);
        CurrentLanguage = ChosenOr(code);
        Engine.Current.Services.Add(this);
    }

    /// <summary>
    /// The player's pick takes over: texts and their face change at once, on the screens shown and on those made
    /// before and hidden, so that every one reads as if made in the new language.
    /// </summary>
    public void ApplyChoice()
    {
        var code = ChosenOr(GetSupportedLanguage(GetLocale((int)Engine.Current.SystemLanguage)));
        if (code == CurrentLanguage) return;
        CurrentLanguage = code;
        UI.TableTexts.SayAgain();
    }

    /// <summary>A device language given on the command line, else the player's pick, else the device's.</summary>
    private static string ChosenOr(string deviceCode)
    {
        if (Engine.Current.Options.Language is not null) return deviceCode;
        var chosen = PlayerSettings.Language;
        if (chosen == PlayerSettings.SystemLanguage) return deviceCode;
        return Locale.FindEntity(row => row.f_name == chosen) is { } found ? found.f_name : deviceCode;
    }

    public override void OnDestroy()
    {
        // the next engine's screens must not ask a component of the last one
        Engine.Current.Services.Remove(this);
    }

    public static string GetLocale(int systemLanguage) =>
        systemLanguage is >= 0 and <= 41 ? Codes[systemLanguage] : DefaultLanguage;

    public static string GetSupportedLanguage(string locale) =>
        Locale.FindEntity(row => row.f_name == locale) is { } found ? found.f_name : DefaultLanguage;
}
