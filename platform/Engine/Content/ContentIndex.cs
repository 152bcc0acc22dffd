namespace Shardcup.Platform;

/// <summary>
/// Maps addresses to files under the content folder. A file's address is its name without a trailing
/// ".json" or ".wav" ("MainPanel.obj.json" is "MainPanel.obj", "Click.wav" is "Click"); the folders only
/// keep people organised. Hand-written sources under "src" are not content.
/// </summary>
public sealed class ContentIndex
{
    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

    public ContentIndex(string root)
    {
        Root = Path.GetFullPath(root);
        if (!Directory.Exists(Root))
        {
            Log.Error($"Content folder {Root} does not exist");
            return;
        }
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
            if (relative.StartsWith("src/", StringComparison.Ordinal)) continue;
            var address = AddressOf(Path.GetFileName(file));
            if (!files.TryAdd(address, file))
                Log.Error($"Content address '{address}' is used by both {files[address]} and {file}; keeping the first");
        }
    }

    public string Root { get; }
    public IEnumerable<string> Addresses => files.Keys;

    public static string AddressOf(string fileName)
    {
        foreach (var ext in new[] { ".json", ".wav" })
            if (fileName.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) return fileName[..^ext.Length];
        return fileName;
    }

    public bool Contains(string address) => files.ContainsKey(address);

    public string PathOf(string address) =>
        files.TryGetValue(address, out var path) ? path : throw new ContentException($"No content at address '{address}'");

    public byte[] ReadBytes(string address) => File.ReadAllBytes(PathOf(address));
}
