namespace Shardcup.ContentTool;

/// <summary>Locates the checkout so the tool works from any folder inside it.</summary>
static class RepoRoot
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shardcup.slnx")))
                return dir.FullName;
        throw new ContentException("run the tool from inside the repository (no Shardcup.slnx found above the current folder)");
    }
}
