/*
 * Follows the device's language number to the language the game shows. The number becomes a locale
 * code, a code without texts falls back to English, and at start-up the localization component
 * puts the outcome into the database and its own CurrentLanguage.
 */
using Shardcup.Platform.Data;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Game.Utilities;

namespace Shardcup.Tests.Game;

public class LocalizationTests
{
    [Theory]
    [InlineData(10, "en")]
    [InlineData(40, "zhHans")]
    [InlineData(41, "zhHant")]
    [InlineData(13, "fu")]     // Finnish looks up "fu", not "fi"
    [InlineData(18, "en")]     // Hungarian and Vietnamese have no code of their own
    [InlineData(39, "en")]
    [InlineData(26, "nn")]
    [InlineData(42, "en")]
    [InlineData(-1, "en")]
    [InlineData(99, "en")]
    public void GetLocale_maps_the_device_language(int value, string code) => Assert.Equal(code, Localization.GetLocale(value));

    [Theory]
    [InlineData("zhHans", "zhHans")]
    [InlineData("fu", "en")]
    [InlineData("ZHHANS", "en")]   // letter case must match
    [InlineData("", "en")]
    public void GetSupportedLanguage_falls_back_to_english(string code, string expected)
    {
        // The fallback is asked for inside a started run, unlike GetLocale above, which needs
        // none.
        using var run = new GameRun();
        Assert.Equal(expected, Localization.GetSupportedLanguage(code));
    }

    [Theory]
    [InlineData(40, "zhHans")]
    [InlineData(22, "ja")]
    [InlineData(13, "en")]
    [InlineData(42, "en")]
    public void The_component_sets_the_store_locale_when_it_starts(int language, string expected)
    {
        // Language 13 takes both steps: it maps to "fu", which is not supported, so the run ends
        // up with "en".
        using var run = new GameRun(language: language);
        run.Step();
        Assert.Equal(expected, GameDatabase.Current.CurrentLocale);
        Assert.Equal(expected, Localization.Instance!.CurrentLanguage);
    }
}
