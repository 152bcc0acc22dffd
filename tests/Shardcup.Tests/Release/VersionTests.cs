/*
 * Compares the VERSION file with the version compiled into the build, then that one with the
 * archives' names and the published program's output.
 */
using Shardcup.Desktop;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Release;

/// <summary>The one version, kept in the file VERSION: the program prints it and every archive is named with it.</summary>
public class VersionTests
{
    [Fact]
    public void The_build_carries_the_version_of_the_VERSION_file()
    {
        var version = File.ReadAllText(Path.Combine(ReleaseArchive.Checkout, "VERSION")).Trim();
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        Assert.Equal(version, GameVersion.Text);
    }

    [ArchiveFact]
    public void The_archives_are_named_with_the_version_and_the_linux_program_prints_it()
    {
        // Only the expected prefix is cut off: with version 1.2.0, Shardcup-1.2.0-win-x64.zip
        // becomes win-x64.zip. A name with another version stays whole and fails the comparison,
        // as does any extra file in the folder.
        Assert.Equal(["linux-x64.tar.gz", "osx-arm64.zip", "win-x64.zip"],
            Directory.EnumerateFiles(Environment.GetEnvironmentVariable("SHARDCUP_DIST")!).Select(Path.GetFileName).Order(StringComparer.Ordinal)
                .Select(n => n!.StartsWith($"Shardcup-{GameVersion.Text}-", StringComparison.Ordinal) ? n[$"Shardcup-{GameVersion.Text}-".Length..] : n!));
        if (PublishedGame.Program is { } linux)
            Assert.Equal((0, $"Shardcup {GameVersion.Text}\n"), PublishedGame.Launch(linux, ["--version"], TimeSpan.FromMinutes(1)));
    }
}
