using Shardcup.Desktop;
using Shardcup.Platform;
using Shardcup.RaylibBackend;
using Shardcup.Tests.Support;
using Shardcup.Tests.Window;

namespace Shardcup.Tests.Languages;

/// <summary>
/// Every language in the real window: the texts measured with the real faces must fit, and each screen is
/// written as a screenshot (LANGUAGE-STOP.png) for a person to look at. The folder is a temporary one unless
/// SHARDCUP_LANGUAGE_SHOTS names a folder to keep them in.
/// </summary>
[Collection(SharedWindow.Name)]
public class LanguageScreenshotTests
{
    [WindowFact]
    public void Every_screen_in_every_language_fits_in_the_window_and_is_written_as_a_screenshot()
    {
        var shots = Environment.GetEnvironmentVariable("SHARDCUP_LANGUAGE_SHOTS") is { Length: > 0 } keep
            ? Directory.CreateDirectory(keep).FullName
            : TestTemp.NewDir("shardcup-language-shots-");
        var faults = new List<string>();
        var written = new List<string>();
        foreach (var (locale, language) in LanguageTour.Languages.Select(row => ((string)row[0], (int)row[1])))
        {
            using var backend = new RaylibBackend.RaylibBackend(new RaylibOptions { WindowSize = (540, 960), FixedFrameTime = true, VSync = false });
            using var engine = GameHost.Create(new EngineOptions
            {
                DataDirectory = TestTemp.NewDir("shardcup-language-"), ContentDirectory = GameRun.ContentDir, LogToFile = false,
                Seed = 3, Now = new DateTime(2026, 3, 10, 8, 0, 0), Language = (SystemLanguage)language,
            }, backend);
            backend.Start(engine);
            backend.TargetFrameRate = 0; // frames are fixed steps of 1/60 s anyway; no need to wait for the clock
            Assert.True(GameHost.Start(engine));
            AdService.Current.NetworkOverride = true;
            var tour = new LanguageTour(engine, _ =>
            {
                backend.PollEvents(engine);
                engine.Step(backend.NextFrame(engine));
                // frames nobody looks at are not drawn
            });
            backend.InputFeed = tour.ApplyInput;

            tour.Visit(stop =>
            {
                backend.Present(engine.Services.Get<RenderSystem>().List);
                var file = Path.Combine(shots, $"{locale}-{stop}.png");
                backend.SaveScreenshot(file);
                written.Add(file);
                faults.AddRange(ScreenTexts.Faults(engine, stop, locale).Select(f => $"{locale} {f}"));
                faults.AddRange(ScreenTexts.LinesDifferingInTheWindow(engine, backend.WindowMeasurer, stop).Select(f => $"{locale} {f}"));
            });
            engine.Quit();
        }

        Assert.Equal(LanguageTour.Languages.Count * LanguageTour.Stops.Length, written.Count);
        Assert.All(written, file => Assert.True(new FileInfo(file).Length > 10_000, $"{file} is not a screenshot"));
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}
