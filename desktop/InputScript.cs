/*
 * Reads a text script into typed commands ordered by frame; nothing is carried out here. Parse
 * strips comments and blank lines, and ParseCommand uses the second word to choose the record to
 * build and how to check its arguments. Each command keeps the line it came from, so that an error
 * can still point at it later. The first bad line throws, so a script is either read whole or
 * refused, and Launcher does this before the run starts.
 */
using System.Globalization;
using Shardcup.Platform;

namespace Shardcup.Desktop;

/// <summary>
/// A replayable input script, one command a line, "#" starts a comment:
/// FRAME down|move|up X Y · FRAME click NAME [INDEX] · FRAME flick CELL DY FRAMES ·
/// FRAME drag NAME INDEX DY FRAMES · FRAME key NAME · FRAME keydown|keyup NAME · FRAME pad CONTROL VALUE ·
/// FRAME state FILE · FRAME shot FILE.
/// Coordinates are design pixels of the 1080×1920 canvas with the origin at the top left.
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Keeps the list as given, without sorting or checking; only Parse puts the commands in frame
    /// order.
    /// </summary>
    public InputScript(IReadOnlyList<ScriptCommand> commands) { Commands = commands; }

    public IReadOnlyList<ScriptCommand> Commands { get; }

    public static InputScript Parse(string text, string fileName = "script")
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            var hash = line.IndexOf('#');
            // A "#" cuts the line wherever it stands, even inside a word, so no name or file name
            // in a script can contain one.
            if (hash >= 0) line = line[..hash];
            // A null separator splits on any white space, which also removes the "\r" of Windows
            // line endings. Quotes have no meaning, so an argument cannot contain a space.
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            // Holds the line before its comment was cut, with numbers counted from 1 as editors
            // do.
            var where = new ScriptLine(fileName, n + 1, lines[n].Trim());
            commands.Add(ParseCommand(words, where));
        }
        // OrderBy is stable: commands for the same frame keep their order in the file, so a "down"
        // written before an "up" stays before it.
        return new InputScript(commands.OrderBy(c => c.Frame).ToList());
    }

    /// <summary>
    /// Word 0 is the frame, word 1 the command, and arguments start at word 2. The counts given to
    /// NoMore include those first two words, hence 4 for "down X Y".
    /// </summary>
    private static ScriptCommand ParseCommand(string[] w, ScriptLine where)
    {
        if (w.Length < 2) throw new ScriptException(where, "expected FRAME COMMAND …");
        var frame = Int(w[0], where, "frame", min: 1);
        if (frame == int.MaxValue) throw new ScriptException(where, $"frame '{w[0]}' is past the last frame a run can reach");
        string Arg(int i) => i < w.Length ? w[i] : throw new ScriptException(where, $"'{w[1]}' needs more arguments");
        void NoMore(int count) { if (w.Length > count) throw new ScriptException(where, $"too many arguments for '{w[1]}'"); }
        switch (w[1])
        {
            case "down" or "move" or "up":
                NoMore(4);
                return new PointerCommand(frame, where, w[1], Float(Arg(2), where), Float(Arg(3), where));
            case "click":
                NoMore(4);
                // The index may be left out here and is then 0; drag requires its own.
                return new ClickCommand(frame, where, Arg(2), w.Length > 3 ? Int(w[3], where, "index", 0) : 0);
            case "flick":
                NoMore(5);
                return new FlickCommand(frame, where, Int(Arg(2), where, "cell", 0), Float(Arg(3), where), Span(frame, Arg(4), where));
            case "drag":
                NoMore(6);
                return new DragCommand(frame, where, Arg(2), Int(Arg(3), where, "index", 0), Float(Arg(4), where), Span(frame, Arg(5), where));
            case "key":
                NoMore(3);
                return new KeyCommand(frame, where, Key(Arg(2), where));
            case "keydown" or "keyup":
                NoMore(3);
                return new HoldKeyCommand(frame, where, Key(Arg(2), where), w[1] == "keydown");
            case "pad":
                NoMore(4);
                // The name must be a known button or axis. The value only has to be a finite
                // number; no range is enforced.
                if (!GamepadState.IsButton(Arg(2)) && !GamepadState.IsAxis(Arg(2)))
                    throw new ScriptException(where, $"no gamepad control '{w[2]}'");
                return new PadCommand(frame, where, w[2], Float(Arg(3), where));
            case "state":
                NoMore(3);
                return new StateCommand(frame, where, Arg(2));
            case "shot":
                NoMore(3);
                return new ShotCommand(frame, where, Arg(2));
            default:
                throw new ScriptException(where, $"unknown command '{w[1]}'");
        }
    }

    /// <summary>
    /// Text that is no number, a number too big for an int and one below the minimum all share one
    /// message.
    /// </summary>
    private static int Int(string s, ScriptLine where, string what, int min) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min
            ? v : throw new ScriptException(where, $"{what} '{s}' must be a whole number of at least {min}");

    /// <summary>A gesture's frame count, which must end on a frame a run can reach.</summary>
    private static int Span(int frame, string s, ScriptLine where)
    {
        var frames = Int(s, where, "frames", 1);
        // The sum is made in long because an int would wrap to a negative number and pass. Frame
        // 2147483645 with 1 frame gives exactly int.MaxValue and is accepted; starting one frame
        // later is refused.
        return (long)frame + frames + 1 <= int.MaxValue ? frames : throw new ScriptException(where, $"frames '{s}' runs past the last frame a run can reach");
    }

    /// <summary>
    /// Commands store the canonical name rather than the spelling in the script.
    /// </summary>
    private static string Key(string name, ScriptLine where) =>
        KeyName.Canonical(name) ?? throw new ScriptException(where, $"unknown key '{name}' (known: {string.Join(" ", KeyName.All)})");

    /// <summary>
    /// The finite check is needed because "NaN" parses successfully. The decimal sign is a point on
    /// every machine, so "1,5" is refused.
    /// </summary>
    private static float Float(string s, ScriptLine where) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v : throw new ScriptException(where, $"'{s}' is not a number");
}

public sealed record ScriptLine(string File, int Number, string Text)
{
    /// <summary>
    /// ScriptException builds its message from this, giving for example "demo.txt:3: 10 hop:
    /// unknown command 'hop'".
    /// </summary>
    public override string ToString() => $"{File}:{Number}: {Text}";
}

/// <summary>
/// The limits on frames and indexes are enforced by the parser, not by these records, so commands
/// built directly are unchecked.
/// </summary>
public abstract record ScriptCommand(int Frame, ScriptLine Line);
public sealed record PointerCommand(int Frame, ScriptLine Line, string Kind, float X, float Y) : ScriptCommand(Frame, Line);
public sealed record ClickCommand(int Frame, ScriptLine Line, string Name, int Index) : ScriptCommand(Frame, Line);
public sealed record FlickCommand(int Frame, ScriptLine Line, int Cell, float Dy, int Frames) : ScriptCommand(Frame, Line);
public sealed record DragCommand(int Frame, ScriptLine Line, string Name, int Index, float Dy, int Frames) : ScriptCommand(Frame, Line);
public sealed record KeyCommand(int Frame, ScriptLine Line, string Key) : ScriptCommand(Frame, Line);
/// <summary>
/// Down is true for "keydown" and false for "keyup".
/// </summary>
public sealed record HoldKeyCommand(int Frame, ScriptLine Line, string Key, bool Down) : ScriptCommand(Frame, Line);
public sealed record PadCommand(int Frame, ScriptLine Line, string Control, float Value) : ScriptCommand(Frame, Line);
public sealed record StateCommand(int Frame, ScriptLine Line, string File) : ScriptCommand(Frame, Line);
public sealed record ShotCommand(int Frame, ScriptLine Line, string File) : ScriptCommand(Frame, Line);

/// <summary>A line that cannot be read (exit code 2) or whose target is missing (exit code 3).</summary>
public sealed class ScriptException(ScriptLine line, string message, int exitCode = 2) : Exception($"{line}: {message}")
{
    public ScriptLine Line { get; } = line;
    /// <summary>
    /// Every error raised while parsing leaves this at 2.
    /// </summary>
    public int ExitCode { get; } = exitCode;
}
