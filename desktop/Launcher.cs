using Shardcup.Platform;

namespace Shardcup.Desktop;

/// <summary>
/// The program's outer shell: flags and script first, then the run. Whatever stops the start ends in one
/// line on standard error naming the cause and the file (on Windows also in a message box when no terminal
/// shows it): exit 2 when a flag or a script line is at fault, 1 when the machine or the content is.
/// </summary>
public static class Launcher
{
    public static int Run(IReadOnlyList<string> args)
    {
        WindowsConsole.UseParentTerminal();
        RunOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            return Fail(2, e.Message);
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.HelpText);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"Shardcup {GameVersion.Text}");
            return 0;
        }
        // the files written for whoever started the run: refused now rather than failing (or hanging) at the end
        var dataDirectory = GameHost.EngineOptionsFor(options).DataDirectory;
        foreach (var (flag, path) in new[] { ("--state-out", options.StateOut), ("--frame-times", options.FrameTimes) })
            if (path is not null && OutputFile.WhyNot(path, dataDirectory) is { } refused) return Fail(2, $"{flag}: {refused}");

        InputScript? script = null;
        if (options.InputScript is { } scriptPath)
        {
            try { script = InputScript.Parse(File.ReadAllText(scriptPath), Path.GetFileName(scriptPath)); }
            catch (ScriptException e) { return Fail(2, e.Message); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail(2, Directory.Exists(scriptPath) ? $"--input: {scriptPath} is a folder, not a script" : $"cannot read {scriptPath}: {e.Message}");
            }
        }

        if (!options.Headless && RaylibBackend.NativeLibraryProbe.WhyNotLoadable() is { } unloadable) return Fail(1, unloadable);
        if (!options.Headless && RaylibBackend.DisplayProbe.WhyNoDisplay() is { } why)
            return Fail(1, $"no display to open the window on ({why}); run with --headless");

        try
        {
            return Runner.Run(options, script);
        }
        catch (StartupException e)
        {
            return Fail(1, e.Message);
        }
        // a library the program needs from the system that went missing after the checks above
        catch (DllNotFoundException e)
        {
            return Fail(1, $"a native library could not be loaded: {e.Message.Split('\n')[0].Trim()}");
        }
    }

    private static int Fail(int code, string message)
    {
        Console.Error.WriteLine($"Shardcup: {message}");
        WindowsConsole.ShowErrorUnlessSeen(message);
        return code;
    }
}
