/*
 * Checks what ends up in the render list and in which order: world sprites first, then canvases,
 * with positions in screen pixels. Tests build objects through the rig, call rig.Step to have the
 * list made again, and read its items by index. The list keeps drawing order, so an index also
 * tells what covers what. The numbers rest on the rig's camera, which puts the world origin at
 * (540, 960) with 100 pixels to a unit, and on test sprites whose source rectangle starts at (10,
 * 20).
 */
using System.Numerics;
using Shardcup.Platform;
using Xunit;

namespace Shardcup.Tests.SceneModel;

public sealed class RenderListTests : IDisposable
{
    private readonly SceneRig rig = new();

    /// <summary>
    /// The expected positions of world items depend on this camera.
    /// </summary>
    public RenderListTests() => rig.AddCamera();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Names each item in drawing order by its texture, else by its text, else as "flat", which is
    /// how an image without a sprite shows up.
    /// </summary>
    private string[] DrawnTextures()
    {
        var names = new List<string>();
        foreach (var item in rig.List.Items) names.Add(item.Texture?.Name ?? item.Text ?? "flat");
        return names.ToArray();
    }

    [Fact]
    public void World_sorts_by_order_then_hierarchy_and_ui_follows_by_canvas_order()
    {
        // a and c share order 2, so the hierarchy decides: c is a child of a and draws after it,
        // although d was made later still.
        var a = SceneRig.AddSprite("a", Vector2.Zero, sortingOrder: 2);
        SceneRig.AddSprite("b", Vector2.Zero, sortingOrder: 0);
        SceneRig.AddSprite("c", Vector2.Zero, sortingOrder: 2, parent: a.Transform);
        SceneRig.AddSprite("d", Vector2.Zero, sortingOrder: -1);

        // Top is made before Low, so only the sorting order can put Low's image first.
        var top = rig.AddCanvas("Top", sortingOrder: 5);
        var low = rig.AddCanvas("Low", sortingOrder: 1);
        var panel = SceneRig.AddUi(top, "TopPanel", Vector2.Zero, new Vector2(10, 10));
        panel.AddComponent<Image>().Sprite = SceneRig.MakeSprite("top1");
        SceneRig.AddUi(panel.Transform, "TopChild", Vector2.Zero, new Vector2(10, 10)).AddComponent<Image>().Sprite = SceneRig.MakeSprite("top2");
        SceneRig.AddUi(low, "LowImage", Vector2.Zero, new Vector2(10, 10)).AddComponent<Image>().Sprite = SceneRig.MakeSprite("low");

        rig.Step();
        Assert.Equal(["d", "b", "a", "c", "low", "top1", "top2"], DrawnTextures());
        // The count marks where world items end and canvas items begin.
        Assert.Equal(4, rig.List.WorldCount);
    }

    [Fact]
    public void A_canvas_inside_a_panel_keeps_its_rectangle_and_draws_with_the_outer_canvas()
    {
        var main = rig.AddCanvas("Main", sortingOrder: 0);
        var panel = SceneRig.AddUi(main, "Panel", new Vector2(100, 0), new Vector2(200, 200));
        var inner = panel.AddComponent<Canvas>();
        // Order 10 would put the panel above Other's 1 if it counted; the nested canvas is
        // expected to draw in the place of Main, whose order is 0.
        inner.SortingOrder = 10;
        panel.AddComponent<Image>().Sprite = SceneRig.MakeSprite("panel");
        var other = rig.AddCanvas("Other", sortingOrder: 1);
        SceneRig.AddUi(other, "OtherImage", Vector2.Zero, new Vector2(10, 10)).AddComponent<Image>().Sprite = SceneRig.MakeSprite("other");

        rig.Step();
        Assert.False(inner.IsRootCanvas);
        Assert.Equal(new Vector2(200, 200), panel.RectTransform!.Size);
        Assert.Equal(["panel", "other"], DrawnTextures());
        // The panel's centre is 100 right of the screen centre and its half size 100: (640 - 100,
        // 960 - 100).
        Assert.Equal(new Vector2(540, 860), rig.List[0].P0);
    }

    [Fact]
    public void Inactive_and_disabled_things_are_not_drawn()
    {
        var shown = SceneRig.AddSprite("shown", Vector2.Zero);
        SceneRig.AddSprite("off", Vector2.Zero).Enabled = false;
        var parent = new GameObject("Hidden");
        // The sprite itself stays enabled and active; only its parent is switched off.
        SceneRig.AddSprite("under-hidden", Vector2.Zero, parent: parent.Transform);
        parent.SetActive(false);
        var canvas = rig.AddCanvas();
        SceneRig.AddUi(canvas, "Img", Vector2.Zero, new Vector2(10, 10)).AddComponent<Image>();
        var off = rig.AddCanvas("Off");
        SceneRig.AddUi(off, "Img2", Vector2.Zero, new Vector2(10, 10)).AddComponent<Image>();
        off.Enabled = false;

        rig.Step();
        // Of three sprites and two images, one of each is left.
        Assert.Equal(["shown", "flat"], DrawnTextures());
        Assert.Equal(1, rig.List.WorldCount);

        EngineObject.Destroy(shown.GameObject);
        rig.Step();
        rig.Step();
        Assert.Equal(0, rig.List.WorldCount);
    }

    [Fact]
    public void Sprite_quad_is_placed_through_the_camera_and_flips_mirror_it()
    {
        var s = SceneRig.AddSprite("s", new Vector2(1, 0));
        s.Transform.LocalScale = new Vector3(2, 1, 1);
        s.Color = new Color(1, 0, 0, 0.5f);
        rig.Step();
        var item = rig.List[0];
        Assert.Equal(DrawKind.Quad, item.Kind);
        Assert.Equal(new Vector2(540, 910), item.P0);   // 1 unit right of centre, 2 units wide, 1 high: x 540..740
        Assert.Equal(new Vector2(740, 1010), item.P2);
        // The source keeps the sprite's own offset in its texture, whatever the scale of the
        // object.
        Assert.Equal(new RectF(10, 20, 100, 100), item.Source);
        Assert.Equal(new Color(1, 0, 0, 0.5f), item.Color);
        // Bounds are in world units: centre (1, 0), 2 wide and 1 high, so the lower left is (0,
        // -0.5).
        Assert.Equal(new RectF(0, -0.5f, 2, 1), s.Bounds);

        // Flipping is expected to swap the X of the two corners, 540 with 740, and leave Y alone.
        s.FlipX = true;
        rig.Step();
        Assert.Equal(new Vector2(740, 910), rig.List[0].P0); // the picture's left edge now draws on the right
        Assert.Equal(new Vector2(540, 1010), rig.List[0].P2);
    }

    [Fact]
    public void Sliced_image_keeps_its_border_at_pixel_size()
    {
        var canvas = rig.AddCanvas();
        var image = SceneRig.AddUi(canvas, "Panel", Vector2.Zero, new Vector2(300, 200)).AddComponent<Image>();
        // The border reads left, bottom, right, top, as the corner sizes below show: 10 × 20 at
        // the bottom left and 30 × 40 at the top right.
        image.Sprite = SceneRig.MakeSprite("nine", 100, 100, border: new Vector4(10, 20, 30, 40));
        image.Type = ImageType.Sliced;
        rig.Step();

        // Three columns by three rows, from the bottom left at index 0 to the top right at index
        // 8.
        Assert.Equal(9, rig.List.Count);
        var bottomLeft = rig.List[0];
        Assert.Equal(new Vector2(390, 860), bottomLeft.P0);
        Assert.Equal(new Vector2(400, 880), bottomLeft.P2);       // 10 wide, 20 high
        // Source y runs downwards, so the bottom 20 rows start at 20 + 100 - 20 = 100.
        Assert.Equal(new RectF(10, 100, 10, 20), bottomLeft.Source); // bottom rows of the sprite
        var topRight = rig.List[8];
        // The image spans x 390 to 690 and y 860 to 1060; taking 30 and 40 off its top-right
        // corner gives (660, 1020).
        Assert.Equal(new Vector2(660, 1020), topRight.P0);
        Assert.Equal(new Vector2(690, 1060), topRight.P2);
        Assert.Equal(new RectF(80, 20, 30, 40), topRight.Source);
    }

    [Fact]
    public void Preserve_aspect_and_native_size()
    {
        var canvas = rig.AddCanvas();
        var image = SceneRig.AddUi(canvas, "Pic", Vector2.Zero, new Vector2(400, 100)).AddComponent<Image>();
        image.Sprite = SceneRig.MakeSprite("wide", 200, 100);
        image.PreserveAspect = true;
        rig.Step();
        // The 200 × 100 sprite fits 400 × 100 at scale min(2, 1) = 1, so it is drawn 200 wide and
        // centred: 540 - 100 = 440.
        Assert.Equal(new Vector2(440, 910), rig.List[0].P0);
        Assert.Equal(new Vector2(640, 1010), rig.List[0].P2);

        image.SetNativeSize();
        Assert.Equal(new Vector2(200, 100), image.RectTransform!.Size);
    }

    [Fact]
    public void Polygon_renderer_maps_its_triangles_onto_the_sprite()
    {
        var chip = new GameObject("Chip").AddComponent<PolygonRenderer>();
        var sprite = SceneRig.MakeSprite("cup");
        chip.Transform.Position = new Vector3(2, 0, 0);
        // the sprite's top-right quarter, re-centred on the chip's own origin
        chip.SetConvexPolygon(sprite, [new(-0.25f, -0.25f), new(0.25f, -0.25f), new(0.25f, 0.25f), new(-0.25f, 0.25f)], spriteOrigin: new Vector2(-0.25f, -0.25f));
        chip.SortingOrder = 4;
        rig.Step();

        var item = rig.List[0];
        Assert.Equal(DrawKind.Polygon, item.Kind);
        // Four corners make two triangles, stored as three vertices each.
        Assert.Equal(6, item.VertexCount);
        // The chip sits at x 2, so its first corner is at world (1.75, -0.25): 540 + 175 and 960 -
        // 25.
        Assert.Equal(new Vector2(715, 935), item.Vertices![0]);
        // Subtracting the sprite origin turns the first corner into (0, 0), the sprite's middle,
        // at 10 + 50 and 20 + 50 in the texture. The third becomes (0.5, 0.5), which is 50 further
        // right and, as texture y runs down, 50 less in y.
        Assert.Equal(new Vector2(60, 70), item.TexCoords![0]);   // centre of the sprite
        Assert.Equal(new Vector2(110, 20), item.TexCoords![2]);  // its top-right corner
    }
}
