/*
 * Loads one scene from JSON and checks that camera, physics and UI come out as the file says. The
 * test writes the text into the rig's content folder, loads it through the catalogue, and steps
 * the engine so that the load can finish. It then follows the values outwards, from component
 * properties to point queries and finally to the items in the render list.
 */
using System.Numerics;
using Shardcup.Platform;
using Xunit;

namespace Shardcup.Tests.SceneModel;

public sealed class SceneContentTests
{
    /// <summary>
    /// The canvas rectangle of 10 × 10 is there to be overruled by the screen size. The button
    /// refers to its own image by a path that starts at a root object.
    /// </summary>
    private const string SceneFile = """
    {
      "settings": { "physics": { "gravity": [0, -9.8] } },
      "objects": [
        { "name": "Main Camera", "transform": { "position": [0, 1, -10] },
          "components": [ { "type": "Camera", "fields": { "OrthographicSize": 12, "BackgroundColor": "#102030", "IsMain": true } } ] },
        { "name": "Table", "transform": { "position": [0, -2] },
          "components": [
            { "type": "Rigidbody2D", "fields": { "BodyType": "Kinematic", "Mass": 2 } },
            { "type": "BoxCollider2D", "fields": { "Size": [4, 2], "Offset": [0, 0.5] } },
            { "type": "PolygonCollider2D", "fields": { "Paths": [[[5, 0], [6, 0], [5, 1]]] } } ] },
        { "name": "MainCanvas", "rect": { "size": [10, 10] },
          "components": [ { "type": "Canvas", "fields": { "SortingOrder": 2 } }, { "type": "CanvasScaler" } ],
          "children": [
            { "name": "Btn", "rect": { "anchor": [0, 0], "pivot": [0, 0], "position": [100, 200], "size": [300, 120] },
              "components": [
                { "type": "Image", "fields": { "Color": "#FF000080", "Type": "Sliced" } },
                { "type": "Button", "fields": { "TargetGraphic": { "ref": "MainCanvas/Btn" }, "Interactable": false } } ],
              "children": [
                { "name": "Label", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] },
                  "components": [ { "type": "Text", "fields": { "Content": "Play", "FontSize": 48, "Alignment": "MiddleCenter", "Wrap": false, "RaycastTarget": false } } ] } ] } ] }
      ]
    }
    """;

    [Fact]
    public void A_scene_file_sets_up_camera_physics_and_ui()
    {
        using var rig = new SceneRig(dir => File.WriteAllText(Path.Combine(dir, "Level.scene.json"), SceneFile));
        // The scene is asked for without the .json ending that its file carries.
        var load = rig.Catalogue.LoadSceneAsync("Level.scene");
        rig.Step(2);
        Assert.Equal(AsyncStatus.Succeeded, load.Status);
        var scene = load.Result!.Scene;

        var camera = Camera.Main!;
        Assert.Equal(12f, camera.OrthographicSize);
        // The middle of the screen must map to the camera's own position, (0, 1).
        Assert.Equal(new Vector2(0, 1), new Vector2(camera.ScreenToWorldPoint(new Vector3(540, 960, 0)).X, camera.ScreenToWorldPoint(new Vector3(540, 960, 0)).Y));

        Assert.Equal(new Vector2(0, -9.8f), PhysicsWorld.Of(scene).Gravity);
        var table = scene.FindRoot("Table")!;
        Assert.Equal(BodyType.Kinematic, table.GetComponent<Rigidbody2D>()!.BodyType);
        // The table stands at y -2 and the box is offset by 0.5, so it spans x -2 to 2 and y -2.5
        // to -0.5; the point is just inside its top-right corner.
        Assert.Same(table.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(new Vector2(1.9f, -0.6f)));
        // Relative to the table this is (5.2, 0.2), inside the triangle and well away from the
        // box.
        Assert.Same(table.GetComponent<PolygonCollider2D>(), Physics2D.OverlapPoint(new Vector2(5.2f, -1.8f)));
        Assert.Equal(1, PhysicsWorld.Of(scene).BodyCount); // both colliders ride on the table's body

        var canvas = scene.FindRoot("MainCanvas")!;
        Assert.Equal(new Vector2(1080, 1920), canvas.RectTransform!.Size);
        var button = canvas.Transform.Find("Btn")!.GetComponent<Button>()!;
        Assert.Same(button.GetComponent<Image>(), button.TargetGraphic);
        // Interactable is false in the file, so the tint must be applied by loading alone, without
        // any input.
        Assert.Equal(Button.DisabledTint, button.GetComponent<Image>()!.Tint);

        var items = rig.List.Items.ToArray();
        Assert.Equal(new Color(0x10 / 255f, 0x20 / 255f, 0x30 / 255f), rig.List.ClearColor);
        // Single fails unless exactly one quad exists, so a sliced image without a sprite has to
        // draw as one piece and not as nine.
        var image = items.Single(i => i.Kind == DrawKind.Quad);
        Assert.Equal(new Vector2(100, 200), image.P0);
        // Anchor and pivot are both bottom-left, so the far corner is position plus size: 100 +
        // 300 and 200 + 120.
        Assert.Equal(new Vector2(400, 320), image.P2);
        var label = items.Single(i => i.Kind == DrawKind.Text);
        Assert.Equal("Play", label.Text);
        // The label's anchors span the button and its size delta is zero, so its box equals the
        // button's rectangle.
        Assert.Equal(new RectF(100, 200, 300, 120), label.Box);
        Assert.Equal(TextAlign.MiddleCenter, label.Align);
        Assert.Equal(48, label.FontSize);
    }
}
