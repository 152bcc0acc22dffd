/*
 * Checks that loading a skin's picture makes no callback when its address is empty, unknown or
 * malformed.
 */
using Shardcup.Platform;
using Shardcup.Platform.Data;
using Varnel.Shardcup.Database;
using Xunit;

namespace Shardcup.Tests.Database;

public sealed class SkinSpriteTests : GameDataEngine
{
    [Theory]
    [InlineData("")]
    [InlineData("Missing.atlas[Tuwan2]")]
    [InlineData("not an address")]
    public void No_picture_or_a_failed_load_never_calls_back(string address)
    {
        var old = Skin._f_skin;
        Database.ReplaceField(Skin.TableId, new SpriteField(old.Id, old.Name, [address, address, address]));
        var calls = 0;
        Skin.GetEntity(1).Loadf_skinAsync(_ => calls++);
        // Steps the engine so that a late callback would have time to arrive.
        Frames(3);
        Assert.Equal(0, calls);
    }
}
