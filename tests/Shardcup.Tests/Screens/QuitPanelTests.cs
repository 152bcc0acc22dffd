using Shardcup.Desktop;
using Shardcup.Platform;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Game.Behaviours;
using Varnel.Shardcup.Game.Scenes;

namespace Shardcup.Tests.Screens;

/// <summary>
/// The way out of the game: Esc (or the pad's B) on the main screen and the main screen's quit button ask
/// "Quit the game?"; Quit leaves through the normal quit path, which saves; everything else keeps playing.
/// </summary>
public class QuitPanelTests
{
    private static void Answer(ScreenGame game, string how)
    {
        switch (how)
        {
            case "Escape" or "Enter":
                game.PressKey(how);
                break;
            case "pad B":
                game.Run.Engine.Input.Pad.SetButton("B", true);
                game.Step();
                game.Run.Engine.Input.Pad.SetButton("B", false);
                break;
            case "Enter, Enter":
                game.PressKey("Enter");
                game.PressKey("Enter");
                break;
            case "Left, Left, Enter": // the first arrow shows the ring on the safe answer, the second moves it
                game.PressKey("Left");
                game.PressKey("Left");
                game.PressKey("Enter");
                break;
            default:
                game.Click(how);
                break;
        }
        game.Step(2);
    }

    [Theory]
    [InlineData("Escape", "Escape", false)] // a second Esc is the answer no
    [InlineData("Escape", "pad B", false)]
    [InlineData("Escape", "Enter", false)] // asked by a key, the ring shows on the safe answer at once
    [InlineData("nScreen/QuitBtn", "Enter, Enter", false)] // asked by the mouse, the first Enter only shows the ring there
    [InlineData("Escape", "QuitPanel/cancelBtn", false)]
    [InlineData("Escape", "QuitPanel/quitBtn", true)]
    [InlineData("Escape", "Left, Left, Enter", true)]
    [InlineData("pad B", "QuitPanel/quitBtn", true)]
    [InlineData("nScreen/QuitBtn", "Escape", false)]
    [InlineData("nScreen/QuitBtn", "QuitPanel/quitBtn", true)]
    public void The_main_screen_asks_before_quitting_and_only_Quit_ends_the_run(string ask, string answer, bool quits)
    {
        using var game = new ScreenGame();
        Answer(game, ask);
        Assert.True(game.IsShown("QuitPanel"));
        Assert.Equal("Quit the game?", game.TextOf("QuitPanel/titleTxt"));
        Assert.Equal(["Cancel", "Quit"], new[] { game.TextOf("cancelBtn/cancelTxt"), game.TextOf("quitBtn/quitTxt") });
        Assert.Equal("cancelBtn", ButtonFocus.Find()?.Focused?.GameObject.Name);

        Answer(game, answer);
        Assert.Equal(quits, game.Run.Engine.QuitRequested);
        Assert.Equal(quits, game.IsShown("QuitPanel"));
        Assert.True(game.IsShown("MainPanel"));
        Assert.Equal(["MainScene"], game.ContentScenes);
        if (!quits)
        {
            game.Click("StartgameBtn"); // and the game goes on
            game.Step(6);
            Assert.Equal(["LevelScene"], game.ContentScenes);
        }
    }

    [Fact]
    public void The_question_stands_over_the_privacy_notice_and_keeps_the_settings_key_for_after()
    {
        using var game = new ScreenGame(privacy: null);
        Assert.True(ProjectScene.PIP!.GameObject.ActiveInHierarchy);
        game.PressKey("Escape");
        game.Step(2);
        Assert.True(game.IsShown("QuitPanel"));
        // in front: the pointer reaches its buttons, not the notice's
        var hit = game.Run.Engine.Services.Get<PointerRouter>().RaycastUi(game.CentreOf("QuitPanel/cancelBtn"));
        var names = new List<string>();
        for (var t = hit?.Transform; t is not null; t = t.Parent) names.Add(t.Name);
        Assert.Contains("cancelBtn", names);

        game.PressKey("S"); // the settings would open behind the question
        game.Step(2);
        Assert.False(game.IsShown("SettingsPanel"));

        game.Click("QuitPanel/cancelBtn");
        game.Step(2);
        Assert.False(game.IsShown("QuitPanel"));
        Assert.True(ProjectScene.PIP.GameObject.ActiveInHierarchy); // still waiting for its answer
        Assert.False(game.Run.Engine.QuitRequested);
    }

    [Fact]
    public void Esc_in_a_level_still_pauses_rather_than_asking()
    {
        using var game = new ScreenGame();
        game.Click("StartgameBtn");
        game.Step(8);
        game.PressKey("Escape");
        game.Step(3);
        Assert.True(game.IsShown("PuasePanel"));
        Assert.False(game.IsShown("QuitPanel"));
    }

    [Fact]
    public void Quit_ends_the_program_through_the_quit_path_which_saves_the_round_just_paid_for()
    {
        var dir = TestTemp.NewDir("shardcup-quit-");
        try
        {
            var options = new RunOptions { Headless = true, Frames = 2000, DataDir = dir, Seed = 5, Now = new DateTime(2026, 3, 10, 8, 0, 0), Language = 10, StateOut = Path.Combine(dir, "end.json") };
            var script = """
                20 click refuseBtn
                40 click StartgameBtn
                100 click pauseBtn
                130 click returnBtn
                200 click QuitBtn
                220 click QuitPanel/quitBtn
                """;
            Assert.Equal(0, Runner.Run(options, InputScript.Parse(script)));
            var end = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(options.StateOut))!;
            Assert.InRange((int)end["frame"]!, 221, 223); // the run ended on the answer, long before its frames ran out
            var vit = (int)end["vit"]!;
            Assert.Equal((int)end["tables"]!["Vitality"]!["f_initial"]! - (int)end["tables"]!["Vitality"]!["f_number"]!, vit);

            using var again = new GameRun(dir, new DateTime(2026, 3, 10, 9, 0, 0));
            again.Step(3);
            Assert.Equal(vit, Varnel.Shardcup.Database.Player.GetEntity(0).f_vit);
            Assert.Equal(-1, again.Engine.Settings.GetInt("PrivacyInfo", 0)); // the refusal was saved too, and asks again
        }
        finally
        {
            TestTemp.Delete(dir);
        }
    }
}
