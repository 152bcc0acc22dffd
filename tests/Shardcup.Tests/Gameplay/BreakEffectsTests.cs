/*
 * Breaks bowls in a running level and measures what follows: shake, zoom, flash, particles, clinks
 * and where the chips end up. Most tests launch the bowl of cell 1 at the far line, some then set
 * its speed between the level's slowest and fastest, and UntilBroken steps the run to the break.
 * Chips then collects the pieces, and AssertRestOnTheTable lets them settle and judges each one,
 * so it has to be called straight after the break. Sound, vibration pattern and the fracturer's
 * chip list are reached through statics, outside any single LevelRun.
 */
using System.Numerics;
using Shardcup.Platform;
using Varnel.Shardcup.Game.Level;
using Varnel.Shardcup.Game.Utilities;

namespace Shardcup.Tests.Gameplay;

/// <summary>The break as seen, felt and heard, on the shipped table: by the throw's speed, and kept on the table.</summary>
public class BreakEffectsTests
{
    /// <summary>Chips of the breaks since the level started: copies of bowls whose flight is over.</summary>
    private static List<GameObject> Chips(LevelRun run)
    {
        var bowls = new List<GameBowl>();
        foreach (var scene in run.Engine.World.Scenes)
            foreach (var root in scene.GetRootGameObjects()) root.GetComponentsInChildren(bowls);
        // A chip still carries the GameBowl it was copied with, so its state tells it from a bowl
        // in flight. ToList fixes the set at the time of the call.
        return bowls.Where(b => b.state == BlowState.None && b.GameObject.ActiveInHierarchy).Select(b => b.GameObject).ToList();
    }

    /// <summary>
    /// Looks at the shake after each frame and keeps the longest offset, since the shake swings and
    /// the last frame alone would say little about its strength.
    /// </summary>
    private static float Peak(LevelRun run, int frames)
    {
        var list = run.Engine.Services.Get<RenderSystem>().List;
        var peak = 0f;
        for (var i = 0; i < frames; i++)
        {
            run.Frames();
            peak = MathF.Max(peak, list.WorldShake.Length());
        }
        return peak;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(0)]
    public void The_shake_grows_with_the_throw_in_the_chosen_pattern_and_none_means_none(int vibration)
    {
        var peaks = new List<float>();
        foreach (var hardness in new[] { 0f, 0.5f, 1f })
        {
            using var run = new LevelRun();
            GameBowl.VibrateType = vibration;
            var level = run.Level;
            var bowl = run.Bowl(1)!;
            run.LaunchAtFarLine(bowl);
            // Hardness 0 is the level's slowest throw, 1 its fastest and 0.5 halfway between. Both
            // fields are set after the launch and before the next step, so the break sees the
            // chosen speed.
            bowl.speed = bowl.initialSpeed = level.MinSpeed + hardness * (level.MaxSpeed - level.MinSpeed);
            peaks.Add(Peak(run, 40));
            // the picture settles again and the UI never moves with it
            Assert.Equal(Vector2.Zero, run.Engine.Services.Get<RenderSystem>().List.WorldShake);
        }
        if (vibration == 0)
        {
            // Pattern 0 has to give exactly no shake, even for the fastest throw, so the growth
            // checks below do not apply to it.
            Assert.All(peaks, p => Assert.Equal(0, p));
            return;
        }
        Assert.True(peaks[0] < peaks[1] && peaks[1] < peaks[2], string.Join(" < ", peaks));
        Assert.InRange(peaks[0], 0.5f, 4.5f);   // gentle
        Assert.InRange(peaks[2], 9f, 30f);      // clearly felt
    }

    /// <summary>
    /// Distance over frames sets the pace: "left corner" covers 800 pixels in 4 frames, 200 a
    /// frame, while "slow, near the cells" covers 260 in 8, about 33 a frame.
    /// </summary>
    public static TheoryData<string, int, float, int, float> Throws => new()
    {
        // a name, the cell, how far up and sideways the flick goes (design pixels) over how many frames
        { "centre", 1, 700, 5, 60 },
        { "left corner", 0, 800, 4, -400 },
        { "right corner", 2, 800, 4, 400 },
        { "slow, near the cells", 1, 260, 8, 20 },
        { "left side, slow", 0, 400, 8, -300 },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void Every_chip_comes_to_rest_on_the_table_or_falls_off_its_far_end(string name, int cell, float dy, int frames, float dx)
    {
        using var run = new LevelRun();
        var level = run.Level;
        var bowl = run.Bowl(cell)!;
        // Taken before the throw, as PlayArea needs half the height of the whole bowl's picture.
        var halfHeight = bowl.bowlPic!.Sprite!.BoundsSize.Y / 2;
        run.Flick(cell, dy, frames, dx);
        // A refused flick would never lead to a break, so it is reported here under the case's
        // name, before the wait for one.
        Assert.True(bowl.state == BlowState.Fly, $"{name}: the flick was refused");
        run.UntilBroken(bowl);
        AssertRestOnTheTable(run, level.PlayArea(halfHeight), name);
    }

    [Theory]
    [InlineData(-3.9f)]
    [InlineData(0f)]
    [InlineData(3.9f)]
    public void Chips_of_a_hard_break_on_the_far_line_start_inside_and_rest_on_the_table(float x)
    {
        using var run = new LevelRun();
        var level = run.Level;
        var bowl = run.Bowl(1)!;
        var area = level.PlayArea(bowl.bowlPic!.Sprite!.BoundsSize.Y / 2);
        run.LaunchAtFarLine(bowl);
        // past the line by the most one step can carry it
        bowl.Transform.Position = new Vector3(x, level.Limit.Top - 0.2f, 0);
        run.UntilBroken(bowl);
        // Checked before any further step, so this is where the chips are born and not where
        // physics has pushed them. The 0.01 leaves room for rounding.
        foreach (var chip in Chips(run))
        {
            var b = chip.GetComponent<SpriteRenderer>()!.Bounds;
            Assert.True(b.YMax <= area.Top + 0.01f && b.X >= area.Left - 0.01f && b.XMax <= area.Right + 0.01f, $"{chip.Name} born at {b}");
        }
        AssertRestOnTheTable(run, area, $"far line at {x}");
    }

    [Fact]
    public void Only_the_breaks_own_chips_are_moved_in_not_whatever_else_was_broken_before()
    {
        using var run = new LevelRun();
        // left over from some earlier break that nobody faded: far off the table
        var stray = new GameObject("Stray");
        stray.AddComponent<SpriteRenderer>().Sprite = run.Bowl(0)!.bowlPic!.Sprite;
        stray.Transform.Position = new Vector3(40, 40, 0);
        // The list is static and outlives this run, so the stray is taken out again in the finally
        // block.
        Fracturer.ProducedChips.Add(stray);
        try
        {
            var level = run.Level;
            var bowl = run.Bowl(1)!;
            var area = level.PlayArea(bowl.bowlPic!.Sprite!.BoundsSize.Y / 2);
            run.LaunchAtFarLine(bowl);
            run.UntilBroken(bowl);
            Assert.Equal(new Vector3(40, 40, 0), stray.Transform.Position);
            // The stray has no GameBowl, so Chips leaves it out and its place far off the table
            // does not count here.
            AssertRestOnTheTable(run, area, "beside a stray chip");
        }
        finally { Fracturer.ProducedChips.Remove(stray); }
    }

    /// <summary>
    /// Settled chips lie on the table, on its frame at most (the sides' rim stands on it), or have fallen off its far end
    /// and are out of sight; none lies pressed along the frame's inner edge, which would look cut off by it.
    /// </summary>
    private static void AssertRestOnTheTable(LevelRun run, MyRect area, string name)
    {
        // Collected before the wait, so a chip that falls off the far end meanwhile is still
        // judged.
        var chips = Chips(run);
        Assert.NotEmpty(chips);
        run.Seconds(1.3f); // settled, and not yet fading
        // skin is the slack allowed past a limit; pressed is how near an inner edge counts as
        // lying against it. A chip 0.01 from the edge is counted, one 0.02 away is not.
        const float skin = 0.03f, pressed = 0.015f;
        var farEdge = run.Level.desk!.GetComponent<SpriteRenderer>()!.Bounds.YMax;
        var along = 0;
        foreach (var chip in chips)
        {
            var picture = chip.GetComponent<SpriteRenderer>()!;
            var b = picture.Bounds;
            // A fallen chip is judged only on being out of sight: fully transparent and sorted
            // below the desk. Its position no longer matters, so the checks below are skipped.
            if (chip.GetComponent<ChipFall>() is { Fallen: true })
            {
                Assert.True(picture.Color.A == 0 && picture.SortingOrder < run.Level.desk!.GetComponent<SpriteRenderer>()!.SortingOrder,
                    $"{name}: {chip.Name} fell off the far end and is still in sight");
                continue;
            }
            Assert.True(chip.GetComponent<Rigidbody2D>()!.Velocity.Length() < 0.2f, $"{name}: {chip.Name} still moving at {b} by {chip.GetComponent<Rigidbody2D>()!.Velocity}");
            // The sides allow the width of the rim on the frame plus the slack. At the far end
            // only the chip's centre must be short of the desk's edge, so up to half of its height
            // may hang over.
            Assert.True(b.X >= area.Left - TableRim.OnFrame - skin && b.XMax <= area.Right + TableRim.OnFrame + skin &&
                        b.Y >= area.Bottom - skin && b.Center.Y <= farEdge,
                $"{name}: a chip rests at {b}, off the table {area.Left}..{area.Right} x {area.Bottom}..{farEdge}");
            // The near edge is left out, and a chip in a corner counts once though it touches two
            // edges.
            if (MathF.Abs(b.YMax - area.Top) < pressed || MathF.Abs(b.X - area.Left) < pressed || MathF.Abs(b.XMax - area.Right) < pressed) along++;
        }
        // A single chip may happen to stop there; two or more fail.
        Assert.True(along <= 1, $"{name}: {along} chips lie pressed along the frame's inner edge");
        // chips tumble: the pieces turn as they fly apart
        Assert.Contains(chips, c => MathF.Abs(c.Transform.Rotation) > 10);
    }

    [Fact]
    public void A_harder_throw_makes_a_bigger_flash_and_more_dust_and_sparkles()
    {
        (float Flash, int Dust, int Sparkles, int Crumbs) Burst(float hardness)
        {
            using var run = new LevelRun();
            var level = run.Level;
            var bowl = run.Bowl(1)!;
            run.LaunchAtFarLine(bowl);
            bowl.speed = bowl.initialSpeed = level.MinSpeed + hardness * (level.MaxSpeed - level.MinSpeed);
            run.UntilBroken(bowl);
            // Read as soon as the bowl has broken, while the flash is up and the particles of the
            // burst are alive.
            var fx = level.breakEffects!;
            var bounds = fx.flash!.Bounds;
            return (bounds.Width, fx.dust!.LiveCount, fx.sparkles!.LiveCount, fx.crumbs!.LiveCount);
        }
        var soft = Burst(0);
        var hard = Burst(1);
        // Checked before the ratios, because against a soft value of 0 any positive hard value
        // would pass them.
        Assert.True(soft.Dust > 0 && soft.Sparkles > 0 && soft.Crumbs > 0 && soft.Flash > 0);
        Assert.True(hard.Flash > 1.5f * soft.Flash, $"{soft.Flash} {hard.Flash}");
        Assert.True(hard.Dust > 2 * soft.Dust && hard.Sparkles > 3 * soft.Sparkles && hard.Crumbs > 2 * soft.Crumbs);
    }

    [Fact]
    public void A_harder_throw_punches_the_camera_harder_for_a_moment_and_reduced_motion_not_at_all()
    {
        (float Peak, float After) Punch(float hardness, bool reduced)
        {
            // The setting is written before the level starts, so the level finds it in place from
            // its first frame.
            using var run = new LevelRun(beforeLevel: r => r.Engine.Settings.SetInt(ReducedMotion.SettingsKey, reduced ? 1 : 0));
            var level = run.Level;
            var bowl = run.Bowl(1)!;
            var list = run.Engine.Services.Get<RenderSystem>().List;
            run.LaunchAtFarLine(bowl);
            bowl.speed = bowl.initialSpeed = level.MinSpeed + hardness * (level.MaxSpeed - level.MinSpeed);
            run.UntilBroken(bowl);
            // UntilBroken has already stepped into the break, so the zoom of that frame is taken
            // before the six further frames are compared with it.
            var peak = list.WorldZoom;
            for (var i = 0; i < 6; i++)
            {
                run.Frames();
                peak = MathF.Max(peak, list.WorldZoom);
            }
            // The punch must be over this soon, with the zoom back at exactly 1.
            run.Seconds(0.15f);
            return (peak, list.WorldZoom);
        }
        var soft = Punch(0, false);
        var hard = Punch(1, false);
        Assert.InRange(soft.Peak, 1.002f, 1.03f);
        Assert.InRange(hard.Peak, 1.03f, 1.08f);
        Assert.Equal(1, soft.After);
        Assert.Equal(1, hard.After);
        Assert.Equal(1, Punch(1, true).Peak);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 4)]
    [InlineData(1f, 6)]
    public void A_harder_break_rings_more_clinks_of_its_own(float hardness, int clinks)
    {
        using var run = new LevelRun();
        var chips = run.Level.breakEffects!.GetComponent<ChipClinks>()!;
        var played = chips.Played;
        // Called without breaking a bowl, so no chip contacts add to the count. The difference
        // from the earlier count leaves only this burst, and 0.6 seconds gives its later clinks
        // time to sound.
        chips.Burst(hardness);
        run.Seconds(0.6f);
        Assert.Equal(clinks, chips.Played - played);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Chips_clink_on_their_own_few_voices_and_not_at_all_with_the_sound_off(bool soundOn)
    {
        using var run = new LevelRun();
        // Despite the method's name, true means sound on. The setting is shared through the
        // instance, so the finally block switches sound on again.
        AudioManager.Instance!.SettingMuste(soundOn);
        try
        {
            var level = run.Level;
            var clinks = level.breakEffects!.GetComponent<ChipClinks>()!;
            var bowl = run.Bowl(1)!;
            run.LaunchAtFarLine(bowl);
            run.UntilBroken(bowl);
            run.Seconds(1.2f);
            // The limit is one clink for each voice at once, then the steady rate over slightly
            // more than the 1.2 seconds waited. With 4 voices and 10 a second, for example, it
            // would be 4 + 13 = 17.
            if (soundOn) Assert.InRange(clinks.Played, 1, clinks.Voices + (int)MathF.Ceiling(1.3f * clinks.PerSecond));
            else Assert.Equal(0, clinks.Played);
        }
        finally { AudioManager.Instance!.SettingMuste(true); }
    }

    [Fact]
    public void A_storm_of_contacts_is_held_to_a_few_clinks_a_second_on_voices_apart_from_the_game_pool()
    {
        using var run = new LevelRun();
        var clinks = run.Level.breakEffects!.GetComponent<ChipClinks>()!;
        var playing = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            // 50 contacts in each of 120 frames ask for 6000 clinks in two seconds at 60 frames a
            // second, far beyond what may sound.
            for (var i = 0; i < 50; i++) clinks.Clink(6);
            run.Frames();
            playing = Math.Max(playing, Sources(clinks).Count(s => s.IsPlaying));
        }
        // The lower bound shows that the limiter keeps letting clinks through at its full rate;
        // the upper one adds a first clink for each voice and one for rounding.
        Assert.InRange(clinks.Played, 2 * clinks.PerSecond - 1, clinks.Voices + 2 * clinks.PerSecond + 1);
        Assert.InRange(playing, 1, clinks.Voices);
        // the game's own sound pool knows nothing of them
        Assert.DoesNotContain(Sources(AudioManager.Instance!), s => s.Clip?.Name.StartsWith("Clink", StringComparison.Ordinal) == true);
        Assert.All(Sources(clinks), s => Assert.True(EffectMarker.IsEffect(s.GameObject)));
    }

    private static List<AudioSource> Sources(Component under)
    {
        var found = new List<AudioSource>();
        // Inactive objects are included so that a voice at rest is found too.
        under.GameObject.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    [Fact]
    public void What_the_break_adds_is_marked_as_effect_and_the_chips_are_not()
    {
        using var run = new LevelRun();
        var bowl = run.Bowl(1)!;
        run.LaunchAtFarLine(bowl);
        run.UntilBroken(bowl);
        var all = new List<Transform>();
        foreach (var scene in run.Engine.World.Scenes)
            foreach (var root in scene.GetRootGameObjects()) root.GetComponentsInChildren(all);
        // Objects may share a name, as the clink voices do, so names are made distinct before they
        // are compared.
        var effects = all.Select(t => t.GameObject).Where(EffectMarker.IsEffect).Select(o => o.Name).Distinct().ToList();
        foreach (var name in new[] { "breakEffects", "flash", "dust", "sparkles", "crumbs", "Clink", "TableRim", "Near", "Left", "Right" })
            Assert.Contains(name, effects);
        Assert.All(Chips(run), c => Assert.False(EffectMarker.IsEffect(c)));
        // and the state dump's count of objects leaves every one of them out
        var counted = Shardcup.Desktop.StateDump.Build(run.Engine)["objects"]!.AsObject().Select(p => p.Key).ToList();
        // Proves that the dump did count objects; an empty count would pass the next check without
        // showing anything.
        Assert.Contains("desk", counted);
        Assert.Empty(counted.Intersect(effects));
    }
}
