using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Core;

/// <summary>Where the program finds its content: beside it, or inside the macOS application bundle it is in.</summary>
public class ContentFolderTests : IDisposable
{
    private readonly string dir = TestTemp.NewDir("shardcup-content-folder-");

    public void Dispose()
    {
        TestTemp.Delete(dir);
    }

    [Theory]
    [InlineData("Shardcup", new[] { "Shardcup/content" }, "Shardcup/content")]
    [InlineData("Shardcup.app/Contents/MacOS", new[] { "Shardcup.app/Contents/Resources/content" }, "Shardcup.app/Contents/Resources/content")]
    // a content folder beside the program wins, in a bundle too
    [InlineData("Shardcup.app/Contents/MacOS", new[] { "Shardcup.app/Contents/MacOS/content", "Shardcup.app/Contents/Resources/content" }, "Shardcup.app/Contents/MacOS/content")]
    // none anywhere: the folder beside the program, which the start-up error then names
    [InlineData("Shardcup", new string[0], "Shardcup/content")]
    public void The_content_folder_is_beside_the_program_or_in_its_bundles_resources(string program, string[] folders, string expected)
    {
        foreach (var f in folders) Directory.CreateDirectory(Path.Combine(dir, f));
        Directory.CreateDirectory(Path.Combine(dir, program));
        Assert.Equal(Path.Combine(dir, expected), EngineOptions.ContentDirectoryOf(Path.Combine(dir, program) + "/"));
    }
}
