namespace Shardcup.Platform;

/// <summary>The device language as the engine reports it; 42 means a language the engine does not know.</summary>
public enum SystemLanguage
{
    Afrikaans = 0, Arabic = 1, Basque = 2, Belarusian = 3, Bulgarian = 4, Catalan = 5, Chinese = 6, Czech = 7,
    Danish = 8, Dutch = 9, English = 10, Estonian = 11, Faroese = 12, Finnish = 13, French = 14, German = 15,
    Greek = 16, Hebrew = 17, Hungarian = 18, Icelandic = 19, Indonesian = 20, Italian = 21, Japanese = 22,
    Korean = 23, Latvian = 24, Lithuanian = 25, Norwegian = 26, Polish = 27, Portuguese = 28, Romanian = 29,
    Russian = 30, SerboCroatian = 31, Slovak = 32, Slovenian = 33, Spanish = 34, Swedish = 35, Thai = 36,
    Turkish = 37, Ukrainian = 38, Vietnamese = 39, ChineseSimplified = 40, ChineseTraditional = 41, Unknown = 42,
}

public static class SystemLanguages
{
    /// <summary>
    /// The device language: from the OS UI culture, or, where the program runs without the ICU culture data
    /// (the Linux build, see desktop/Shardcup.Desktop.csproj), from the locale variables as the runtime would
    /// have read them with it.
    /// </summary>
    public static SystemLanguage Detect()
    {
        var withoutCultureData = AppContext.TryGetSwitch("System.Globalization.Invariant", out var invariant) && invariant;
        if (!withoutCultureData || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return FromCulture(System.Globalization.CultureInfo.CurrentUICulture);
        return FromLocaleVariables(Environment.GetEnvironmentVariable("LC_ALL"), Environment.GetEnvironmentVariable("LC_MESSAGES"), Environment.GetEnvironmentVariable("LANG"));
    }

    /// <summary>
    /// The language the runtime's UI culture names when its culture data comes from ICU: the first of LC_ALL,
    /// LC_MESSAGES and LANG that is set (even empty), as "language_REGION.codeset@modifier"; C, POSIX, empty
    /// and nothing set are the invariant culture (no language). Old codes stay as they are ("iw" is not
    /// Hebrew there either). A value the runtime would stop on ("_DE", " de") is no language here.
    /// </summary>
    public static SystemLanguage FromLocaleVariables(string? lcAll, string? lcMessages, string? lang)
    {
        var value = lcAll ?? lcMessages ?? lang ?? "";
        var at = value.IndexOf('@');
        var main = at >= 0 ? value[..at] : value;
        var modifier = at >= 0 ? value[(at + 1)..] : "";
        if (main.IndexOf('.') is var dot and >= 0) main = main[..dot];
        if (modifier.IndexOf('.') is var modifierDot and >= 0) modifier = modifier[..modifierDot];
        if (main is "" or "C" or "POSIX") return SystemLanguage.Unknown;
        var parts = main.Split('_', '-');
        if (parts.Any(p => p.Length == 0 || !p.All(char.IsAsciiLetterOrDigit))) return SystemLanguage.Unknown;
        var language = parts[0].ToLowerInvariant();
        var name = string.Join('-', parts.Skip(1).Prepend(language)) + (modifier.Length > 0 ? "-" + modifier.ToUpperInvariant() : "");
        return FromName(name, language);
    }

    /// <summary>Maps an OS UI culture (e.g. "pt-BR", "zh-Hant-TW") to the engine's language value.</summary>
    public static SystemLanguage FromCulture(System.Globalization.CultureInfo culture) => FromName(culture.Name, culture.TwoLetterISOLanguageName);

    private static SystemLanguage FromName(string name, string twoLetterLanguage)
    {
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            var traditional = name.Contains("Hant", StringComparison.OrdinalIgnoreCase) ||
                              name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase) ||
                              name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase) ||
                              name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase);
            return traditional ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }
        return twoLetterLanguage switch
        {
            "af" => SystemLanguage.Afrikaans, "ar" => SystemLanguage.Arabic, "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian, "bg" => SystemLanguage.Bulgarian, "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech, "da" => SystemLanguage.Danish, "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English, "et" => SystemLanguage.Estonian, "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish, "fr" => SystemLanguage.French, "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek, "he" => SystemLanguage.Hebrew, "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic, "id" => SystemLanguage.Indonesian, "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean, "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian, "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish, "pt" => SystemLanguage.Portuguese, "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian, "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak, "sl" => SystemLanguage.Slovenian, "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish, "th" => SystemLanguage.Thai, "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian, "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }
}
