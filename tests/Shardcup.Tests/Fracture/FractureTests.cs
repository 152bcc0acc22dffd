/*
 * Breaks bowls built by BowlPicture with Fracturer and checks the resulting chips: their shapes
 * and colliders, their copied components, the texels they draw, the push from SplitForce and
 * repeatability under a seed. A test goes through Break, which fractures one bowl and returns a
 * snapshot of the static Fracturer.ProducedChips. That list grows from one fracture to the next,
 * so the constructor and Dispose clear it around each test, and Pattern clears it between runs.
 * ChipMarker is the component put on a bowl to show which fields, references and routines a chip
 * ends up with.
 */
using System.Collections;
using System.Numerics;
using Clipper2Lib;
using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Fracture;

public class FractureTests : IDisposable
{
    private readonly TestEngine t = new(seed: 7);
    private readonly Sprite sprite = BowlPicture.Make();

    /// <summary>
    /// xUnit builds a new instance for each test, so the engine and its physics start fresh every
    /// time, while the static chip list has to be emptied by hand.
    /// </summary>
    public FractureTests()
    {
        PhysicsSystem.Install(t.Engine);
        Fracturer.ProducedChips.Clear();
    }

    public void Dispose()
    {
        Fracturer.ProducedChips.Clear();
        t.Dispose();
    }

    private List<GameObject> Break(GameObject bowl)
    {
        bowl.GetComponent<Fracturer>()!.Fracture();
        // The copy matters: a later fracture appends to the static list and Clear empties it, and
        // neither may change what a test already holds.
        return Fracturer.ProducedChips.ToList();
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    [InlineData(15, 0)]
    [InlineData(1, 40)] // a ring left whole keeps its hole
    [InlineData(6, 40)] // a ring broken: the outline is not convex
    public void The_chips_tile_the_opaque_picture_and_their_colliders_are_small_convex_pieces(int count, float hole)
    {
        var bowl = BowlPicture.MakeBowl(hole > 0 ? BowlPicture.Make(hole) : sprite, new Vector2(1, 2), count);
        bowl.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0);
        var chips = Break(bowl);

        Assert.Equal(count, chips.Count);
        var shapes = chips.Select(BowlPicture.WorldTriangles).ToList();
        // Area goes with the square of the scale: a full disc is π·95²/100² ≈ 2.835 square units,
        // times 0.64 gives about 1.815; with a hole of 40 it is about 1.493.
        var expected = BowlPicture.WorldArea(hole) * 0.8 * 0.8;
        // The right total area together with no overlap between any pair is what shows a tiling;
        // either check alone would let gaps and overlaps cancel out. The 2 % leaves room for an
        // outline taken from pixels instead of a true circle.
        Assert.InRange(shapes.Sum(BowlPicture.Area), expected * 0.98, expected * 1.02);
        for (var i = 0; i < shapes.Count; i++)
            for (var j = i + 1; j < shapes.Count; j++)
                Assert.True(Clipper.Area(Clipper.Intersect(shapes[i], shapes[j], FillRule.NonZero, 6)) < expected * 1e-4, $"chips {i} and {j} overlap");

        foreach (var chip in chips)
        {
            Assert.Null(chip.GetComponent<CircleCollider2D>());
            var collider = chip.GetComponent<PolygonCollider2D>()!;
            Assert.NotEmpty(collider.Pieces);
            foreach (var piece in collider.Pieces)
            {
                Assert.InRange(piece.Length, 3, 8);
                for (var k = 0; k < piece.Length; k++)
                {
                    // The indices wrap round, so the corners at the closing edge are tested too.
                    Vector2 a = piece[k], b = piece[(k + 1) % piece.Length], c = piece[(k + 2) % piece.Length];
                    // Cross product of two successive edges, positive for a left turn: (0,0),
                    // (1,0), (1,1) gives 1·1 − 0·0 = 1. The small negative allowance lets nearly
                    // straight corners pass despite float rounding.
                    var cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
                    Assert.True(cross >= -1e-6f, "a collider piece is not convex and counter-clockwise");
                }
            }
            // the collider is what is drawn less the physics skin, which the library keeps round every polygon
            var drawn = Local(chip.GetComponent<SpriteRenderer>()!.PolygonTriangles);
            // Clipper merges the convex pieces into one shape in the chip's local space, the same
            // space as the drawn triangles, so the two can be subtracted directly.
            var shape = Clipper.Union(new PathsD(collider.Pieces.Select(p => new PathD(p.Select(v => new PointD(v.X, v.Y))))), new PathsD(), FillRule.NonZero, 6);
            Assert.True(Clipper.Area(Clipper.Difference(shape, drawn, FillRule.NonZero, 6)) < 1e-6, "a collider reaches outside its chip");
            // PolygonRadius is in world units while the shapes are local to a chip scaled by 0.8,
            // so dividing turns the skin into local units.
            var skin = nkast.Aether.Physics2D.Settings.PolygonRadius / 0.8;
            // Growing the collider by the skin should give back the drawn area. Round joins cannot
            // refill sharp corners, which is one reason the comparison is to within 2 % and not
            // exact.
            var withSkin = Clipper.Area(Clipper.InflatePaths(shape, skin, JoinType.Round, EndType.Polygon, 2, 6));
            Assert.Equal(Clipper.Area(drawn), withSkin, Clipper.Area(drawn) * 0.02);
        }
    }

    /// <summary>
    /// Joins the triangles of a chip into one outline without applying its transform. Every three
    /// vertices make a triangle, and the union removes the edges they share, so the area and
    /// difference checks see a single shape.
    /// </summary>
    private static PathsD Local(ReadOnlySpan<Vector2> triangles)
    {
        var paths = new PathsD();
        for (var i = 0; i < triangles.Length; i += 3)
            paths.Add(new PathD { new(triangles[i].X, triangles[i].Y), new(triangles[i + 1].X, triangles[i + 1].Y), new(triangles[i + 2].X, triangles[i + 2].Y) });
        return Clipper.Union(paths, new PathsD(), FillRule.NonZero, 6);
    }

    [Fact]
    public void Every_chip_is_a_copy_with_its_own_parts_and_the_original_stays_one_of_them_running_its_routine()
    {
        var table = new GameObject("Table");
        var bowl = BowlPicture.MakeBowl(sprite, Vector2.Zero, 6);
        // Table lies outside the bowl and OwnPicture inside it, so a chip must keep the first
        // reference and have the second redirected to its own renderer.
        var marker = bowl.AddComponent<ChipMarker>();
        marker.Table = table;
        marker.OwnPicture = bowl.GetComponent<SpriteRenderer>();
        marker.Label = "bowl 3";
        marker.StartCoroutine(marker.CountAfter(0.5f));
        // One step before the break leaves the routine part-way through its half-second wait, so
        // the fracture has to preserve a running routine.
        t.Step();

        var chips = Break(bowl);

        Assert.Equal(6, chips.Count);
        // The bowl itself is reused as the first chip, so six pieces mean five copies; code
        // holding a reference to the bowl still has a live object.
        Assert.Same(bowl, chips[0]);
        Assert.Equal(6, chips.Distinct().Count());
        foreach (var chip in chips)
        {
            Assert.True(chip.ActiveInHierarchy);
            Assert.Equal("Bowl", chip.Name);
            var m = chip.GetComponent<ChipMarker>()!;
            Assert.Equal("bowl 3", m.Label);
            Assert.Same(table, m.Table);
            Assert.Same(chip.GetComponent<SpriteRenderer>(), m.OwnPicture);
            Assert.True(m.Woke);
            Assert.True(chip.GetComponent<SpriteRenderer>()!.DrawsPolygon);
            Assert.Equal("Light", chip.Transform.GetChild(0).Name);
            Assert.Equal(BodyType.Dynamic, chip.GetComponent<Rigidbody2D>()!.BodyType);
        }
        Assert.Equal(6, chips.Select(c => c.GetComponent<ChipMarker>()).Distinct().Count());

        // Enough steps to outlast the wait. A count of exactly 1 shows the original's routine
        // neither stopped nor ran twice.
        t.Step(40);
        Assert.Equal(1, marker.Finished);
        Assert.True(bowl.ActiveInHierarchy);
        // copies do not inherit the original's routines
        Assert.All(chips.Skip(1), c => Assert.Equal(0, c.GetComponent<ChipMarker>()!.Finished));
    }

    [Fact]
    public void Produced_chips_collect_across_fractures_and_the_fade_of_a_chip_works_on_its_renderer_colour()
    {
        var first = Break(BowlPicture.MakeBowl(sprite, new Vector2(-2, 0), 3));
        var both = Break(BowlPicture.MakeBowl(sprite, new Vector2(2, 0), 4));
        Assert.Equal(7, both.Count);
        // Earlier chips keep their places at the front and new ones are appended; this holds only
        // because Break returned a separate list for the first bowl.
        Assert.Equal(first, both.Take(3));

        // Indices 3 to 6 belong to the second bowl, so this is one of its copies and not the
        // reused original.
        var chip = both[5];
        var renderer = chip.GetComponent<SpriteRenderer>()!;
        renderer.Color = renderer.Color.WithAlpha(0.25f);
        var list = new RenderList();
        var view = new CameraView(Vector2.Zero, 100);
        renderer.Emit(list, view);
        Assert.Equal(DrawKind.Polygon, list[0].Kind);
        Assert.Equal(0.25f, list[0].Color.A);
        Assert.Same(sprite.Texture, list[0].Texture);
        Assert.Equal(renderer.PolygonTriangles.Length, list[0].VertexCount);
    }

    [Fact]
    public void A_chip_shows_the_same_part_of_the_picture_it_covers()
    {
        var chips = Break(BowlPicture.MakeBowl(sprite, new Vector2(3, -1), 5));
        foreach (var chip in chips)
        {
            var renderer = chip.GetComponent<SpriteRenderer>()!;
            var list = new RenderList();
            var view = new CameraView(Vector2.Zero, 100);
            renderer.Emit(list, view);
            var item = list[0];
            for (var i = 0; i < item.VertexCount; i++)
            {
                // where the unbroken bowl would have drawn this texel on screen
                var texel = item.TexCoords![i];
                // Undoes the sprite mapping: the pivot is at texel (100, 100) and texture y runs
                // down while world y runs up. Texel (150, 100) is 0.5 units right of the centre,
                // so world (3.5, −1).
                var world = new Vector2(3, -1) + new Vector2(texel.X - 100, 100 - texel.Y) / BowlPicture.PixelsPerUnit;
                var expected = view.ToScreen(world);
                Assert.True(Vector2.Distance(expected, item.Vertices![i]) < 0.01f, $"vertex {i} of a chip is {Vector2.Distance(expected, item.Vertices[i])} px off its texel");
            }
        }
    }

    [Fact]
    public void Without_split_force_the_chips_stay_where_they_broke()
    {
        var chips = Break(BowlPicture.MakeBowl(sprite, Vector2.Zero, 8, forcePerPixel: 0));
        var before = chips.Select(c => c.Transform.Position).ToList();
        Assert.All(chips, c => Assert.Equal(Vector2.Zero, c.GetComponent<Rigidbody2D>()!.Velocity));
        // The chips are dynamic bodies lying edge to edge, so colliders that overlapped would be
        // pushed apart by the solver during these steps even with no split force.
        t.Step(30);
        for (var i = 0; i < chips.Count; i++)
            Assert.True(Vector3.Distance(before[i], chips[i].Transform.Position) < 1e-4f, $"chip {i} moved {Vector3.Distance(before[i], chips[i].Transform.Position)}");
    }

    [Fact]
    public void The_split_force_pushes_every_chip_away_from_the_centre_with_momentum_in_proportion_to_its_solid_pixels()
    {
        var centre = new Vector2(1, 1);
        var chips = Break(BowlPicture.MakeBowl(sprite, centre, 10, forcePerPixel: 0.03f));
        // Taken before any step, as the starting point for the check at the end that the chips
        // have moved outward.
        var distances = chips.Select(c => Vector2.Distance(Flat(c.Transform.Position), centre)).ToList();
        var pixels = chips.Sum(c => c.GetComponent<BreakableSprite>()!.SolidPixels);
        // The chips together must account for the whole disc, π·95² ≈ 28353 pixels, give or take 2
        // %.
        Assert.InRange(pixels, Math.PI * 95 * 95 * 0.98, Math.PI * 95 * 95 * 1.02);
        foreach (var chip in chips)
        {
            var body = chip.GetComponent<Rigidbody2D>()!;
            var outward = Vector2.Normalize(Flat(chip.Transform.Position) - centre);
            // Mass times velocity takes the chip's mass out of the comparison: a chip of 2000
            // solid pixels should carry 2000 · 0.03 = 60, whatever it weighs. The velocity is
            // readable straight after the fracture, before a physics step.
            var momentum = body.Velocity * body.Mass;
            Assert.True(Vector2.Dot(Vector2.Normalize(body.Velocity), outward) > 0.999f, "a chip is not pushed straight outward");
            Assert.Equal(chip.GetComponent<BreakableSprite>()!.SolidPixels * 0.03f, momentum.Length(), 1e-2f * momentum.Length());
        }
        t.Step(10);
        for (var i = 0; i < chips.Count; i++)
            Assert.True(Vector2.Distance(Flat(chips[i].Transform.Position), centre) > distances[i] + 0.05f, $"chip {i} did not fly apart");
    }

    [Fact]
    public void The_same_seed_breaks_the_same_way_and_a_missing_picture_breaks_nothing()
    {
        var first = Pattern(seed: 11);
        Assert.Equal(first, Pattern(seed: 11));
        Assert.NotEqual(first, Pattern(seed: 12));

        // Pattern leaves its destroyed chips in the static list, so without this the emptiness
        // check below would fail.
        Fracturer.ProducedChips.Clear();
        var blank = new GameObject("Blank");
        blank.AddComponent<SpriteRenderer>();
        blank.AddComponent<Fracturer>().Fracture();
        Assert.Empty(Fracturer.ProducedChips);
        Assert.Contains(t.LogLines, l => l.Contains("no picture to break"));
    }

    /// <summary>
    /// Reseeds the engine's random source, breaks a seven-piece bowl and describes each chip by its
    /// position to five decimals and its vertex count. Chip order is part of the result. The chips
    /// are destroyed at the end so that the next run starts without them.
    /// </summary>
    private List<string> Pattern(int seed)
    {
        t.Engine.Random.InitState(seed);
        Fracturer.ProducedChips.Clear();
        var chips = Break(BowlPicture.MakeBowl(sprite, Vector2.Zero, 7));
        var pattern = chips.Select(c => $"{c.Transform.Position.X:F5},{c.Transform.Position.Y:F5}:{c.GetComponent<SpriteRenderer>()!.PolygonTriangles.Length}").ToList();
        foreach (var c in chips) EngineObject.DestroyImmediate(c);
        return pattern;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}

/// <summary>Something the game puts on a bowl: content values, references inward and outward, a routine.</summary>
public sealed class ChipMarker : Behaviour
{
    [ContentField] public string Label = "";
    public GameObject? Table;
    public SpriteRenderer? OwnPicture;
    public bool Woke;
    public int Finished;

    public override void Awake() => Woke = true;

    /// <summary>
    /// Finished rises only when the routine is resumed after the wait, so it tells a routine that
    /// ran to its end from one merely started.
    /// </summary>
    public IEnumerator CountAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Finished++;
    }
}
