using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Shardcup.RaylibBackend;

/// <summary>
/// Counts presses of the left mouse button as the X server reports them, one by one. The window library keeps only
/// whether the button is down when a frame reads it, so a press and its release that arrive together (a touchpad's
/// tap, a quick click) leave no trace there; the X input extension's raw events still tell of each press. They are
/// the whole screen's, so a frame takes them only while the window has the focus and the pointer.
/// </summary>
[SupportedOSPlatform("linux")]
internal sealed unsafe partial class X11Presses : IPressCounter, IDisposable
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;
    /// <summary>An XEvent is a union of 24 longs.</summary>
    private const int EventBytes = 24 * 8;

    private readonly nint display;
    private readonly int opcode;
    private readonly byte[] eventBuffer = new byte[EventBytes];

    private X11Presses(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A counter on its own connection to the display, or null where X or its input extension is missing.</summary>
    public static X11Presses? Open()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0) return null;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || !Select(display))
            {
                _ = XCloseDisplay(display);
                return null;
            }
            return new X11Presses(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool Select(nint display)
    {
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0) return false;
        var bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0) return false;
        _ = XFlush(display);
        return true;
    }

    public int TakePresses(bool forThisWindow)
    {
        var presses = 0;
        fixed (byte* e = eventBuffer)
            while (XPending(display) > 0)
            {
                _ = XNextEvent(display, e);
                var cookie = (XGenericEventCookie*)e;
                if (cookie->Type != GenericEvent || cookie->Extension != opcode || XGetEventData(display, cookie) == 0) continue;
                if (cookie->EventType == XI_RawButtonPress && ((XIRawEventHead*)cookie->Data)->Detail == LeftButton) presses++;
                XFreeEventData(display, cookie);
            }
        return forThisWindow ? presses : 0;
    }

    public void Dispose() => _ = XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>The start of an XIRawEvent, as far as the button it names.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, byte* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
