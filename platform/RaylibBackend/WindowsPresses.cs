using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Shardcup.RaylibBackend;

/// <summary>
/// Counts the window's left-button presses as Windows delivers them, one message each. The window library keeps
/// only whether the button is down when a frame reads it, so a press and its release handled in the same pass (a
/// touchpad's tap, a quick click) leave no trace there. The window's procedure is wrapped to count them.
/// </summary>
[SupportedOSPlatform("windows")]
internal sealed unsafe partial class WindowsPresses : IPressCounter, IDisposable
{
    private const uint WM_LBUTTONDOWN = 0x0201;
    private const uint WM_LBUTTONDBLCLK = 0x0203;
    private const int GWLP_WNDPROC = -4;

    // the window's procedure is called from native code with no object to reach: its state is the process's,
    // as raylib's one window is, and lives only while that window is open
    private static nint previous;
    private static nint watched;
    private static int presses;

    private WindowsPresses() { }

    public static WindowsPresses Watch(nint window)
    {
        watched = window;
        previous = SetWindowLongPtrW(window, GWLP_WNDPROC, (nint)(delegate* unmanaged<nint, uint, nint, nint, nint>)&WindowProc);
        return new WindowsPresses();
    }

    public int TakePresses(bool forThisWindow)
    {
        var taken = Interlocked.Exchange(ref presses, 0);
        return forThisWindow ? taken : 0;
    }

    /// <summary>Gives the window the procedure it had, before it closes.</summary>
    public void Dispose()
    {
        if (watched != 0 && previous != 0) SetWindowLongPtrW(watched, GWLP_WNDPROC, previous);
        (watched, previous) = (0, 0);
        Interlocked.Exchange(ref presses, 0);
    }

    [UnmanagedCallersOnly]
    private static nint WindowProc(nint window, uint message, nint wParam, nint lParam)
    {
        if (message is WM_LBUTTONDOWN or WM_LBUTTONDBLCLK) Interlocked.Increment(ref presses);
        return CallWindowProcW(previous, window, message, wParam, lParam);
    }

    [LibraryImport("user32.dll")]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint previous, nint window, uint message, nint wParam, nint lParam);
}
