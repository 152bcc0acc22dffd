using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Shardcup.RaylibBackend;

/// <summary>
/// What the native sound libraries say while the sound device opens. On a machine without a sound card libasound
/// writes every failed probe to standard error (dozens of lines) and raylib adds its own warning on standard output;
/// on the opening thread both are gathered instead, each distinct line once, for the developer log.
/// </summary>
internal static unsafe class OpeningNotes
{
    [ThreadStatic] private static List<string>? gathering;

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetAlsaHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    /// <summary>Runs <paramref name="open"/> and returns what the libraries said meanwhile, repeats counted.</summary>
    public static List<string> Gather(Action open)
    {
        var notes = gathering = new List<string>();
        var alsa = TrySetAlsaHandler(&OnAlsa);
        Raylib.SetTraceLogCallback(&OnRaylib);
        try { open(); }
        finally
        {
            // both libraries go back to their own printing: a window opening on another thread meanwhile printed as ever
            Raylib.SetTraceLogCallback(null);
            if (alsa) TrySetAlsaHandler(null);
            gathering = null;
        }
        return notes.CountBy(n => n).Select(n => n.Value == 1 ? n.Key : $"{n.Key} (×{n.Value})").ToList();
    }

    private static bool TrySetAlsaHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler)
    {
        // a system without libasound (macOS, Windows) has nothing to quiet
        try { return SetAlsaHandler(handler) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    // libasound's handler is variadic; the format's arguments are left unread, so a line keeps its placeholders
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsa(byte* file, int line, byte* function, int error, byte* format)
    {
        var text = $"ALSA {Marshal.PtrToStringUTF8((nint)function)}: {Marshal.PtrToStringUTF8((nint)format)}";
        if (error != 0) text += $" ({Marshal.GetPInvokeErrorMessage(Math.Abs(error))})";
        if (gathering is { } notes) notes.Add(text);
        else Console.Error.WriteLine(text);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylib(int level, sbyte* format, sbyte* args)
    {
        var text = Logging.GetLogMessage((nint)format, (nint)args);
        var prefix = (TraceLogLevel)level switch
        {
            TraceLogLevel.Trace => "TRACE: ", TraceLogLevel.Debug => "DEBUG: ", TraceLogLevel.Info => "INFO: ",
            TraceLogLevel.Warning => "WARNING: ", TraceLogLevel.Error => "ERROR: ", TraceLogLevel.Fatal => "FATAL: ", _ => "",
        };
        if (gathering is { } notes) notes.Add("raylib " + prefix + text);
        else Console.Out.WriteLine(prefix + text);
    }
}
