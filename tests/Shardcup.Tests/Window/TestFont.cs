/*
 * Finds the fixture font by climbing from the test binaries' folder, and serves its bytes under a
 * fixed address through a method that fits wherever a font reader is expected.
 */
namespace Shardcup.Tests.Window;

/// <summary>The small CJK-capable face the window tests draw and measure with.</summary>
internal static class TestFont
{
    public const string Address = "Shardcup-SC.ttf";

    public static byte[] Bytes => File.ReadAllBytes(Path);

    public static string Path
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = System.IO.Path.Combine(dir.FullName, "tests", "Shardcup.Tests", "Window", "Fixtures", "TestFont-SC.ttf");
                if (File.Exists(candidate)) return candidate;
            }
            throw new FileNotFoundException("TestFont-SC.ttf not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// An unknown address throws, which gives the measurer tests a face that cannot be read.
    /// </summary>
    public static byte[] Read(string address) =>
        address == Address ? Bytes : throw new FileNotFoundException($"No font at {address}");
}
