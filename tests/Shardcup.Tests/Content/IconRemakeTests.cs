using Shardcup.ContentTool.Icons;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Content;

public class IconRemakeTests
{
    [Fact]
    public void The_content_tool_remakes_the_shipped_icon_files_from_the_bowl_art_byte_for_byte()
    {
        // the window's PNG, the Windows .ico and the macOS .icns are one drawing: a changed bowl whose icons
        // were not remade shows here
        var root = ReleaseArchive.Checkout;
        var remade = TestTemp.NewDir("shardcup-icons-");
        try
        {
            IconCommand.Run(root, remade);
            foreach (var file in new[] { "content/icon/Shardcup.png", "packaging/windows/Shardcup.ico", "packaging/macos/Shardcup.icns" })
                Assert.True(File.ReadAllBytes(Path.Combine(root, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(remade, file))), $"{file} is not what the content tool draws now");
        }
        finally { TestTemp.Delete(remade); }
    }
}
