using Shardcup.Desktop;

namespace Shardcup.Tests.Support;

/// <summary>The release archives ./package.sh makes, in the folder SHARDCUP_DIST names, and the checkout they came from.</summary>
public static class ReleaseArchive
{
    /// <summary>The archive for a system, e.g. "win-x64.zip": its name carries the game's version.</summary>
    public static string Path(string system) =>
        System.IO.Path.Combine(Environment.GetEnvironmentVariable("SHARDCUP_DIST")!, $"Shardcup-{GameVersion.Text}-{system}");

    /// <summary>The top of the repository the tests were built in.</summary>
    public static string Checkout { get; } = FindCheckout();

    private static string FindCheckout()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Shardcup.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the tests run outside the checkout");
    }
}
