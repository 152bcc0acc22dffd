using Shardcup.Desktop;
using Shardcup.Platform;

namespace Shardcup.Tests.Support;

/// <summary>The real game booted headless on the shipped content, over a data folder that outlives restarts.</summary>
public sealed class GameRun : IDisposable
{
    public static string ContentDir => Path.Combine(AppContext.BaseDirectory, "content");

    /// <param name="dataDir">A data folder to boot on (a restart passes the earlier run's); null makes a fresh one.</param>
    /// <param name="now">The local clock at the start; null is the machine's.</param>
    /// <param name="language">The device language pinned as the command line would; null leaves it to the machine and the player's choice.</param>
    /// <param name="seed">Seed of the game's random numbers.</param>
    /// <param name="content">A content folder to play; null plays the shipped content.</param>
    public GameRun(string? dataDir = null, DateTime? now = null, int? language = 10, int seed = 7, string? content = null)
    {
        DataDir = dataDir ?? TestTemp.NewDir("shardcup-game-");
        Backend = new HeadlessBackend();
        Engine = GameHost.Create(new EngineOptions
        {
            DataDirectory = DataDir, ContentDirectory = content ?? ContentDir, LogToFile = false, Seed = seed, Now = now,
            Language = language is { } l ? (SystemLanguage)l : null,
        }, Backend);
        Started = GameHost.Start(Engine);
    }

    public Engine Engine { get; }
    public HeadlessBackend Backend { get; }
    public string DataDir { get; }
    public bool Started { get; }
    public string SavePath => Path.Combine(DataDir, "Save.dat");
    public IReadOnlyCollection<string> Log => Engine.Log.Recent;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step(HeadlessBackend.FrameSeconds);
    }

    /// <summary>The normal quit path, then the engine goes; the data folder stays for the next run.</summary>
    public void Quit()
    {
        Engine.Quit();
        Engine.Dispose();
    }

    public void Dispose() => Engine.Dispose();
}
