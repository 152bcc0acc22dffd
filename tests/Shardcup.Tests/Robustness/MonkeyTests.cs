/*
 * Plays a whole game through GameRun with pseudo-random pointer and key input, sending the pointer
 * state and stepping one frame per turn. Rules about skins, player values and loaded scenes are
 * checked through AssertConsistent during the run and once more at its end. Error lines from the
 * engine log are gathered along the way and judged only after the last frame.
 */
using System.Numerics;
using Shardcup.Platform;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Database;

namespace Shardcup.Tests.Robustness;

/// <summary>Random presses, drags and clicks anywhere on every screen, seeded: the game must stay whole.</summary>
public class MonkeyTests
{
    [Theory]
    [InlineData(1, 20_000)]
    public void Random_input_for_many_frames_breaks_nothing(int seed, int frames)
    {
        // The seed and the clock are both fixed, and the input draws depend on nothing the game
        // does, so a seed always replays the same input.
        using var run = new GameRun(seed: seed, now: new DateTime(2026, 3, 10, 8, 0, 0));
        var random = new System.Random(seed);
        var pointer = new Vector2(540, 960);
        var held = false;
        var heldFor = 0;
        var errors = new List<string>();
        run.Engine.Log.LineWritten += (level, line) => { if (level == LogLevel.Error) errors.Add(line); };

        for (var frame = 0; frame < frames; frame++)
        {
            // Draws of 5 to 11, and cases whose guard fails, change nothing: the last pointer
            // state is simply sent again.
            switch (random.Next(12))
            {
                case 0 when !held: // press somewhere
                    pointer = new Vector2(random.Next(0, 1080), random.Next(0, 1920));
                    held = true; heldFor = 0;
                    break;
                case 1 or 2 when held: // drag, mostly upwards like a flick
                    pointer += new Vector2(random.Next(-30, 31), random.Next(-10, 90));
                    pointer = Vector2.Clamp(pointer, Vector2.Zero, new Vector2(1080, 1920));
                    break;
                case 3 when held || heldFor > 40:
                    held = false;
                    break;
                // The second draw happens only on a 4, so a key comes about once in 12 × 50 = 600
                // frames, some 33 times in 20,000.
                case 4 when random.Next(50) == 0:
                    run.Engine.Input.PressKey(random.Next(3) switch { 0 => "Escape", 1 => "M", _ => "Space" });
                    break;
            }
            heldFor++;
            run.Engine.Input.SetPointer(pointer, held);
            run.Step();
            if (frame % 500 == 0) AssertConsistent(run, frame);
        }
        AssertConsistent(run, frames);
        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(10)));
    }

    private static void AssertConsistent(GameRun run, int frame)
    {
        // State 0 is counted as in use, and exactly one skin may have it, neither none nor two.
        var inUse = Enumerable.Range(0, Skin.CountEntities).Count(i => Skin.GetEntity(i).f_state == 0);
        Assert.True(inUse == 1, $"frame {frame}: {inUse} skins in use");
        Assert.True(Player.GetEntity(0).f_money >= 0, $"frame {frame}: money {Player.GetEntity(0).f_money}");
        Assert.True(Player.GetEntity(0).f_vit >= 0, $"frame {frame}: vitality {Player.GetEntity(0).f_vit}");
        var content = run.Engine.World.Scenes.Count(s => s.Name is "MainScene" or "LevelScene");
        Assert.True(content is 1 or 2, $"frame {frame}: {content} content scenes"); // two only while one replaces the other
    }
}
