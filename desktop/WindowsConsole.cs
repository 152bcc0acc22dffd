using System.Runtime.InteropServices;

namespace Shardcup.Desktop;

/// <summary>
/// The Windows program is windowed: started from Explorer it has no console and its standard streams go
/// nowhere, so a start-up error also shows in a message box. Started from a terminal it writes there.
/// </summary>
internal static partial class WindowsConsole
{
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const int AttachParentProcess = -1;
    private const uint FileTypeDisk = 1;
    private const uint FileTypeChar = 2;
    private const uint FileTypePipe = 3;
    private const uint IconError = 0x10;
    public const string BoxTitle = "Shardcup could not start";

    /// <summary>Writes to the terminal that started the program, when one did and the streams were not redirected.</summary>
    public static void UseParentTerminal()
    {
        if (OperatingSystem.IsWindows() && GetStdHandle(StdOutput) == 0) AttachConsole(AttachParentProcess);
    }

    /// <summary>Shows <paramref name="message"/> in a box when standard error reaches no terminal, file or pipe.</summary>
    public static void ShowErrorUnlessSeen(string message)
    {
        if (!OperatingSystem.IsWindows() || ErrorsAreSeen()) return;
        var sentence = message.Length > 0 ? char.ToUpperInvariant(message[0]) + message[1..] : message;
        MessageBoxW(0, sentence, BoxTitle, IconError);
    }

    private static bool ErrorsAreSeen()
    {
        var handle = GetStdHandle(StdError);
        if (handle is 0 or -1) return false;
        return GetFileType(handle) switch
        {
            FileTypeDisk or FileTypePipe => true,
            // a terminal, not the null device
            FileTypeChar => GetConsoleMode(handle, out _),
            _ => false,
        };
    }

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetConsoleMode(nint handle, out uint mode);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(nint owner, string text, string caption, uint type);
}
