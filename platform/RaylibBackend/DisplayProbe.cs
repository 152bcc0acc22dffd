using System.Runtime.InteropServices;

namespace Shardcup.RaylibBackend;

/// <summary>
/// Whether a window can be opened at all. The window library crashes the process when it finds no X display,
/// so on Linux we ask the X library ourselves first.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Null when a display answers; otherwise why the window cannot open.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "DISPLAY is not set";
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0) return $"the X display '{name}' does not answer";
            _ = XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X library (libX11) is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
