using System.Runtime.InteropServices;

namespace Shardcup.RaylibBackend;

/// <summary>
/// The C heap under the window. GNU libc hands the free top of its heap back to the system as soon as more
/// than 128 KiB is free there, and software GL (Mesa's llvmpipe) allocates and frees a large buffer every
/// frame it draws, so every frame paid again for those pages: the system call, a page fault per page and
/// the zeroing, about a quarter of a still screen's main thread. Keeping up to 64 MiB free at the top costs
/// no peak memory (the buffer is there at its peak anyway) and holds those pages from frame to frame.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD in malloc.h
    private const int KeptFreeTop = 64 << 20;

    public static void KeepFreedTopBetweenFrames()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = MallOpt(TrimThreshold, KeptFreeTop); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not GNU libc: its own policy stands
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
