/*
 * Checks that EngineObject.Instantiate copies a whole object tree. MakeTree builds a three-level
 * tree whose root part refers both to objects inside the tree and to a table outside it; the tests
 * clone it and compare the copy with the original. WiredPart supplies the kinds of field to be
 * copied and records each Awake in the static Awakened list, which is cleared before every test
 * and again before the clone whose wake-up is examined.
 */
using System.Numerics;
using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Fracture;

public class ObjectClonerTests : IDisposable
{
    private readonly TestEngine t = new();

    public ObjectClonerTests() => WiredPart.Awakened.Clear();

    public void Dispose() => t.Dispose();

    /// <summary>Root (with a wired part) → Arm (inactive) → Hand (with a wired part); the root's part points at the hand's and out at the table.</summary>
    private (GameObject root, WiredPart rootPart, WiredPart handPart, GameObject table) MakeTree()
    {
        var table = new GameObject("Table");
        var root = new GameObject("Root");
        root.Transform.LocalPosition = new Vector3(2, 3, 0);
        root.Transform.LocalRotation = 30;
        root.Transform.LocalScale = new Vector3(2, 2, 1);
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(root.Transform, worldPositionStays: false);
        arm.Transform.LocalPosition = new Vector3(1, 0, 0);
        var hand = new GameObject("Hand");
        hand.Transform.SetParent(arm.Transform, worldPositionStays: false);
        hand.Transform.LocalPosition = new Vector3(0, 1, 0);

        // Created before the root's part, which needs it as Partner; it gets no partner of its
        // own.
        var handPart = hand.AddComponent<WiredPart>();
        handPart.Label = "hand";
        var rootPart = root.AddComponent<WiredPart>();
        rootPart.Label = "root";
        rootPart.Partner = handPart;
        rootPart.Outside = table;
        rootPart.Limb = arm.Transform;
        // Mixes three objects of the tree with one outside it, so the array has to be remapped
        // element by element.
        rootPart.Chain = [root, arm, hand, table];
        rootPart.SetSecret(42);
        rootPart.SetHidden(7);
        // A disabled part and an inactive Arm give the copy states other than the defaults to
        // reproduce. Tests that need the parts awake must switch both back on.
        rootPart.Enabled = false;
        arm.SetActive(false);
        return (root, rootPart, handPart, table);
    }

    [Fact]
    public void A_copy_has_the_same_tree_with_inner_references_pointing_at_the_copies_and_outer_ones_kept()
    {
        var (root, rootPart, handPart, table) = MakeTree();
        var copy = EngineObject.Instantiate(root);

        Assert.NotSame(root, copy);
        Assert.Equal("Root", copy.Name);
        var arm = copy.Transform.Find("Arm")!;
        var hand = copy.Transform.Find("Arm/Hand")!;
        Assert.False(arm.GameObject.ActiveSelf);
        Assert.True(copy.ActiveSelf);
        // With no parent given, the copy stands exactly where the original does instead of at the
        // origin.
        Assert.Equal(root.Transform.Position, copy.Transform.Position);
        Assert.Equal(root.Transform.Find("Arm/Hand")!.Position, hand.Position);
        Assert.Equal(root.Transform.LossyScale, copy.Transform.LossyScale);

        var part = copy.GetComponent<WiredPart>()!;
        Assert.NotSame(rootPart, part);
        Assert.False(part.Enabled);
        Assert.Equal("root", part.Label);
        // The first check shows the reference leads to the hand inside the copy, the second that
        // it no longer leads to the original's hand.
        Assert.Same(hand.GameObject.GetComponent<WiredPart>(), part.Partner);
        Assert.NotSame(handPart, part.Partner);
        Assert.Same(arm, part.Limb);
        Assert.Same(table, part.Outside);
        Assert.Equal([copy, arm.GameObject, hand.GameObject, table], part.Chain);
        Assert.Equal(42, part.Secret); // a content field, private or not
        Assert.Equal(0, part.Hidden);  // private state starts fresh
        // the original is untouched
        Assert.Same(handPart, rootPart.Partner);
        // Guards against remapping in place: if the copy shared the original's array, redirecting
        // its elements would also change this one.
        Assert.Equal([root, root.Transform.Find("Arm")!.GameObject, root.Transform.Find("Arm/Hand")!.GameObject, table], rootPart.Chain);
    }

    [Fact]
    public void A_copy_wakes_once_built_keeps_its_world_pose_under_a_new_parent_and_is_no_catalogue_instance()
    {
        var (root, _, _, _) = MakeTree();
        root.Transform.Find("Arm")!.GameObject.SetActive(true);
        root.GetComponent<WiredPart>()!.Enabled = true;
        // Drops whatever the originals recorded while they were built and switched on, so that
        // only the copy's entries remain to be compared.
        WiredPart.Awakened.Clear();
        var holder = new GameObject("Holder");
        // A moved, turned and shrunken parent means the copy's local values must change for its
        // world pose to stay: its local rotation becomes 30 − (−45) = 75 and its local scale 2 /
        // 0.5 = 4.
        holder.Transform.LocalPosition = new Vector3(-5, 1, 0);
        holder.Transform.LocalRotation = -45;
        holder.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);

        var copy = EngineObject.Instantiate(root, holder.Transform);

        Assert.Same(holder.Transform, copy.Transform.Parent);
        Assert.True(Vector3.Distance(root.Transform.Position, copy.Transform.Position) < 1e-4f);
        // The hand sits away from the root's origin, so its position would also give away a wrong
        // rotation or scale of the copied root.
        Assert.True(Vector3.Distance(root.Transform.Find("Arm/Hand")!.Position, copy.Transform.Find("Arm/Hand")!.Position) < 1e-4f);
        Assert.Equal(root.Transform.Rotation, copy.Transform.Rotation, 1e-3f);
        // every part woke after the whole tree and its fields were there
        Assert.Equal(["root saw hand", "hand saw nobody"], WiredPart.Awakened);
        // The catalogue must refuse an object it did not hand out, and the refusal must leave the
        // copy alive.
        Assert.False(t.Catalogue.ReleaseInstance(copy));
        Assert.True(copy.Alive());
    }
}

/// <summary>A component wired the ways content wires them.</summary>
public sealed class WiredPart : Behaviour
{
    /// <summary>
    /// Static, so that parts created inside Instantiate can report without the test holding them;
    /// entries are in waking order, and the list carries over between tests unless cleared.
    /// </summary>
    public static readonly List<string> Awakened = new();

    [ContentField] public string Label = "";
    [ContentField] public WiredPart? Partner { get; set; }
    /// <summary>
    /// Outside, Limb and Chain carry no ContentField, yet the copy is expected to have them: being
    /// public is enough.
    /// </summary>
    public GameObject? Outside;
    public Transform? Limb;
    public GameObject[] Chain = [];
    /// <summary>
    /// The attribute is what gets this private field copied: the clone reads 42 here, while hidden,
    /// private and unmarked, goes back to 0 although the original held 7.
    /// </summary>
    [ContentField] private int secret;
    private int hidden;

    public int Secret => secret;
    public int Hidden => hidden;
    public void SetSecret(int value) => secret = value;
    public void SetHidden(int value) => hidden = value;

    /// <summary>
    /// Reads Partner's label and not just its own, so the entry shows whether references and the
    /// other part's fields were already filled in when this part woke; a missing partner is logged
    /// as nobody.
    /// </summary>
    public override void Awake() => Awakened.Add($"{Label} saw {Partner?.Label ?? "nobody"}");
}
