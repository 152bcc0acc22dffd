using System.Numerics;

namespace Shardcup.Platform;

/// <summary>How an engine is set up: where things live and what a run pins down.</summary>
public sealed record EngineOptions
{
    /// <summary>The per-app data directory (save, settings, log).</summary>
    public required string DataDirectory { get; init; }
    /// <summary>Root of the content folder that addresses resolve into.</summary>
    public required string ContentDirectory { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    /// <summary>When set, the local clock starts here and advances with game time.</summary>
    public DateTime? Now { get; init; }
    /// <summary>The device language a run pins down; when set it also outranks the language the player chose.</summary>
    public SystemLanguage? Language { get; init; }
    /// <summary>The window mode a run pins down (a window size given on the command line asks for a window); null leaves it to the player's choice.</summary>
    public bool? Fullscreen { get; init; }
    public float FixedStep { get; init; } = 0.02f;
    /// <summary>Write the developer log to a file in the data directory.</summary>
    public bool LogToFile { get; init; } = true;
    /// <summary>The developer log's file name in the data directory.</summary>
    public string LogFileName { get; init; } = "Shardcup.log";
    /// <summary>The canvas the game is made on, in design pixels; a window letterboxes it into whatever size it has.</summary>
    public Vector2 DesignSize { get; init; } = RenderList.DesignSize;
    public bool EchoLog { get; init; }

    /// <summary>The OS convention: XDG_DATA_HOME or ~/.local/share on Linux, LocalApplicationData elsewhere.</summary>
    public static string DefaultDataDirectory(string gameName)
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, gameName);
    }

    /// <summary>The content folder shipped with the program.</summary>
    public static string DefaultContentDirectory() => ContentDirectoryOf(AppContext.BaseDirectory);

    /// <summary>
    /// The folder "content" beside the program, or, for a program in a macOS application bundle
    /// (Name.app/Contents/MacOS), the one in the bundle's Contents/Resources.
    /// </summary>
    public static string ContentDirectoryOf(string programDirectory)
    {
        var program = new DirectoryInfo(Path.TrimEndingDirectorySeparator(programDirectory));
        var beside = Path.Combine(program.FullName, "content");
        if (program is { Name: "MacOS", Parent: { Name: "Contents" } contents } && !Directory.Exists(beside))
            return Path.Combine(contents.FullName, "Resources", "content");
        return beside;
    }
}
