using System.Numerics;
using Shardcup.Platform;

namespace Shardcup.Desktop;

/// <summary>
/// Feeds a script into the engine's input, one frame at a time. Pointer and key commands act before their
/// frame runs; state and screenshot commands after it. Gestures (click, flick, drag) spread over frames.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly Queue<ScriptCommand> commands;
    private readonly List<(int Frame, Action Act)> scheduled = new();
    private readonly ITargets targets;
    private Vector2 pointer; // design pixels, origin top left
    private bool held;

    public ScriptPlayer(InputScript script, ITargets targets)
    {
        commands = new Queue<ScriptCommand>(script.Commands);
        this.targets = targets;
    }

    public Action<string>? WriteState { get; init; }
    public Action<string>? TakeScreenshot { get; init; }

    /// <summary>The last frame the script still needs, so a run without --frames knows when to stop.</summary>
    public int LastFrame => commands.Count == 0 ? 0 : commands.Max(c => c.Frame + (c switch { FlickCommand f => f.Frames + 1, DragCommand d => d.Frames + 1, ClickCommand => 1, _ => 0 }));

    public void BeforeFrame(Engine engine, int frame)
    {
        while (commands.Count > 0 && commands.Peek().Frame <= frame && commands.Peek() is not (StateCommand or ShotCommand))
            Start(commands.Dequeue(), frame);
        for (var i = 0; i < scheduled.Count; i++)
        {
            if (scheduled[i].Frame != frame) continue;
            scheduled[i].Act();
        }
        scheduled.RemoveAll(s => s.Frame <= frame);
        engine.Input.SetPointer(new Vector2(pointer.X, engine.Options.DesignSize.Y - pointer.Y), held);
    }

    public void AfterFrame(int frame)
    {
        while (commands.Count > 0 && commands.Peek().Frame <= frame && commands.Peek() is StateCommand or ShotCommand)
        {
            switch (commands.Dequeue())
            {
                case StateCommand s: WriteState?.Invoke(s.File); break;
                case ShotCommand s:
                    if (TakeScreenshot is null) Log.Warning($"{s.Line}: no window, no screenshot");
                    else TakeScreenshot(s.File);
                    break;
            }
        }
    }

    private void Start(ScriptCommand command, int frame)
    {
        switch (command)
        {
            case PointerCommand p:
                pointer = new Vector2(p.X, p.Y);
                if (p.Kind == "down") held = true;
                if (p.Kind == "up") held = false;
                break;
            case KeyCommand k:
                Engine.Current.Input.PressKey(k.Key);
                break;
            case HoldKeyCommand k:
                Engine.Current.Input.HoldKey(k.Key, k.Down);
                break;
            case PadCommand p:
                var pad = Engine.Current.Input.Pad;
                if (GamepadState.IsAxis(p.Control)) pad.SetAxis(p.Control, p.Value);
                else pad.SetButton(p.Control, p.Value != 0);
                break;
            case ClickCommand c:
            {
                var at = targets.Find(c.Name, c.Index) ?? throw Missing(c.Line, $"no active object '{c.Name}' #{c.Index}");
                pointer = at; held = true;
                scheduled.Add((frame + 1, () => { pointer = at; held = false; }));
                break;
            }
            case FlickCommand f:
                Gesture(frame, targets.Cell(f.Cell) ?? throw Missing(f.Line, $"no visible bowl in cell {f.Cell}"), f.Dy, f.Frames);
                break;
            case DragCommand d:
                Gesture(frame, targets.Find(d.Name, d.Index) ?? throw Missing(d.Line, $"no active object '{d.Name}' #{d.Index}"), d.Dy, d.Frames);
                break;
        }
    }

    private void Gesture(int frame, Vector2 start, float dy, int frames)
    {
        pointer = start; held = true;
        for (var k = 1; k <= frames; k++)
        {
            var p = start - new Vector2(0, dy * k / frames);
            scheduled.Add((frame + k, () => pointer = p));
        }
        var end = start - new Vector2(0, dy);
        scheduled.Add((frame + frames + 1, () => { pointer = end; held = false; }));
    }

    private static ScriptException Missing(ScriptLine line, string message) => new(line, message, exitCode: 3);
}

/// <summary>Where a script can aim: objects by name or path, and the table's cells.</summary>
public interface ITargets
{
    /// <summary>Centre of the INDEX-th active object named NAME, in design pixels (origin top left).</summary>
    Vector2? Find(string name, int index);
    Vector2? Cell(int cell);
}
