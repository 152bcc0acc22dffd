using Shardcup.Desktop;
using Shardcup.Platform;
using Shardcup.Tests.Support;
using Shardcup.Platform.Data;

namespace Shardcup.Tests.Languages;

/// <summary>In every shipped language, each screen's texts fit their boxes and use only characters their face has.</summary>
public class LanguageTextTests
{
    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_screen_shows_its_texts_whole_and_in_the_face_of_the_language(string locale, int language)
    {
        using var run = new GameRun(language: language, now: new DateTime(2026, 3, 10, 8, 0, 0));
        AdService.Current.NetworkOverride = true;
        var faults = new List<string>();
        var stops = new List<string>();
        var tour = new LanguageTour(run.Engine, t => { t.ApplyInput(run.Engine); run.Step(); });

        tour.Visit(stop =>
        {
            stops.Add(stop);
            Assert.Equal(locale, GameDatabase.Instance.CurrentLocale);
            Assert.NotEmpty(ScreenTexts.Shown(run.Engine));
            faults.AddRange(ScreenTexts.Faults(run.Engine, stop, locale));
        });

        Assert.Equal(LanguageTour.Stops, stops);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    public static TheoryData<string, int> Languages => LanguageTour.Languages;
}
