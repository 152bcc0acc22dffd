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
                Delete(stale);
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Delete(Root);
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

    /// <summary>Removes a folder and what it holds; one still in use by a dying child is left for the sweep.</summary>
    public static void Delete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
