using System.Runtime.CompilerServices;

namespace Shardcup.Tests.Support;

/// <summary>
/// Every temporary folder the tests make lives under one root per test process, removed when the process
/// ends, so runs never pile up files; roots left by killed runs are swept at the next start.
/// </summary>
public static class TestTemp
{
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "shardcup-tests-" + Environment.ProcessId);

    [ModuleInitializer]
    internal static void Init()
    {
        foreach (var stale in Directory.EnumerateDirectories(Path.GetTempPath(), "shardcup-tests-*"))
        {
            if (int.TryParse(Path.GetFileName(stale)["shardcup-tests-".Length..], out var pid) && pid != Environment.ProcessId && !Alive(pid))
                TryDelete(stale);
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(Root);
    }

    public static string NewDir(string prefix)
    {
        var dir = Path.Combine(Root, prefix + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static bool Alive(int pid)
    {
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
