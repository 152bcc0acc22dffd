using System.Text.RegularExpressions;
using Shardcup.Desktop;
using Shardcup.Platform;
using Shardcup.Tests.Support;
using Shardcup.Platform.Data;

namespace Shardcup.Tests.Languages;

/// <summary>
/// In every shipped language, each screen's texts fit their boxes, use only characters their face has, and are
/// the language's own: a line that shows the English words in another language was never translated.
/// </summary>
public class LanguageTextTests
{
    /// <summary>Two letters in a row make a word; a lone letter is a sign, like the X of a reward multiplier.</summary>
    private static readonly Regex Words = new(@"\p{L}{2,}");

    /// <summary>Names, not words: the same in every language.</summary>
    private static readonly HashSet<string> Names = ["Shardcup"];

    /// <summary>What every stop shows in English, as (object path, text), gathered once by an English tour.</summary>
    private static readonly Lazy<Dictionary<string, HashSet<(string, string)>>> English = new(() =>
    {
        var shown = new Dictionary<string, HashSet<(string, string)>>();
        Tour(10, (run, stop) => shown[stop] = ScreenTexts.Shown(run.Engine).Select(t => (ScreenTexts.PathOf(t.GameObject), t.Content)).ToHashSet());
        return shown;
    });

    private static void Tour(int language, Action<GameRun, string> look)
    {
        using var run = new GameRun(language: language, now: new DateTime(2026, 3, 10, 8, 0, 0));
        AdService.Current.NetworkOverride = true;
        var tour = new LanguageTour(run.Engine, t => { t.ApplyInput(run.Engine); run.Step(); });
        tour.Visit(stop => look(run, stop));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_screen_shows_its_texts_whole_in_the_face_of_the_language_and_in_its_own_words(string locale, int language)
    {
        var english = locale == "en" ? null : English.Value;
        var faults = new List<string>();
        var stops = new List<string>();
        Tour(language, (run, stop) =>
        {
            stops.Add(stop);
            Assert.Equal(locale, GameDatabase.Current.CurrentLocale);
            var shown = ScreenTexts.Shown(run.Engine);
            Assert.NotEmpty(shown);
            faults.AddRange(ScreenTexts.Faults(run.Engine, stop, locale));
            if (english is null) return;
            foreach (var text in shown)
            {
                var path = ScreenTexts.PathOf(text.GameObject);
                if (Words.IsMatch(text.Content) && !Names.Contains(text.Content) && english[stop].Contains((path, text.Content)))
                    faults.Add($"{stop}: {path} \"{text.Content}\" is the English text");
            }
        });

        Assert.Equal(LanguageTour.Stops, stops);
        foreach (var stop in new[] { "privacy", "interstitial", "interstitialclose", "rewarded", "rewardgranted" })
            Assert.Contains(stop, stops);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    public static TheoryData<string, int> Languages => LanguageTour.Languages;
}
