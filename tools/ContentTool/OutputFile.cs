namespace Shardcup.ContentTool;

static class OutputFile
{
    /// <summary>Writes only when the bytes change, so reruns leave untouched files (and their timestamps) alone.</summary>
    public static void Write(string path, byte[] bytes, string repoRoot)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
        if (!same) File.WriteAllBytes(path, bytes);
        Console.WriteLine($"{(same ? "unchanged" : "wrote    ")} {Path.GetRelativePath(repoRoot, path)} ({bytes.Length / 1024.0:0.0} KB)");
    }
}
