using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Shardcup.RaylibBackend;

/// <summary>
/// Logging off or shutting down Windows asks each window whether the session may end and then tells it that it
/// ends; the process is ended as soon as that second message is answered. The window library ignores both,
/// so the window's own procedure is wrapped here to run the game's quit path before the answer.
/// </summary>
[SupportedOSPlatform("windows")]
internal static unsafe partial class WindowsSession
{
    private const uint WM_ENDSESSION = 0x0016;
    private const int GWLP_WNDPROC = -4;

    private static nint previous;
    private static Action? ending;

    private static nint watched;

    public static void Watch(nint window, Action onEnding)
    {
        ending = onEnding;
        watched = window;
        previous = SetWindowLongPtrW(window, GWLP_WNDPROC, (nint)(delegate* unmanaged<nint, uint, nint, nint, nint>)&WindowProc);
    }

    /// <summary>Gives the window its own procedure back and forgets the run, before the window closes.</summary>
    public static void Stop()
    {
        if (watched != 0 && previous != 0) SetWindowLongPtrW(watched, GWLP_WNDPROC, previous);
        (watched, previous, ending) = (0, 0, null);
    }

    [UnmanagedCallersOnly]
    private static nint WindowProc(nint window, uint message, nint wParam, nint lParam)
    {
        // wParam is true when the session really ends (not when another program refused)
        if (message == WM_ENDSESSION && wParam != 0)
        {
            var quit = ending;
            ending = null;
            try { quit?.Invoke(); }
            catch (Exception) { /* nothing may leave a window procedure; the process ends next anyway */ }
        }
        return CallWindowProcW(previous, window, message, wParam, lParam);
    }

    [LibraryImport("user32.dll")]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint previous, nint window, uint message, nint wParam, nint lParam);
}
