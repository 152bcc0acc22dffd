using System.Runtime.InteropServices;
using Raylib_cs;

namespace Shardcup.RaylibBackend;

/// <summary>
/// Whether raylib's native library, which ships beside the program, loads here: missing, damaged or built for
/// another system, it would otherwise end the start in a stack trace at the first call into it.
/// </summary>
public static class NativeLibraryProbe
{
    /// <summary>The library's file name on this system.</summary>
    public static string FileName =>
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    /// <summary>Null when the library loads; otherwise the line for the player, naming the library and the folder.</summary>
    public static string? WhyNotLoadable()
    {
        try
        {
            NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            var folder = AppContext.BaseDirectory;
            return $"the native library {FileName} in {folder} cannot be loaded: {Reason(e.Message, Path.Combine(folder, FileName))}";
        }
    }

    /// <summary>
    /// The loader tries several names and folders and lists each failure on a line of its own: what it said of
    /// the file beside the program, else the first failure that is not a plain absence (a missing dependency).
    /// </summary>
    internal static string Reason(string message, string besideProgram)
    {
        var lines = message.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        static bool Absent(string line) => line.Contains("No such file", StringComparison.Ordinal) || line.Contains("image not found", StringComparison.Ordinal);
        var beside = lines.FirstOrDefault(l => l.StartsWith(besideProgram + ":", StringComparison.Ordinal));
        if (beside is not null && !Absent(beside)) return beside[(besideProgram.Length + 1)..].Trim();
        var other = lines.Skip(1).FirstOrDefault(l => l.Contains(':', StringComparison.Ordinal) && !Absent(l));
        if (other is not null) return other;
        return "it is not there (or not a library for this system)";
    }
}
