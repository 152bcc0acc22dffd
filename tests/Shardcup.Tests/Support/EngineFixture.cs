using Shardcup.Platform;

namespace Shardcup.Tests.Support;

/// <summary>A fresh headless engine over a temporary data folder and an optional hand-made content folder.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(string? contentDir = null, int seed = 1, DateTime? now = null)
    {
        DataDir = TestTemp.NewDir("shardcup-data-");
        ownsContent = contentDir is null;
        ContentDir = contentDir ?? TestTemp.NewDir("shardcup-content-");
        Backend = new HeadlessBackend();
        Engine = new Engine(new EngineOptions { DataDirectory = DataDir, ContentDirectory = ContentDir, LogToFile = false, Seed = seed, Now = now }, Backend);
    }

    private readonly bool ownsContent;

    public Engine Engine { get; }
    public HeadlessBackend Backend { get; }
    public string DataDir { get; }
    public string ContentDir { get; }

    public AssetCatalogue Catalogue => AssetCatalogue.Install(Engine);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step(HeadlessBackend.FrameSeconds);
    }

    /// <summary>Writes a content file (address = file name without .json) into the content folder.</summary>
    public void WriteContent(string fileName, string text) => File.WriteAllText(Path.Combine(ContentDir, fileName), text);

    public IReadOnlyCollection<string> LogLines => Engine.Log.Recent;

    public void Dispose()
    {
        Engine.Dispose();
        TestTemp.Delete(DataDir);
        if (ownsContent) TestTemp.Delete(ContentDir);
    }
}

/// <summary>Records lifecycle calls in order, for assertions; each test (each flow of execution) has its own record.</summary>
public sealed class Probe : Behaviour
{
    private static readonly AsyncLocal<List<string>?> calls = new();
    public static List<string> Calls => calls.Value ??= new();
    [ContentField] public string Tag = "";
    private string Id => Tag.Length > 0 ? Tag : Name;
    public override void Awake() => Calls.Add($"{Id}.Awake");
    public override void OnEnable() => Calls.Add($"{Id}.OnEnable");
    public override void Start() => Calls.Add($"{Id}.Start");
    public override void Update() => Calls.Add($"{Id}.Update");
    public override void FixedUpdate() => Calls.Add($"{Id}.FixedUpdate");
    public override void OnDisable() => Calls.Add($"{Id}.OnDisable");
    public override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
}
