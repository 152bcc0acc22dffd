/*
 * Loads objects and scenes written as JSON through the catalogue and checks when the work
 * completes, what it builds and what is left after release. A test registers this assembly's
 * component types so that "Probe" and "Holder" resolve by name, writes a content file, starts a
 * request and then calls Step to let it finish. Components report their calls to the static
 * Probe.Calls list, which outlives a test and so is cleared in the constructor.
 */
using System.Numerics;
using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Core;

public class CatalogueTests
{
    /// <summary>
    /// The holder's "ref" is a path that starts at the root's own name, and it points to a child
    /// that comes later in the text. The child's position has two numbers, so z must come out as 0.
    /// </summary>
    private const string Panel = """
        {
          "name": "Panel",
          "components": [ { "type": "Probe", "fields": { "Tag": "root" } }, { "type": "Holder", "fields": { "Target": { "ref": "Panel/Child" }, "Count": 3, "Tint": "#ff000080" } } ],
          "children": [ { "name": "Child", "active": false, "transform": { "position": [1, 2] }, "components": [ { "type": "Probe", "fields": { "Tag": "child" } } ] } ]
        }
        """;

    /// <summary>
    /// xUnit builds the class anew for each test case, so calls recorded by an earlier case cannot
    /// satisfy a later assertion.
    /// </summary>
    public CatalogueTests() => Probe.Calls.Clear();

    [Fact]
    public void Instantiation_completes_in_a_later_frame_with_fields_and_references_set()
    {
        using var t = new TestEngine();
        ComponentTypes.Register(typeof(CatalogueTests).Assembly);
        t.WriteContent("Panel.obj.json", Panel);
        var handle = t.Catalogue.InstantiateAsync("Panel.obj");
        var called = 0;
        handle.Completed += h => called++;
        Assert.False(handle.IsDone);
        t.Step();
        Assert.Equal(AsyncStatus.Succeeded, handle.Status);
        Assert.Equal(1, called);

        var root = handle.Result!;
        var holder = root.GetComponent<Holder>()!;
        Assert.Equal("Child", holder.Target!.Name);
        Assert.Equal(3, holder.Count);
        // The tint's last byte is 0x80, or 128 / 255 = 0.502, which equals 0.5 at two decimals.
        Assert.Equal(0.5f, holder.Tint.A, 2);
        Assert.Equal(new Vector3(1, 2, 0), holder.Target.Transform.LocalPosition);
        Assert.Contains("root.Awake", Probe.Calls);
        Assert.DoesNotContain("child.Awake", Probe.Calls); // saved inactive

        // a completion attached after the fact still comes, but later, never inside the call
        handle.Completed += h => called++;
        Assert.Equal(1, called);
        t.Step();
        Assert.Equal(2, called);

        // Releasing the instance must give back its handle and the loaded asset too, so both
        // counters are read after the frame in which the object goes.
        Assert.True(t.Catalogue.ReleaseInstance(root));
        t.Step();
        Assert.False(root.Alive());
        Assert.Equal(0, t.Catalogue.LiveHandleCount);
        Assert.Equal(0, t.Catalogue.LoadedAssetCount);
    }

    /// <summary>
    /// A null file means nothing is written at the address. The other cases put one mistake each
    /// into the JSON, and the log line must hold both the address and the expected fragment.
    /// </summary>
    [Theory]
    [InlineData("Missing.obj", null, "No content at address 'Missing.obj'")]
    [InlineData("Broken.obj", "{ \"name\": ", "Broken.obj")]
    [InlineData("Typo.obj", "{ \"name\": \"x\", \"componets\": [] }", "unknown key 'componets'")]
    [InlineData("BadType.obj", "{ \"name\": \"x\", \"components\": [ { \"type\": \"Nope\" } ] }", "Unknown component type 'Nope'")]
    [InlineData("BadField.obj", "{ \"name\": \"x\", \"components\": [ { \"type\": \"Holder\", \"fields\": { \"Secret\": 1 } } ] }", "no content field 'Secret'")]
    [InlineData("BadRef.obj", "{ \"name\": \"x\", \"components\": [ { \"type\": \"Holder\", \"fields\": { \"Target\": { \"ref\": \"x/None\" } } } ] }", "no object at 'x/None'")]
    public void Missing_or_malformed_content_fails_with_a_log_line_naming_the_address(string address, string? file, string expected)
    {
        using var t = new TestEngine();
        ComponentTypes.Register(typeof(CatalogueTests).Assembly);
        if (file is not null) t.WriteContent(address + ".json", file);
        var handle = t.Catalogue.InstantiateAsync(address);
        var called = false;
        handle.Completed += _ => called = true;
        t.Step();
        Assert.True(called);
        Assert.Equal(AsyncStatus.Failed, handle.Status);
        Assert.Null(handle.Result);
        Assert.Contains(t.LogLines, l => l.Contains(address) && l.Contains(expected));
        // One more frame passes first, so that a destruction put off to a later frame has been
        // carried out before the scenes are searched.
        t.Step();
        Assert.DoesNotContain(t.Engine.World.Scenes.SelectMany(s => s.GetRootGameObjects()), o => o.Alive()); // nothing half-built is left behind
    }

    [Fact]
    public void WaitForCompletion_finishes_the_work_at_once()
    {
        using var t = new TestEngine();
        ComponentTypes.Register(typeof(CatalogueTests).Assembly);
        t.WriteContent("Panel.obj.json", Panel);
        var obj = t.Catalogue.InstantiateAsync("Panel.obj").WaitForCompletion();
        Assert.NotNull(obj);
        // No Step was called, so Awake must have run inside WaitForCompletion itself.
        Assert.Contains("root.Awake", Probe.Calls);
    }

    [Fact]
    public void A_scene_loads_with_notification_and_unloads_with_its_objects()
    {
        using var t = new TestEngine();
        ComponentTypes.Register(typeof(CatalogueTests).Assembly);
        t.WriteContent("Level.scene.json", """{ "objects": [ { "name": "Scene", "components": [ { "type": "Probe", "fields": { "Tag": "s" } } ] }, { "name": "MainCanvas" } ] }""");
        var loaded = new List<string>();
        var unloaded = new List<string>();
        // The count is taken inside the handler: "Level:1" shows that the scene's objects already
        // exist when the event is raised, and that the name is the address without ".scene".
        t.Engine.World.SceneLoaded += s => loaded.Add(s.Name + ":" + s.GetRootGameObjects().Count(r => r.Name == "MainCanvas"));
        t.Engine.World.SceneUnloaded += s => unloaded.Add(s.Name + ":" + (s.FindRoot("Scene") is { } r && r.Alive()));
        var handle = t.Catalogue.LoadSceneAsync("Level.scene");
        t.Step();
        Assert.Equal(["Level:1"], loaded);
        // Kept in a local before the unload, so its validity can be asked once the handle has been
        // given back.
        var scene = handle.Result!.Scene;
        t.Catalogue.UnloadSceneAsync(handle);
        t.Step();
        Assert.Equal(["Level:True"], unloaded); // the exit step still sees its objects
        Assert.False(scene.IsValid);
        Assert.Contains("s.OnDestroy", Probe.Calls);
        Assert.Equal(0, t.Catalogue.LiveHandleCount);
    }
}

/// <summary>
/// Target component for the JSON above, found by its type name. Renaming it or a marked field
/// breaks the content strings in these tests.
/// </summary>
public sealed class Holder : Behaviour
{
    [ContentField] public GameObject? Target;
    [ContentField] public int Count;
    [ContentField] public Color Tint;
    /// <summary>
    /// Public but without the ContentField attribute: the BadField case relies on content being
    /// refused when it sets this field.
    /// </summary>
    public int Secret;
}
