/*
 * Remakes the atlases from the checkout's art into a temporary directory and compares them with
 * the ones in content/atlases: first the set of names, then for each atlas its sprites, size and
 * pixels. Images are compared decoded, so a different compression of the same picture passes.
 */
using Shardcup.ContentTool.Atlases;
using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Content;

public class AtlasRemakeTests
{
    [Fact]
    public void The_content_tool_remakes_the_shipped_atlases_pixel_for_pixel()
    {
        // The committed atlases must be what the committed art sources make: a changed SVG whose
        // atlas was not remade, or an encoder that alters pixels, shows here.
        var root = FindCheckout();
        var shipped = Path.Combine(root, "content", "atlases");
        var remade = TestTemp.NewDir("shardcup-atlases-");
        try
        {
            AtlasCommand.Run(root, remade);

            // Directory order is not guaranteed, so both lists are sorted; comparing them whole
            // shows a missing atlas as well as an extra one.
            var names = Directory.GetFiles(shipped, "*.atlas.json").Select(f => Path.GetFileName(f)).Order().ToArray();
            Assert.Equal(names, Directory.GetFiles(remade, "*.atlas.json").Select(f => Path.GetFileName(f)).Order().ToArray());
            foreach (var json in names)
            {
                // Cuts at the first dot, as the names end in a double extension: "X.atlas.json"
                // gives "X".
                var atlas = json[..json.IndexOf('.', StringComparison.Ordinal)];
                var before = AtlasDescription.Parse(atlas, File.ReadAllBytes(Path.Combine(shipped, json)));
                var after = AtlasDescription.Parse(atlas, File.ReadAllBytes(Path.Combine(remade, json)));
                Assert.Equal(before.Sprites, after.Sprites);

                var oldPixels = Png.Decode(File.ReadAllBytes(Path.Combine(shipped, before.Image)));
                var newPixels = Png.Decode(File.ReadAllBytes(Path.Combine(remade, after.Image)));
                // The pixel bytes alone would not tell a 2 × 8 picture from a 4 × 4 one.
                Assert.Equal((oldPixels.Width, oldPixels.Height), (newPixels.Width, newPixels.Height));
                Assert.True(oldPixels.Rgba.AsSpan().SequenceEqual(newPixels.Rgba), $"{atlas}: pixels differ from its art sources");
            }
        }
        finally { Directory.Delete(remade, true); }
    }

    /// <summary>
    /// Climbs from the directory of the test binaries to the first one holding the solution file;
    /// past the root Parent is null and the search fails with an exception.
    /// </summary>
    static string FindCheckout()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shardcup.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the tests run outside the checkout");
    }
}
