using System.Numerics;
using Shardcup.Platform;

namespace Shardcup.Tests.Fracture;

/// <summary>
/// The window backend drops a picture's colours once the GPU holds them; a bowl that breaks afterwards must
/// still trace the outline it had, from wherever its sprite sits in the atlas.
/// </summary>
public class AlphaOnlyTextureTests
{
    [Fact]
    public void A_sprite_traces_the_same_outline_after_the_colours_are_dropped()
    {
        // a ring bowl pasted off the atlas's origin, so a plane indexed like the RGBA bytes would read elsewhere
        const int w = 260, h = 230, left = 37, top = 21;
        var bowl = BowlPicture.Make(hole: 30).Texture;
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < BowlPicture.Size; y++)
            bowl.Rgba.AsSpan(y * BowlPicture.Size * 4, BowlPicture.Size * 4).CopyTo(rgba.AsSpan(((top + y) * w + left) * 4));
        var atlas = new Texture("atlas", w, h, rgba);
        Sprite Cut() => new("Bowl", atlas, new RectF(left, top, BowlPicture.Size, BowlPicture.Size), new Vector2(0.5f, 0.5f), BowlPicture.PixelsPerUnit);
        var before = SpriteOutline.Of(Cut(), 128);
        var alphaBefore = Enumerable.Range(0, w * h).Select(i => atlas.AlphaAt(i % w, i / w)).ToArray();

        atlas.KeepAlphaOnly();

        Assert.Empty(atlas.Rgba);
        Assert.Equal(alphaBefore, Enumerable.Range(0, w * h).Select(i => atlas.AlphaAt(i % w, i / w)));
        var after = SpriteOutline.Of(Cut(), 128);
        Assert.False(after.IsEmpty);
        Assert.Equal(before.Area, after.Area);
        Assert.Equal(before.Paths.Count, after.Paths.Count);
        for (var i = 0; i < before.Paths.Count; i++) Assert.Equal(before.Paths[i], after.Paths[i]);
    }
}
