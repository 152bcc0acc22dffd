/*
 * Runs the booted game through ScreenGame to check the pause panel's two buttons, the Escape key
 * and the M sound switch. Each test builds its own game, brings up the panel, a scene or an
 * advert, sends input, steps frames, then reads panel visibility, the loaded content scenes or
 * AudioManager state. Input and loading take effect over frames, so the stepping between an action
 * and its assertion is part of the test.
 */
using Shardcup.Platform;
using Varnel.Shardcup.Game.Const;
using Varnel.Shardcup.Game.Utilities;

namespace Shardcup.Tests.Screens;

/// <summary>The pause panel's two ways out, and the desktop keys over the real game.</summary>
public class PausePanelTests
{
    [Fact]
    public void Continue_hides_the_panel_and_return_goes_home()
    {
        using var game = new ScreenGame();
        game.LoadScene("LevelScene");
        game.Open("PuasePanel");
        Assert.Equal(ScreenGame.Row(TextRow.PauseTitle), game.TextOf("PuasePanel/titleTxt"));
        Assert.Equal(ScreenGame.Row(18), game.TextOf("playGameBtn/playTxt"));
        Assert.Equal(ScreenGame.Row(17), game.TextOf("returnBtn/returnTxt"));
        game.Press("PuasePanel/playGameBtn");
        Assert.False(game.IsShown("PuasePanel"));

        game.Open("PuasePanel");
        game.PressKey("Escape"); // Esc on the pause panel is continue
        Assert.False(game.IsShown("PuasePanel"));

        game.Open("PuasePanel");
        game.Press("PuasePanel/returnBtn");
        game.Step(4);
        Assert.Equal(["MainScene"], game.ContentScenes);
    }

    [Fact]
    public void Continue_without_a_level_only_hides_the_panel()
    {
        using var game = new ScreenGame();
        game.Open("PuasePanel");
        game.Click("PuasePanel/playGameBtn");
        Assert.False(game.IsShown("PuasePanel"));
        Assert.Equal(["MainScene"], game.ContentScenes);
    }

    [Fact]
    public void M_switches_all_sound_and_music_except_while_an_advert_is_on_screen()
    {
        // The callback runs before the first frames are stepped, so the main screen starts with
        // f_vit already at 3.
        using var game = new ScreenGame(beforeMainScreen: () => Varnel.Shardcup.Database.Player.GetEntity(0).f_vit = 3);
        var audio = AudioManager.Instance!;
        game.PressKey("M");
        Assert.False(audio.IsVolume);
        Assert.False(audio.IsMusic);
        game.PressKey("M");
        Assert.True(audio.IsVolume && audio.IsMusic);

        // The loading time has to pass first, so that the click on vitBtn finds an advert to show.
        game.AdvertsLoaded();
        game.Click("VitBox/vitBtn");
        game.Step(2);
        Assert.True(game.Ads.IsShowing);
        game.PressKey("M");
        // Sound was on before this press, so a switch that still worked under the advert would
        // leave IsVolume false.
        Assert.True(audio.IsVolume);
    }

    [Fact]
    public void Switching_the_music_back_on_resumes_only_what_the_screen_plays()
    {
        using var game = new ScreenGame();
        var audio = AudioManager.Instance!;
        game.Step(5);
        Assert.Equal("Bkg", audio.MusicPlaying);
        game.PressKey("M");
        Assert.Null(audio.MusicPlaying);
        game.PressKey("M");
        Assert.Equal("Bkg", audio.MusicPlaying);

        game.LoadScene("LevelScene");
        Assert.Null(audio.MusicPlaying); // the level keeps the music stopped
        // Off and on again: the setting returns to true while MusicPlaying stays null, so the
        // setting alone must not start a track.
        game.PressKey("M");
        game.PressKey("M");
        Assert.True(audio.IsMusic);
        Assert.Null(audio.MusicPlaying);

        game.Open("PuasePanel");
        game.Press("PuasePanel/returnBtn");
        game.Step(4);
        Assert.Equal("Bkg", audio.MusicPlaying);
    }

    [Fact]
    public void Esc_on_a_rewarded_video_closes_it_and_does_nothing_else()
    {
        using var game = new ScreenGame();
        game.LoadScene("LevelScene");
        game.AdvertsLoaded();
        game.Open("PuasePanel");
        // The advert is shown over an open pause panel, which Escape would otherwise hide; the
        // panel still showing proves the key was used once.
        Varnel.Shardcup.Game.Ads.AdsManager.Instance.ShowRewardAds("", null, null, null, null);
        game.Step();
        game.PressKey("Escape");
        Assert.False(game.Ads.IsShowing);
        Assert.True(game.IsShown("PuasePanel"));
    }
}
