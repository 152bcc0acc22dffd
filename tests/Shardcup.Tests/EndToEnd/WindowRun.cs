using System.Text.Json.Nodes;
using Shardcup.Desktop;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.EndToEnd;

/// <summary>
/// What the tests that play the real game in a window share: a folder of their own for the run's data, state
/// dumps and screenshots (removed afterwards), and the run itself, a 540×960 window in English on the test
/// morning, seeded, so that the window's pixels map onto the design canvas whole.
/// </summary>
public abstract class WindowRun : IDisposable
{
    public static readonly DateTime Morning = new(2026, 3, 10, 8, 0, 0);

    protected WindowRun(string folderPrefix) { Dir = TestTemp.NewDir(folderPrefix); }

    protected string Dir { get; }

    /// <summary>A file in the test's folder.</summary>
    protected string F(string name) => Path.Combine(Dir, name);

    /// <summary>A state dump the script wrote into the test's folder.</summary>
    protected JsonObject Dump(string fileName) => JsonNode.Parse(File.ReadAllText(F(fileName)))!.AsObject();

    /// <summary>A window run of <paramref name="frames"/> frames keeping its data in <paramref name="data"/> under the folder.</summary>
    protected RunOptions InWindow(int frames, string data = "data", int seed = 5) =>
        new() { Window = (540, 960), Frames = frames, DataDir = F(data), Seed = seed, Now = Morning, Language = 10 };

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing) TestTemp.Delete(Dir);
    }
}
