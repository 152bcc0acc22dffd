/*
 * Reads Shardcup.exe out of the Windows archive into memory and inspects its PE resources without
 * running it. The icon is followed from its group to the single pictures, which must equal those
 * of the checkout's .ico file, and the version resource must equal the build's.
 */
using System.IO.Compression;
using System.Reflection.PortableExecutable;
using Shardcup.Desktop;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Release;

/// <summary>Shardcup.exe as Explorer sees it: a windowed program (no console beside the game) with the game's icon and version.</summary>
public class WindowsProgramTests
{
    /// <summary>
    /// Smallest first, and the order counts: the sequences are compared place by place, and the
    /// last picture is taken as the largest.
    /// </summary>
    private static readonly int[] Sides = [16, 24, 32, 48, 64, 128, 256];

    [ArchiveFact]
    public void The_windows_program_is_windowed_and_carries_the_games_icon_at_every_size_and_its_version()
    {
        byte[] exe;
        using (var zip = ZipFile.OpenRead(ReleaseArchive.Path("win-x64.zip")))
        using (var bytes = new MemoryStream())
        {
            using (var s = zip.GetEntry("Shardcup/Shardcup.exe")!.Open()) s.CopyTo(bytes);
            exe = bytes.ToArray();
        }
        var resources = PeResources.Read(exe, out var subsystem);
        Assert.Equal(Subsystem.WindowsGui, subsystem);

        // the one icon group holds the content tool's pictures, 16 to 256; the largest is the icon art itself
        var group = Assert.Single(resources, r => r.Key.Type == PeResources.IconGroup).Value;
        var icon = PeResources.IcoPictures(File.ReadAllBytes(Path.Combine(ReleaseArchive.Checkout, "packaging", "windows", "Shardcup.ico")));
        var entries = PeResources.GroupEntries(group);
        Assert.Equal(Sides, entries.Select(e => e.Side));
        Assert.Equal(icon.Select(p => p.Side), entries.Select(e => e.Side));
        // A group entry holds only an id; the picture's bytes are a resource of their own under
        // that id.
        for (var i = 0; i < entries.Count; i++)
            Assert.True(resources[(PeResources.Icon, entries[i].Id)].AsSpan().SequenceEqual(icon[i].Bytes), $"the {entries[i].Side}-pixel picture differs from the icon file's");
        Assert.Equal(File.ReadAllBytes(Path.Combine(ReleaseArchive.Checkout, "content", "icon", "Shardcup.png")), icon[^1].Bytes);

        var version = PeResources.FileVersion(Assert.Single(resources, r => r.Key.Type == PeResources.Version).Value);
        // The fourth number is left out, because a parsed 1.2.3 has none and would not equal
        // 1.2.3.0.
        Assert.Equal(Version.Parse(GameVersion.Text), new Version(version.Major, version.Minor, version.Build));
    }
}
