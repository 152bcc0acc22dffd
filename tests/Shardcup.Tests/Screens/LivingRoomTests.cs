/*
 * Checks the main screen's idle motion and the effect that plays when a skin is bought. Motion is
 * measured by writing the moving parts as text (Pose) and comparing two such texts a short time
 * apart (Moves). The first test puts one thing after another in the way, namely a panel, an
 * advert, the Motion.Idle switch and the reduced motion setting, and expects movement to return
 * once it is gone. The second follows a purchase from the click until the effect has cleared
 * itself away.
 */
using Shardcup.Platform;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game;
using Varnel.Shardcup.Game.Behaviours;

namespace Shardcup.Tests.Screens;

/// <summary>The main screen moves by itself only while nothing covers it, and a skin's unlock is shown on its tile.</summary>
public class LivingRoomTests
{
    /// <summary>What the idle motion looks like this frame: the lanterns' tilt, the lamp light, the Play label's size.</summary>
    private static string Pose(ScreenGame game)
    {
        var (sways, flickers) = (new List<Sway>(), new List<Flicker>());
        foreach (var scene in game.Run.Engine.World.Scenes)
            foreach (var root in scene.GetRootGameObjects())
            {
                root.GetComponentsInChildren(sways);
                root.GetComponentsInChildren(flickers);
            }
        // Four decimals decide what counts as movement: a smaller change gives the same text. The
        // fixed culture keeps the format the same on any machine.
        var parts = sways.Select(s => s.Transform.LocalRotation.ToString("F4", System.Globalization.CultureInfo.InvariantCulture))
            .Concat(flickers.Select(f => f.GetComponent<Renderer>()!.Color.A.ToString("F4", System.Globalization.CultureInfo.InvariantCulture))).ToList();
        parts.Add(game.Find("StartgameBtn/startGameTxt")!.Transform.LocalScale.X.ToString("F4", System.Globalization.CultureInfo.InvariantCulture));
        return string.Join(" ", parts);
    }

    private static bool Moves(ScreenGame game)
    {
        var before = Pose(game);
        // Asking whether the room moves also runs the game on by 0.3 seconds, so timers and
        // adverts advance with each call.
        game.Seconds(0.3f);
        return Pose(game) != before;
    }

    [Fact]
    public void Lanterns_light_and_the_play_button_move_only_while_nothing_covers_the_screen()
    {
        // Consent is given from the start with privacy: 1.
        using var game = new ScreenGame(privacy: 1);
        game.Seconds(0.5f);
        Assert.Equal(4 + 1, Pose(game).Split(' ').Length); // two lanterns, two lamps, the label
        Assert.True(Moves(game), "the room is still with nothing over it");

        game.Click("HistoryBtn");
        game.Step(3);
        Assert.True(game.IsShown("HistoryPanel"));
        Assert.False(Moves(game), "the room moves under the history panel");
        game.UI.HideUI("HistoryPanel");
        game.Step();
        Assert.True(Moves(game));

        game.AdvertsLoaded();
        // With full vitality the button would give a hint and no advert, so it is emptied first.
        game.Player.f_vit = 0;
        game.Click("vitBtn");
        game.Step(2);
        Assert.True(game.Ads.IsShowing);
        Assert.False(Moves(game), "the room moves under an advert");

        // Switched off while the advert is still up, so that once the advert closes the switch is
        // the one thing left holding the room still.
        Motion.Idle = false;
        game.Ads.Showing!.Close();
        game.Step(2);
        Assert.False(Moves(game), "idle motion switched off still moves");
        // This is a static switch shared beyond this game, so it has to be turned on again.
        Motion.Idle = true;
        Assert.True(Moves(game));

        // The setting is changed in the running game and must take effect without a restart.
        game.Run.Engine.Settings.SetInt(ReducedMotion.SettingsKey, 1);
        Assert.False(Moves(game), "the room moves with reduced motion asked for");
        game.Run.Engine.Settings.SetInt(ReducedMotion.SettingsKey, 0);
        Assert.True(Moves(game));
    }

    [Fact]
    public void Buying_a_skin_reveals_it_on_the_centre_stage_while_its_tile_changes_at_once()
    {
        // The money is given before the screen is built and has to cover the price of skin 1.
        using var game = new ScreenGame(privacy: 1, beforeMainScreen: () => Player.GetEntity(0).f_money = 600);
        game.Step(5);
        Assert.Null(game.Find("reveal")); // what the grid shows at start is no news

        game.Click("BowlGridBtn1/gridBtn");
        game.Step();
        Assert.Equal(ScreenGame.Row(11), game.TextOf("BowlGridBtn1/useTxt"));
        var reveal = game.Find("reveal") ?? throw new Xunit.Sdk.XunitException("no reveal after the purchase");
        var stage = game.Find("nScreen/skinPic")!;
        // The last argument is a number of decimals: the two centres must agree to one decimal
        // place.
        Assert.Equal(stage.Transform.Position.X, reveal.Transform.Position.X, 1);
        Assert.Equal(stage.Transform.Position.Y, reveal.Transform.Position.Y, 1);
        // the light behind the big picture, the name in front of it
        var siblings = stage.Transform.Parent!.Children.Select(c => c.Name).ToList();
        Assert.True(siblings.IndexOf("reveal") < siblings.IndexOf("skinPic") && siblings.IndexOf("skinPic") < siblings.IndexOf("revealName"));
        // The name is given some frames to arrive, but few enough that the effect is still on
        // screen.
        game.Step(20);
        var texts = new List<Text>();
        game.Find("revealName")!.GetComponentsInChildren(texts);
        // The name object can hold several texts; the last one found is the one compared with the
        // skin's name.
        var name = texts[^1];
        Assert.Equal(Skin.GetEntity(1).f_skinname, name.Content);
        Assert.False(name.IsCutOff);
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        name.RectTransform!.GetWorldCorners(corners);
        foreach (var c in corners) Assert.InRange(c.X, 0, 1080); // inside the screen, whatever tile was pressed
        Assert.Equal("Hongwan2", stage.GetComponent<Image>()!.Sprite?.Name);

        game.Seconds(1.5f);
        Assert.Null(game.Find("reveal"));
        Assert.Null(game.Find("revealName"));
        // The effect may change the size of the big picture while it runs, and must leave it at
        // exactly 1 afterwards.
        Assert.Equal(1f, stage.Transform.LocalScale.X);
        game.Click("BowlGridBtn0/gridBtn"); // picking an owned skin is no unlock
        game.Step(2);
        Assert.Null(game.Find("reveal"));
    }
}
