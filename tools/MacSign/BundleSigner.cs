/*
 * Signs a macOS application bundle in place, working from the inside out because each layer
 * records hashes of the one before. Sign rewrites the libraries through MachOImage and collects a
 * Sealed entry per file, CodeResources turns those entries into the property list, and the main
 * program is signed last over the hashes of Info.plist and that list. Any change to a sealed file
 * afterwards breaks the signature, so this has to be the last step that touches the bundle. A
 * bundle that lacks a needed part raises SignException.
 */
using System.Globalization;
using System.Security;
using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;

namespace Shardcup.MacSign;

/// <summary>
/// Signs an application bundle ad hoc, as the system's own signing tool does: each library in it first,
/// then Contents/_CodeSignature/CodeResources with a hash of every other file (and the code hash of every
/// library), then the main program, whose signature holds the hashes of Info.plist and of CodeResources.
/// Gatekeeper then sees an intact, unidentified bundle (which a player may open) rather than a damaged one.
/// </summary>
public static class BundleSigner
{
    public static void Sign(string bundle)
    {
        var contents = Path.Combine(bundle, "Contents");
        var infoPlist = Path.Combine(contents, "Info.plist");
        if (!File.Exists(infoPlist)) throw new SignException($"{infoPlist} is missing");
        // Both values are needed: CFBundleExecutable locates the main program under
        // Contents/MacOS, and CFBundleIdentifier becomes the identifier in its signature.
        var info = PlistStrings(File.ReadAllText(infoPlist));
        var executable = info.GetValueOrDefault("CFBundleExecutable") ?? throw new SignException("Info.plist names no CFBundleExecutable");
        var identifier = info.GetValueOrDefault("CFBundleIdentifier") ?? throw new SignException("Info.plist names no CFBundleIdentifier");
        var main = Path.Combine(contents, "MacOS", executable);
        if (!File.Exists(main)) throw new SignException($"the bundle's program {main} is missing");

        // An earlier seal must go before the files are listed, or the old CodeResources would be
        // sealed as if it were a resource.
        var sealDir = Path.Combine(contents, "_CodeSignature");
        if (Directory.Exists(sealDir)) Directory.Delete(sealDir, recursive: true);
        // Sorted by ordinal name, so the seal does not depend on the order in which the file
        // system lists the files.
        var resources = new SortedDictionary<string, Sealed>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(contents, "*", SearchOption.AllDirectories))
        {
            // Names in the seal are relative to Contents and use forward slashes, also when
            // signing on Windows; the "MacOS/" and "Resources/" tests rely on this.
            var name = Path.GetRelativePath(contents, path).Replace('\\', '/');
            // These two are covered otherwise: the main program's signature holds the hash of
            // Info.plist, and the program itself cannot be in a list whose hash it carries.
            if (name == "Info.plist" || path == main) continue;
            var bytes = File.ReadAllBytes(path);
            if (IsMachO(bytes))
            {
                // A library is identified by its file name without the extension, "libfoo.dylib"
                // as "libfoo", and has no Info.plist or resource seal to bind, hence the empty
                // list.
                var (signed, cd) = new MachOImage(bytes, name).SignAdHoc(Path.GetFileNameWithoutExtension(path), []);
                Write(path, signed);
                // A code hash is the SHA-256 of the code directory cut to its first 20 bytes. It
                // is taken from the new signature, so the library must not be rewritten after
                // this.
                resources[name] = new Sealed(null, null, SHA256.HashData(cd)[..20]);
            }
            else if (name.StartsWith("MacOS/", StringComparison.Ordinal))
                throw new SignException($"{name} is not code: only programs and libraries belong in Contents/MacOS (data goes into Contents/Resources)");
            else
            {
#pragma warning disable CA5350 // the seal's format asks for SHA-1 beside SHA-256; nothing is trusted on it alone
                resources[name] = new Sealed(SHA1.HashData(bytes), SHA256.HashData(bytes), null);
#pragma warning restore CA5350
            }
        }

        Directory.CreateDirectory(sealDir);
        // These same bytes are written to disk and hashed into the main program's signature, so
        // both have to come from this one array.
        var seal = Encoding.UTF8.GetBytes(CodeResources(resources));
        File.WriteAllBytes(Path.Combine(sealDir, "CodeResources"), seal);

        // The order of the list is fixed by the signature format's special slots: 1 is Info.plist,
        // 2 the requirements, 3 CodeResources. The null holds the place of the absent
        // requirements; leaving it out would move the seal's hash into the wrong slot.
        var program = new MachOImage(File.ReadAllBytes(main), executable);
        var (file, _) = program.SignAdHoc(identifier, [SHA256.HashData(File.ReadAllBytes(infoPlist)), null, SHA256.HashData(seal)]);
        Write(main, file);
    }

    /// <summary>A sealed file: a resource's hashes (SHA-1 for old systems, SHA-256), or a library's code hash.</summary>
    private sealed record Sealed(byte[]? Sha1, byte[]? Sha256, byte[]? CodeHash);

    /// <summary>
    /// Recognises code by its first four bytes, not by name. Read as little-endian, the values are
    /// 64-bit Mach-O, 32-bit Mach-O and the universal header, whose bytes CA FE BA BE are stored
    /// big-endian and so appear reversed here. Shorter files are not code.
    /// </summary>
    private static bool IsMachO(byte[] b) => b.Length >= 4 && BitConverter.ToUInt32(b, 0) is 0xfeedfacf or 0xfeedface or 0xbebafeca;

    /// <summary>
    /// Replaces the contents of an existing file and puts its permissions back afterwards, so that
    /// a program stays executable. Windows has no Unix file mode, and the calls for it would throw
    /// there.
    /// </summary>
    private static void Write(string path, byte[] bytes)
    {
        var mode = OperatingSystem.IsWindows() ? default : File.GetUnixFileMode(path);
        File.WriteAllBytes(path, bytes);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    /// <summary>
    /// Reads only top-level keys directly followed by a string element. A key followed by
    /// &lt;true/&gt; or an array is left out, and for a repeated key the last value wins.
    /// </summary>
    private static Dictionary<string, string> PlistStrings(string xml)
    {
        var dict = XDocument.Parse(xml).Root?.Element("dict") ?? throw new SignException("Info.plist holds no dictionary");
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in dict.Elements("key"))
            if (key.ElementsAfterSelf().FirstOrDefault() is { Name.LocalName: "string" } value) result[key.Value] = value.Value;
        return result;
    }

    /// <summary>
    /// Writes the list in two generations: "files" with SHA-1 for resources, and "files2" with
    /// SHA-256 or code hashes for all entries. Resources/a.png thus appears in both,
    /// MacOS/libfoo.dylib in the second only. The text is put together by hand, so the result
    /// depends only on the entries and their order.
    /// </summary>
    private static string CodeResources(SortedDictionary<string, Sealed> files)
    {
        var x = new StringBuilder();
        x.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"http://www.apple.com/DTDs/PropertyList-1.0.dtd\">\n<plist version=\"1.0\">\n<dict>\n");
        x.Append("\t<key>files</key>\n\t<dict>\n");
        // Libraries have no SHA-1, so the null test keeps them out even when they lie under
        // Resources. Names are escaped because a file name may contain characters such as &.
        foreach (var (name, f) in files)
            if (f.Sha1 is not null && name.StartsWith("Resources/", StringComparison.Ordinal))
                x.Append(CultureInfo.InvariantCulture, $"\t\t<key>{SecurityElement.Escape(name)}</key>\n\t\t<data>{Convert.ToBase64String(f.Sha1)}</data>\n");
        x.Append("\t</dict>\n\t<key>files2</key>\n\t<dict>\n");
        foreach (var (name, f) in files)
        {
            x.Append(CultureInfo.InvariantCulture, $"\t\t<key>{SecurityElement.Escape(name)}</key>\n\t\t<dict>\n");
            // The same 20 bytes are given twice: as base64 data, and as 40 lower-case hex digits
            // in a requirement that accepts only this exact code.
            if (f.CodeHash is { } cd)
                x.Append(CultureInfo.InvariantCulture, $"\t\t\t<key>cdhash</key>\n\t\t\t<data>{Convert.ToBase64String(cd)}</data>\n\t\t\t<key>requirement</key>\n\t\t\t<string>cdhash H\"{Convert.ToHexStringLower(cd)}\"</string>\n");
            else
                x.Append(CultureInfo.InvariantCulture, $"\t\t\t<key>hash2</key>\n\t\t\t<data>{Convert.ToBase64String(f.Sha256!)}</data>\n");
            x.Append("\t\t</dict>\n");
        }
        x.Append("\t</dict>\n");
        // The constant ends with a line break, owing to the blank line before its closing quotes,
        // so the closing tag below starts on a line of its own.
        x.Append(Rules);
        x.Append("</dict>\n</plist>\n");
        return x.ToString();
    }

    // the system signing tool's default rules: what each kind of file in a bundle is
    private const string Rules = """
        	<key>rules</key>
        	<dict>
        		<key>^Resources/</key>
        		<true/>
        		<key>^Resources/.*\.lproj/</key>
        		<dict>
        			<key>optional</key>
        			<true/>
        			<key>weight</key>
        			<real>1000</real>
        		</dict>
        		<key>^Resources/.*\.lproj/locversion.plist$</key>
        		<dict>
        			<key>omit</key>
        			<true/>
        			<key>weight</key>
        			<real>1100</real>
        		</dict>
        		<key>^Resources/Base\.lproj/</key>
        		<dict>
        			<key>weight</key>
        			<real>1010</real>
        		</dict>
        		<key>^version.plist$</key>
        		<true/>
        	</dict>
        	<key>rules2</key>
        	<dict>
        		<key>.*\.dSYM($|/)</key>
        		<dict>
        			<key>weight</key>
        			<real>11</real>
        		</dict>
        		<key>^(.*/)?\.DS_Store$</key>
        		<dict>
        			<key>omit</key>
        			<true/>
        			<key>weight</key>
        			<real>2000</real>
        		</dict>
        		<key>^(Frameworks|SharedFrameworks|PlugIns|Plug-ins|XPCServices|Helpers|MacOS|Library/(Automator|Spotlight|LoginItems))/</key>
        		<dict>
        			<key>nested</key>
        			<true/>
        			<key>weight</key>
        			<real>10</real>
        		</dict>
        		<key>^.*</key>
        		<true/>
        		<key>^Info\.plist$</key>
        		<dict>
        			<key>omit</key>
        			<true/>
        			<key>weight</key>
        			<real>20</real>
        		</dict>
        		<key>^PkgInfo$</key>
        		<dict>
        			<key>omit</key>
        			<true/>
        			<key>weight</key>
        			<real>20</real>
        		</dict>
        		<key>^Resources/</key>
        		<dict>
        			<key>weight</key>
        			<real>20</real>
        		</dict>
        		<key>^Resources/.*\.lproj/</key>
        		<dict>
        			<key>optional</key>
        			<true/>
        			<key>weight</key>
        			<real>1000</real>
        		</dict>
        		<key>^Resources/.*\.lproj/locversion.plist$</key>
        		<dict>
        			<key>omit</key>
        			<true/>
        			<key>weight</key>
        			<real>1100</real>
        		</dict>
        		<key>^Resources/Base\.lproj/</key>
        		<dict>
        			<key>weight</key>
        			<real>1010</real>
        		</dict>
        		<key>^[^/]+$</key>
        		<dict>
        			<key>nested</key>
        			<true/>
        			<key>weight</key>
        			<real>10</real>
        		</dict>
        		<key>^embedded\.provisionprofile$</key>
        		<dict>
        			<key>weight</key>
        			<real>20</real>
        		</dict>
        		<key>^version\.plist$</key>
        		<dict>
        			<key>weight</key>
        			<real>20</real>
        		</dict>
        	</dict>

        """;
}
