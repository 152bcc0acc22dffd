using System.Text;

namespace Shardcup.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The developer log: plain lines kept in memory (for the state dump) and appended to a file in the data
/// directory. Nothing here is ever shown to the player.
/// </summary>
public sealed class DevLog : IDisposable
{
    public const int Kept = 200;
    private readonly Queue<string> recent = new();
    private StreamWriter? file;
    // why the log file is not there to hold what goes wrong, until standard error has been told once
    private string? fileLost;

    public event Action<LogLevel, string>? LineWritten;
    public int ErrorCount { get; private set; }
    public bool EchoToConsole { get; set; }

    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileLost = $"the log file {path} could not be opened: {e.Message}";
            Write(LogLevel.Warning, $"Log file {path} could not be opened: {e.Message}");
        }
    }

    public void Write(LogLevel level, string message)
    {
        var line = level switch { LogLevel.Warning => "[warning] " + message, LogLevel.Error => "[error] " + message, _ => message };
        if (level == LogLevel.Error) ErrorCount++;
        recent.Enqueue(line);
        while (recent.Count > Kept) recent.Dequeue();
        try { file?.WriteLine(line); }
        catch (IOException e)
        {
            fileLost = $"the log file could not be written: {e.Message}";
            file = null;
        }
        if (EchoToConsole) Console.Error.WriteLine(line);
        // with no log to read it in, the first error (a save that failed, say) is said where the starter sees it
        else if (level == LogLevel.Error && fileLost is { } lost)
        {
            Console.Error.WriteLine($"Shardcup: {message} ({lost})");
            fileLost = null;
        }
        LineWritten?.Invoke(level, message);
    }

    public IReadOnlyCollection<string> Recent => recent;

    public void Dispose() { file?.Dispose(); file = null; }
}

/// <summary>Writes to the running engine's developer log.</summary>
public static class Log
{
    public static void Info(string message) => Target?.Write(LogLevel.Info, message);
    public static void Warning(string message) => Target?.Write(LogLevel.Warning, message);
    public static void Error(string message) => Target?.Write(LogLevel.Error, message);

    private static DevLog? Target => Engine.HasCurrent ? Engine.Current.Log : null;
}
