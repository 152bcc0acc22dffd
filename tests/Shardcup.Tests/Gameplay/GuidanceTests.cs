/*
 * Checks the first play, where every bowl but the middle cell's is held in Disable and a hint
 * line, an arrow and a hand point at that one. A refused flick changes none of this, while the
 * first accepted throw hides the pointers, frees the other bowls and stores the setting that marks
 * the guidance as done. The remaining tests cover where the arrow and hand stand on the canvas,
 * which way the arrow's picture points, and the screen-to-canvas conversion.
 */
using System.Numerics;
using Shardcup.Platform;
using Shardcup.Desktop;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Level;
using Varnel.Shardcup.Game.UI;

namespace Shardcup.Tests.Gameplay;

using Game = Varnel.Shardcup.Game.Level.Game;
using BlowState = Varnel.Shardcup.Game.Level.BlowState;

/// <summary>The first play: only the middle cell's bowl can be thrown, until the first accepted throw.</summary>
public class GuidanceTests : IDisposable
{
    private readonly LevelRun run = new(guidanceDone: false);

    public void Dispose() => run.Dispose();

    private static GameObject? Panel(string name) => UIManager.Instance.GetUI(name);

    private GameObject HintLine => run.Hud.hintTxt!.GameObject;

    [Fact]
    public void The_first_play_shows_the_hint_arrow_and_hand_and_only_the_guided_bowl_takes_a_press()
    {
        Assert.True(HintLine.ActiveSelf);
        Assert.Equal(LocalizeStringGame.GetEntity(13).LocalizedValue, run.Hud.hintTxt!.Content);
        Assert.False(run.Hud.hintBkg!.GameObject.ActiveSelf);
        Assert.True(Panel("HintArrow")!.ActiveSelf);
        Assert.True(Panel("HandImage")!.ActiveSelf);
        // Walks all three groups, not just the one on show, since bowls in hidden groups must be
        // held back as well.
        for (var group = 0; group < 3; group++)
            for (var cell = 0; cell < run.Level.GridCount; cell++)
                Assert.Equal(cell == 1 ? BlowState.Idle : BlowState.Disable, run.Group(group)[cell]!.state);

        run.Flick(0, 600, 6);
        Assert.Equal(BlowState.Disable, run.Bowl(0)!.state);
        Assert.Equal(0, GameBowl.ThrowCount);
        // Gives a throw that was wrongly accepted a further 60 frames to show up in the count.
        run.Frames(60);
        Assert.Equal(0, GameBowl.ThrowCount);
    }

    [Fact]
    public void A_refused_flick_leaves_the_guidance_and_an_accepted_one_ends_it_for_good()
    {
        // while the bowl is held the hand and the arrow step aside from it, and come back once it is let go
        var hand = Panel("HandImage")!.GetComponent<Image>()!;
        // Holding the bowl switches off the Image components, so these are checked through
        // Enabled; the end of the guidance deactivates the whole panels, which ActiveSelf shows
        // further down.
        var arrow = Panel("HintArrow")!.GetComponent<Image>()!;
        var start = new SceneTargets(run.Engine).Cell(1)!.Value;
        run.Pointer(start, true);
        run.Frames();
        Assert.False(hand.Enabled, "the hand covers the pressed bowl");
        Assert.False(arrow.Enabled, "the arrow covers the pressed bowl");
        run.Pointer(start, false);
        run.Frames();
        Assert.True(hand.Enabled);
        Assert.True(arrow.Enabled);

        run.Flick(1, 150, 30);
        // IsGuidance is true once the guidance is over, not while it is running.
        Assert.False(HandImage.IsGuidance());
        Assert.True(Panel("HandImage")!.ActiveSelf);

        // Taken just before the accepted throw, so that any rise in the count comes from that
        // throw.
        var saves = run.Engine.Settings.SaveCount;
        run.Flick(1, 600, 6);
        Assert.True(HandImage.IsGuidance());
        Assert.Equal(1, run.Engine.Settings.GetInt("IsGuidance"));
        Assert.True(run.Engine.Settings.SaveCount > saves); // stored at once, not at quit
        Assert.False(HintLine.ActiveSelf);
        Assert.False(Panel("HintArrow")!.ActiveSelf);
        Assert.False(Panel("HandImage")!.ActiveSelf);
        Assert.Equal(BlowState.Idle, run.Bowl(0)!.state);
        Assert.Equal(BlowState.Idle, run.Group(1)[2]!.state); // hidden groups are freed too

        // Being Idle is not enough: a bowl that was held back must also take a real flick and fly.
        run.Flick(0, 600, 6);
        Assert.Equal(BlowState.Fly, run.Group(0)[0]!.state);
    }

    [Fact]
    public void A_pause_during_the_guidance_does_not_leave_the_other_bowls_frozen_for_the_round()
    {
        // Bowls 0 and 2 are already in Disable when this freezes them, so freezing and releasing
        // must not stop the later throw from bringing them to Idle.
        run.Level.SetBowlDisable();
        run.Level.SetBowlEnable();
        run.Flick(1, 600, 6);
        Assert.Equal(BlowState.Idle, run.Bowl(0)!.state);
        Assert.Equal(BlowState.Idle, run.Bowl(2)!.state);
    }

    [Fact]
    public void The_arrow_hovers_over_the_guided_cell_and_the_hands_fingertip_touches_it()
    {
        // Canvas points are measured from the centre of the screen, so a cell's world position
        // times 100 gives its canvas point directly.
        var q = run.Level.GuidedCellOnCanvas();
        var cell = run.Level.grids![1].Transform.Position;
        // 100 pixels a unit, the camera on the origin
        Assert.Equal(cell.X * 100, q.X, 2);
        Assert.Equal(cell.Y * 100, q.Y, 2);

        var arrowPanel = Panel("HintArrow")!;
        var arrow = arrowPanel.Transform.LocalPosition;
        Assert.Equal(q.X, arrow.X, 3);
        // Half the arrow's height plus 60 leaves its lower edge 60 above the cell's point.
        Assert.Equal(q.Y + arrowPanel.RectTransform!.Size.Y / 2f + 60, arrow.Y, 3);
        var hand = Panel("HandImage")!;
        var handPic = hand.GetComponent<Image>()!.Sprite!.RectSize;
        // The hand's centre starts half a picture to the right of the cell's point and half a
        // picture below it, which puts the picture's top left corner, the fingertip, on the point.
        var y0 = q.Y - handPic.Y / 2;
        Assert.Equal(q.X + handPic.X / 2, hand.Transform.LocalPosition.X, 3);
        run.Seconds(1);
        // The wide range checks that the hand moves upwards, not its exact pace.
        Assert.InRange(hand.Transform.LocalPosition.Y, y0 + 10, y0 + 400); // sliding up
    }

    /// <summary>The arrow shows the throw's way: its head (the widest rows, narrowing to a tip) is at the top, drawn unturned.</summary>
    [Fact]
    public void The_arrow_points_up_from_the_bowl_the_way_the_flick_goes()
    {
        var arrowPanel = Panel("HintArrow")!;
        // No turn and no vertical flip, otherwise the rows read from the atlas below would not
        // tell which way the arrow points on screen.
        Assert.Equal(0f, arrowPanel.Transform.LocalRotation);
        Assert.True(arrowPanel.Transform.LocalScale.Y > 0);
        Assert.True(arrowPanel.Transform.LocalPosition.Y > run.Level.GuidedCellOnCanvas().Y);

        var atlasDir = Path.Combine(Shardcup.Tests.Support.GameRun.ContentDir, "atlases");
        var atlas = AtlasDescription.Parse("Level", File.ReadAllBytes(Path.Combine(atlasDir, "Level.atlas.json")));
        var sprite = atlas.Sprites.Single(s => s.Name == "HintArrow");
        var image = Png.Decode(File.ReadAllBytes(Path.Combine(atlasDir, atlas.Image)));
        // opaque width of each row, top row first (the atlas is stored top down)
        var widths = Enumerable.Range(sprite.Y, sprite.H)
            .Select(y => Enumerable.Range(sprite.X, sprite.W).Count(x => image.Rgba[(y * image.Width + x) * 4 + 3] > 128)).ToArray();
        // Each row keeps its index from the sprite's top while empty rows are dropped, so the
        // first and last entries are the arrow's visible ends.
        var rows = widths.Select((w, i) => (w, i)).Where(r => r.w > 0).ToArray();
        var widest = rows.MaxBy(r => r.w);
        Assert.True(widest.i < sprite.H / 2, $"the widest row is at {widest.i} of {sprite.H}: the head is not at the top");
        // With a widest row of 100 pixels, the first visible row must be under 25 and the last
        // under 60.
        Assert.True(rows[0].w < widest.w / 4, "the top does not narrow to a tip");
        Assert.True(rows[^1].w < widest.w * 0.6f, "the bottom is as wide as a head");
    }

    /// <summary>
    /// Half the screen size is taken off each axis: 540 - 540 gives 0 and 0 - 960 gives -960. Y
    /// keeps its direction, so the screen's zero row is the canvas's lowest.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0)]
    [InlineData(1080, 960, 540, 0)]
    [InlineData(0, 0, -540, -960)]
    public void Screen_points_map_onto_the_canvas_around_its_centre(float x, float y, float cx, float cy) =>
        Assert.Equal(new Vector2(cx, cy), Game.ScreenToCanvas(new Vector2(x, y), new Vector2(1080, 1920)));
}
