using System.Numerics;
using Shardcup.Platform;
using Shardcup.Tests.SceneModel;
using Varnel.Shardcup.Game.Level;

namespace Shardcup.Tests.Gameplay;

using Game = Varnel.Shardcup.Game.Level.Game;

/// <summary>What a break does beyond its chips: the sound it makes, the shake it gives, and where its chips may start.</summary>
public class BreakImpactTests
{
    /// <summary>A level whose one bowl breaks at the far line at the slowest or the fastest speed; returns the frames after the break.</summary>
    private static void BreakAt(LevelRun run, bool fastest, Action eachFrame)
    {
        var level = run.Level;
        var bowl = run.Bowl(1)!;
        run.LaunchAtFarLine(bowl);
        bowl.speed = bowl.initialSpeed = fastest ? level.MaxSpeed : level.MinSpeed;
        while (bowl.state != BlowState.None) run.Frames();
        for (var i = 0; i < 40; i++)
        {
            eachFrame();
            run.Frames();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_break_plays_the_skins_breaking_sound_for_its_speed_once(bool fastest)
    {
        using var run = new LevelRun();
        var level = run.Level;
        var device = (NullAudioDevice)run.Engine.Services.Get<AudioSystem>().Device;
        var expected = GameBowl.BowlSoundName(level.SkinType, fastest ? level.MaxSpeed : level.MinSpeed, level.MinSpeed, level.MaxSpeed);
        Assert.NotNull(expected);
        // the device reuses a voice that ended for the next sound, so each voice is kept with what it played then
        var started = new HashSet<(NullVoice Voice, string Clip)>();

        BreakAt(run, fastest, () => started.UnionWith(device.Voices.Where(v => v.Clip.Name.StartsWith("Bowl", StringComparison.Ordinal)).Select(v => (v, v.Clip.Name))));

        Assert.Equal([expected], started.Select(v => v.Clip));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_slowest_throw_shakes_the_table_at_the_smaller_size_and_the_fastest_at_the_larger(bool fastest)
    {
        using var run = new LevelRun();
        var level = run.Level;
        var list = run.Engine.Services.Get<RenderSystem>().List;
        var size = fastest ? level.ShakeSizes.Y : level.ShakeSizes.X;
        // the player's pattern (peek, unless chosen otherwise) sampled at the frames' times
        var expected = Enumerable.Range(1, 60).Max(k => VibrationShake.ShapeAt(VibrationPattern.Peek, k / 60f, size).Length());
        var peak = 0f;

        BreakAt(run, fastest, () => peak = MathF.Max(peak, list.WorldShake.Length()));

        Assert.Equal(2, GameBowl.VibrateType);
        Assert.Equal(expected, peak, 0.01f);
    }

    /// <summary>Chip boxes (centre x, y, width, height) and the shift that puts them all inside the area.</summary>
    public static TheoryData<string, float[], float, float> Breaks => new()
    {
        { "inside", [0, 3, 1, 1, 1, 4, 0.5f, 0.5f], 0, 0 },
        { "past the left side", [-4.2f, 3, 1, 1, -3, 3.5f, 1, 1], 0.8f, 0 },
        { "past the right side", [4.3f, 3, 1, 1, 3, 2.5f, 1, 1], -0.9f, 0 },
        { "past the far line", [0, 8.1f, 1, 1, 1, 7, 1, 1], 0, -0.7f },
        { "on the near side", [0, -1.9f, 1, 1, 1, 0, 1, 1], 0, 0.6f },
        { "within the near side's clearance", [0, -1.4f, 1, 1], 0, 0.1f },
        { "past a far corner", [-4.2f, 8.1f, 1, 1, -3, 7, 1, 1], 0.8f, -0.7f },
        { "wider than the table", [-2, 3, 4, 1, 4, 3, 4, 1], -1, 0 },      // centred between the sides
        { "taller than the table", [0, 0, 1, 6, 0.5f, 7, 1, 6], 0, -0.45f }, // centred between the near side's clearance and the far line
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_break_across_the_rim_moves_in_whole_until_every_chip_starts_inside(string where, float[] boxes, float dx, float dy)
    {
        using var rig = new SceneRig();
        var area = new MyRect(-4, 4, 8, -2);
        var chips = new List<GameObject>();
        for (var i = 0; i < boxes.Length; i += 4)
        {
            var chip = new GameObject($"chip{i / 4}");
            chip.Transform.Position = new Vector3(boxes[i], boxes[i + 1], 0);
            chip.AddComponent<SpriteRenderer>().Sprite = SceneRig.MakeSprite(w: (int)(boxes[i + 2] * 100), h: (int)(boxes[i + 3] * 100));
            chips.Add(chip);
        }
        // a piece with no picture, far outside, counts for nothing
        var bare = new GameObject("bare");
        bare.Transform.Position = new Vector3(-100, -100, 0);
        var before = chips.Select(c => c.Transform.Position).ToList();

        Game.KeepInside([.. chips, bare], area);

        for (var i = 0; i < chips.Count; i++)
        {
            var moved = chips[i].Transform.Position - before[i];
            Assert.True(MathF.Abs(moved.X - dx) < 1e-4f && MathF.Abs(moved.Y - dy) < 1e-4f, $"{where}: {chips[i].Name} moved by {moved}, not ({dx}, {dy})");
        }
    }
}
