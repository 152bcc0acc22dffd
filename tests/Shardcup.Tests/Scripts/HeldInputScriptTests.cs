/*
 * Feeds script text to InputScript.Parse and checks either the commands it yields or the exit code
 * 2 carried by its ScriptException. No game is started, so key and control names are judged while
 * the script is read.
 */
using Shardcup.Desktop;

namespace Shardcup.Tests.Scripts;

/// <summary>The script lines for held keys and the gamepad: what they read as, and what is refused (exit 2).</summary>
public class HeldInputScriptTests
{
    [Fact]
    public void Held_keys_and_pad_controls_read_and_a_pad_control_that_does_not_exist_is_refused()
    {
        var script = InputScript.Parse("""
            10 keydown Space
            20 keyup Space
            30 pad RightY -0.75
            31 pad A 1
            """);
        // Each expected Line is copied from the parsed command, so the comparison covers the
        // order, type, frame, name and value but not Line.
        Assert.Equal(
            new ScriptCommand[]
            {
                new HoldKeyCommand(10, script.Commands[0].Line, "Space", true),
                new HoldKeyCommand(20, script.Commands[1].Line, "Space", false),
                new PadCommand(30, script.Commands[2].Line, "RightY", -0.75f),
                new PadCommand(31, script.Commands[3].Line, "A", 1f),
            }, script.Commands);

        // In turn: an unknown control, a missing value, a value that is no number, a missing key
        // and a word too many.
        foreach (var bad in new[] { "5 pad Trigger 1", "5 pad A", "5 pad A one", "5 keydown", "5 keyup Space Up" })
            Assert.Equal(2, Assert.Throws<ScriptException>(() => InputScript.Parse(bad)).ExitCode);
    }

    [Theory]
    [InlineData("10 key escape", "Escape")]
    [InlineData("10 keydown SPACE", "Space")]
    [InlineData("10 keyup sHiFt", "Shift")]
    [InlineData("10 key f11", "F11")]
    [InlineData("10 key m", "M")]
    public void Key_names_read_in_any_case_as_the_game_spells_them(string line, string key)
    {
        var command = Assert.Single(InputScript.Parse(line).Commands);
        // Both command types carry a key; any other type gives null, which fails the comparison.
        Assert.Equal(key, command switch { KeyCommand k => k.Key, HoldKeyCommand h => h.Key, _ => null });
    }

    [Theory]
    [InlineData("10 key Escapee")]
    [InlineData("10 keydown F13")]
    [InlineData("10 key é")]
    public void A_key_the_game_does_not_know_is_refused(string line) =>
        Assert.Equal(2, Assert.Throws<ScriptException>(() => InputScript.Parse(line)).ExitCode);
}
