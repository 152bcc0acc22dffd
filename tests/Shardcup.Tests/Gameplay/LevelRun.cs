using System.Numerics;
using Shardcup.Desktop;
using Shardcup.Platform;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Game.Level;
using Varnel.Shardcup.Game.Utilities;

namespace Shardcup.Tests.Gameplay;

using Game = Varnel.Shardcup.Game.Level.Game;

/// <summary>
/// The real game booted headless and taken to the level scene, with the privacy notice answered. Presses go
/// through the engine's input in design pixels (origin top left), as the input scripts give them.
/// </summary>
internal sealed class LevelRun : IDisposable
{
    public const int Fps = 60;

    /// <param name="guidanceDone">Whether the first-play guidance is over already.</param>
    /// <param name="vit">Vitality before the level starts (the saved value when null).</param>
    /// <param name="content">A content folder to play on instead of the shipped one.</param>
    /// <param name="beforeLevel">Runs once the main screen is up and before the level is asked for.</param>
    /// <param name="audio">The sound device to play on (the silent one when null); the run disposes it.</param>
    public LevelRun(bool guidanceDone = true, int? vit = null, string? content = null, Action<LevelRun>? beforeLevel = null, IAudioDevice? audio = null)
    {
        DataDir = TestTemp.NewDir("shardcup-level-");
        var settings = guidanceDone ? """{ "PrivacyInfo": { "int": 0 }, "IsGuidance": { "int": 1 } }""" : """{ "PrivacyInfo": { "int": 0 } }""";
        File.WriteAllText(Path.Combine(DataDir, "Settings.json"), settings);
        Engine = GameHost.Create(new EngineOptions
        {
            DataDirectory = DataDir, ContentDirectory = content ?? GameRun.ContentDir, LogToFile = false, Seed = 3,
            Now = new DateTime(2026, 3, 10, 8, 0, 0), Language = SystemLanguage.English,
        }, new HeadlessBackend(), audio);
        Audio = audio;
        Assert.True(GameHost.Start(Engine));
        Frames(3);
        if (vit is { } v) GameTools.PlayerVit = v;
        beforeLevel?.Invoke(this);
        SceneManager.Instance!.LoadSceneAdditive("LevelScene");
        Frames(8);
    }

    public Engine Engine { get; }
    public IAudioDevice? Audio { get; }
    public string DataDir { get; }
    public IReadOnlyCollection<string> Log => Engine.Log.Recent;

    public Game Level => SceneTargets.Level(Engine) ?? throw new InvalidOperationException("no level on the table");
    public Gamepanel Hud => Varnel.Shardcup.Game.UI.UIManager.Instance.GetUI<Gamepanel>("GamePanel")!;

    /// <summary>The bowl waiting on a cell, or null.</summary>
    public GameBowl? Bowl(int cell) => SceneTargets.TableBowl(Engine, cell);

    /// <summary>Every bowl of the round, shown or not, by group and cell.</summary>
    public GameBowl?[] Group(int group) => Level.gameBowls[group]!;

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++) Engine.Step(HeadlessBackend.FrameSeconds);
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * Fps));

    /// <summary>Feeds the pointer for one frame and runs it.</summary>
    public void Pointer(Vector2 design, bool held)
    {
        Engine.Input.SetPointer(new Vector2(design.X, RenderList.DesignSize.Y - design.Y), held);
        Frames();
    }

    /// <summary>A press on the centre of a named object, released on the next frame.</summary>
    public void Click(string name)
    {
        var at = new SceneTargets(Engine).Find(name, 0) ?? throw new InvalidOperationException($"no active '{name}'");
        Pointer(at, true);
        Pointer(at, false);
    }

    /// <summary>Presses the bowl of a cell, moves up <paramref name="dy"/> pixels over <paramref name="frames"/> frames, releases.</summary>
    public void Flick(int cell, float dy, int frames, float dx = 0)
    {
        var start = new SceneTargets(Engine).Cell(cell) ?? throw new InvalidOperationException($"no bowl on cell {cell}");
        Gesture(start, dy, frames, dx);
    }

    public void Gesture(Vector2 start, float dy, int frames, float dx = 0)
    {
        Pointer(start, true);
        for (var k = 1; k <= frames; k++) Pointer(start + new Vector2(dx * k / frames, -dy * k / frames), true);
        Pointer(start + new Vector2(dx, -dy), false);
    }

    /// <summary>Steps until the bowl's flight is over; returns where it was, and its height, when it broke.</summary>
    public (Vector3 Position, float Height) UntilBroken(GameBowl bowl, int limit = 300)
    {
        // the break turns the bowl into chips, so its last place on the way is kept from the frame before
        var size = bowl.bowlPic!.Sprite!.BoundsSize.Y;
        for (var i = 1; i <= limit; i++)
        {
            var last = (bowl.Transform.Position, size * bowl.Transform.LocalScale.Y);
            Frames();
            if (bowl.state == BlowState.None) return last;
        }
        throw new InvalidOperationException("the bowl never broke");
    }

    /// <summary>Puts a waiting bowl straight into flight, just below the far line, so it breaks on the next fixed step.</summary>
    public void LaunchAtFarLine(GameBowl bowl)
    {
        var level = Level;
        bowl.Transform.Position = new Vector3(bowl.Transform.Position.X, level.Limit.Top - 0.5f, 0);
        bowl.speed = bowl.initialSpeed = level.MaxSpeed;
        bowl.dir = Vector2.UnitY;
        bowl.state = BlowState.Fly;
    }

    public void Dispose()
    {
        Engine.Dispose();
        Audio?.Dispose();
        TestTemp.Delete(DataDir);
    }
}
