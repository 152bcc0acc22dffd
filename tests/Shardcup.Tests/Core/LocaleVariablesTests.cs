using Shardcup.Platform;

namespace Shardcup.Tests.Core;

/// <summary>
/// The Linux build reads the device language from the locale variables itself (it has no ICU culture data).
/// What it must give is what the runtime's UI culture gave with ICU; the rows were read from a .NET 10
/// program's CultureInfo.CurrentUICulture under each environment.
/// </summary>
public class LocaleVariablesTests
{
    [Theory]
    // LC_ALL, LC_MESSAGES, LANG (null: not set); the UI culture the runtime named with ICU
    [InlineData(null, null, null, "")]
    [InlineData(null, null, "C", "")]
    [InlineData(null, null, "POSIX", "")]
    [InlineData(null, null, "C.UTF-8", "")]
    [InlineData(null, null, "en_US.UTF-8", "en-US")]
    [InlineData(null, null, "de_DE@euro", "de-DE-EURO")]
    [InlineData(null, null, "de_DE.UTF-8@euro.x", "de-DE-EURO")]
    [InlineData(null, null, "zh_CN.UTF-8", "zh-CN")]
    [InlineData(null, null, "zh_TW.Big5", "zh-TW")]
    [InlineData(null, null, "zh_HK.UTF-8", "zh-HK")]
    [InlineData(null, null, "zh_MO", "zh-MO")]
    [InlineData(null, null, "zh_SG", "zh-SG")]
    [InlineData(null, null, "zh_Hant_TW", "zh-Hant-TW")]
    [InlineData(null, null, "zh-TW", "zh-TW")]
    [InlineData(null, null, "sr_RS@latin", "sr-RS-LATIN")]
    [InlineData(null, null, "nb_NO.UTF-8", "nb-NO")]
    [InlineData(null, null, "no_NO", "no-NO")]
    [InlineData(null, null, "iw_IL", "iw-IL")]
    [InlineData(null, null, "pt_BR.UTF-8", "pt-BR")]
    [InlineData(null, null, "ja_JP.eucJP", "ja-JP")]
    [InlineData(null, null, "de", "de")]
    [InlineData(null, null, "Serbian", "serbian")]
    [InlineData("fr_FR", null, "de_DE", "fr-FR")]
    [InlineData(null, "fr_FR", "de_DE", "fr-FR")]
    [InlineData("it_IT", "fr_FR", "de_DE", "it-IT")]
    [InlineData("C", null, "de_DE", "")]
    [InlineData("", null, "de_DE", "")]
    [InlineData(null, "C", "de_DE", "")]
    public void The_locale_variables_give_the_language_the_runtime_named_with_its_culture_data(string? lcAll, string? lcMessages, string? lang, string icuName)
    {
        var expected = icuName.Length == 0
            ? SystemLanguages.FromCulture(System.Globalization.CultureInfo.InvariantCulture)
            : SystemLanguages.FromCulture(new System.Globalization.CultureInfo(icuName));
        Assert.Equal(expected, SystemLanguages.FromLocaleVariables(lcAll, lcMessages, lang));
    }

    [Theory]
    [InlineData("_DE")]
    [InlineData(" de_DE")]
    [InlineData("de_")]
    public void A_value_the_runtime_stopped_on_is_no_language(string lang) =>
        Assert.Equal(SystemLanguage.Unknown, SystemLanguages.FromLocaleVariables(null, null, lang));
}
