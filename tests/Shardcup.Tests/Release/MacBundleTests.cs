using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Shardcup.Desktop;
using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Release;

/// <summary>
/// The macOS archive holds Shardcup.app as a Mac opens it: Info.plist, the code in Contents/MacOS, the icon
/// and content in Contents/Resources, every Mach-O file signed ad hoc over its code as it is, and the main
/// program's signature sealing Info.plist and every other file. No Mac is here, so the signatures are
/// checked the way the system checks them.
/// </summary>
public class MacBundleTests
{
    private const string Contents = "Shardcup.app/Contents/";

    private static readonly Lazy<Dictionary<string, (byte[] Bytes, int Mode)>> Files = new(() =>
    {
        using var zip = ZipFile.OpenRead(ReleaseArchive.Path("osx-arm64.zip"));
        var files = new Dictionary<string, (byte[], int)>(StringComparer.Ordinal);
        foreach (var e in zip.Entries.Where(e => !e.FullName.EndsWith('/')))
        {
            using var bytes = new MemoryStream();
            using (var s = e.Open()) s.CopyTo(bytes);
            files[e.FullName] = (bytes.ToArray(), (e.ExternalAttributes >> 16) & 0xfff);
        }
        return files;
    });

    private static byte[] File(string name) =>
        Files.Value.TryGetValue(Contents + name, out var f) ? f.Bytes : throw new Xunit.Sdk.XunitException($"the bundle has no Contents/{name}");

    private static Dictionary<string, object> Info => Plist.Parse(Encoding.UTF8.GetString(File("Info.plist")));

    private static IEnumerable<MachOFile> Code => Files.Value.Where(f => MachOFile.IsMachO(f.Value.Bytes)).Select(f => new MachOFile(f.Value.Bytes, f.Key));

    [ArchiveFact]
    public void The_bundle_names_its_program_icon_version_category_and_the_minimum_system_its_code_needs()
    {
        Assert.All(Files.Value.Keys, k => Assert.StartsWith(Contents, k, StringComparison.Ordinal));
        var info = Info;
        Assert.Equal("APPL", info["CFBundlePackageType"]);
        Assert.Matches(@"^[a-z]+(\.[a-z]+)+$", (string)info["CFBundleIdentifier"]);
        Assert.Equal(GameVersion.Text, info["CFBundleShortVersionString"]);
        Assert.Equal(GameVersion.Text, info["CFBundleVersion"]);
        Assert.Equal(true, info["NSHighResolutionCapable"]);
        Assert.StartsWith("public.app-category.", (string)info["LSApplicationCategoryType"], StringComparison.Ordinal);
        Assert.EndsWith("games", (string)info["LSApplicationCategoryType"], StringComparison.Ordinal);

        // the program: executable, for Apple Silicon; only code beside it, all of it arm64
        var program = "MacOS/" + (string)info["CFBundleExecutable"];
        Assert.True((Files.Value[Contents + program].Mode & 0b001_001_001) != 0, $"{program} is not executable");
        Assert.Equal(["MacOS/Shardcup", "MacOS/libraylib.dylib"], Files.Value.Keys.Where(k => k.StartsWith(Contents + "MacOS/", StringComparison.Ordinal)).Select(k => k[Contents.Length..]).Order(StringComparer.Ordinal));
        Assert.All(Code, m => Assert.True(m.IsArm64, $"{m.Name} is not arm64 code"));

        // the system the bundle asks for is the newest any of its code was built for, and the README says so
        var needed = Code.Max(m => m.MinimumSystem ?? throw new Xunit.Sdk.XunitException($"{m.Name} names no minimum system"))!;
        Assert.Equal($"{needed.Major}.{needed.Minor}", info["LSMinimumSystemVersion"]);
        Assert.Contains($"macOS {needed.Major} or later", System.IO.File.ReadAllText(Path.Combine(ReleaseArchive.Checkout, "README.md")), StringComparison.Ordinal);

        // the icon: PNG pictures of the sizes their types stand for, up to 1024
        var iconFile = (string)info["CFBundleIconFile"];
        var icns = File("Resources/" + (iconFile.EndsWith(".icns", StringComparison.Ordinal) ? iconFile : iconFile + ".icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var sides = new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024, ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512 };
        var found = new List<string>();
        for (var at = 8; at < icns.Length; at += BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4)))
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            var picture = Png.Decode(icns.AsSpan(at + 8, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4)) - 8));
            Assert.True(sides.TryGetValue(type, out var side) && picture.Width == side && picture.Height == side, $"icon entry {type} is {picture.Width}×{picture.Height}");
            found.Add(type);
        }
        Assert.Subset(found.ToHashSet(), new HashSet<string> { "ic07", "ic08", "ic09", "ic10" });
    }

    [ArchiveFact]
    public void Every_Mach_O_file_is_signed_ad_hoc_over_its_code_as_it_is_and_the_program_seals_Info_plist_and_every_other_file()
    {
        foreach (var m in Code)
        {
            Assert.True(m.IsAdHoc && !m.IsLinkerSigned, $"{m.Name} is not signed ad hoc (a linker's signature cannot be sealed into a bundle)");
            Assert.Null(m.PageHashFault());
            Assert.NotNull(m.Requirements);
        }
        // the check itself sees a changed byte
        var library = File("MacOS/libraylib.dylib").ToArray();
        library[5 * 4096 + 17] ^= 1;
        Assert.Equal($"page 5 (bytes {5 * 4096}..) does not match its hash", new MachOFile(library, "changed").PageHashFault());

        var info = Info;
        var program = new MachOFile(File("MacOS/" + (string)info["CFBundleExecutable"]), "the program");
        Assert.Equal(info["CFBundleIdentifier"], program.Identifier);
        var seal = File("_CodeSignature/CodeResources");
        Assert.Equal(SHA256.HashData(File("Info.plist")), program.SpecialSlot(1));
        Assert.Equal(SHA256.HashData(program.Requirements!), program.SpecialSlot(2));
        Assert.Equal(SHA256.HashData(seal), program.SpecialSlot(3));

        // every file but the program, Info.plist and the seal itself, each with its hash; libraries by their code hash
        var sealedFiles = (Dictionary<string, object>)Plist.Parse(Encoding.UTF8.GetString(seal))["files2"];
        var others = Files.Value.Keys.Select(k => k[Contents.Length..])
            .Where(k => k != "Info.plist" && k != "MacOS/" + (string)info["CFBundleExecutable"] && !k.StartsWith("_CodeSignature/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToList();
        Assert.Equal(others, sealedFiles.Keys.Order(StringComparer.Ordinal));
        foreach (var name in others)
        {
            var entry = (Dictionary<string, object>)sealedFiles[name];
            var bytes = File(name);
            if (MachOFile.IsMachO(bytes))
            {
                var code = new MachOFile(bytes, name).CodeHash;
                Assert.Equal(code, (byte[])entry["cdhash"]);
                Assert.Equal($"cdhash H\"{Convert.ToHexStringLower(code)}\"", entry["requirement"]);
            }
            else Assert.True(SHA256.HashData(bytes).AsSpan().SequenceEqual((byte[])entry["hash2"]), $"{name} does not match its sealed hash");
        }
    }
}
