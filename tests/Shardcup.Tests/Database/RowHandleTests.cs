/*
 * Checks how the static row classes find their data: by id on first use, then from a remembered
 * handle until that handle is marked deleted. Replacing a field, reloading the data or disposing
 * the engine marks handles deleted, and the next read resolves against the current store.
 * IdLookupCount makes the resolving visible, so the tests compare differences in it.
 */
using Shardcup.Platform.Data;
using Varnel.Shardcup.Database;
using Xunit;

namespace Shardcup.Tests.Database;

public sealed class RowHandleTests : GameDataEngine
{
    [Fact]
    public void First_read_resolves_table_and_field_by_id_and_later_reads_resolve_nothing()
    {
        // Loading may already have looked up ids, so the count is taken relative to this point.
        // The first read adds two: one for the table, one for the field.
        var before = Database.IdLookupCount;
        Assert.Equal(100, Player.GetEntity(0).f_money);
        Assert.Equal(2, Database.IdLookupCount - before);

        var warm = Database.IdLookupCount;
        for (var i = 0; i < 3; i++) Assert.Equal(100, Player.GetEntity(0).f_money);
        Assert.Equal(warm, Database.IdLookupCount);
    }

    [Fact]
    public void A_replaced_field_is_looked_up_again_by_the_same_id_and_its_new_values_are_read()
    {
        var old = Player._f_money;
        // The same id lets the next read find the replacement.
        Database.ReplaceField(Player.TableId, new IntField(old.Id, old.Name, [777], writable: true));

        Assert.True(old.IsDeleted);
        var before = Database.IdLookupCount;
        Assert.Equal(777, Player.GetEntity(0).f_money);
        Assert.Equal(1, Database.IdLookupCount - before); // the field only: the table was not replaced
        Assert.NotSame(old, Player._f_money);
    }

    [Fact]
    public void Reloading_the_data_marks_old_tables_deleted_and_handles_follow_the_new_data()
    {
        // Held from before the reload, to show that the old object is flagged while Player moves
        // on to another one.
        var oldTable = Player.MetaDefault;
        var edited = AuthoredAsset();
        TableOf(edited, "Player")["rows"]![0]!["values"]!["money"] = 250;
        Reload(edited);

        Assert.True(oldTable.IsDeleted);
        Assert.Equal(250, Player.GetEntity(0).f_money);
        Assert.NotSame(oldTable, Player.MetaDefault);
    }

    [Fact]
    public void Handles_from_an_earlier_engine_are_dead_and_the_new_engine_resolves_its_own_store()
    {
        var fromThisEngine = Skin._f_award;
        // A second engine is refused while the first is alive, so the first is disposed below. The
        // base class disposes it again after the test, which means Engine.Dispose must accept a
        // second call.
        Assert.Throws<InvalidOperationException>(() => new SecondEngine());
        Engine.Dispose();
        Assert.True(fromThisEngine.IsDeleted);
        using var second = new SecondEngine();
        Assert.Same(second.Store, Skin._f_award.Table.Database);
        Assert.False(Skin._f_award.IsDeleted);
    }

    [Fact]
    public void Absent_fields_are_errors_naming_table_and_id()
    {
        var missing = new DataId(0x1234, 0x5678);
        var e = Assert.Throws<GameDataException>(() => Player.MetaDefault.GetField(missing, throwIfAbsent: true));
        Assert.Contains("Player", e.Message);
        Assert.Contains(missing.ToString(), e.Message);
        Assert.Null(Player.MetaDefault.GetField(missing, throwIfAbsent: false));

        // The field exists but holds sprites, so asking for ints fails, and the message names the
        // actual type.
        var wrongType = Assert.Throws<GameDataException>(() => Skin.MetaDefault.GetField<IntField>(Skin._f_skin.Id));
        Assert.Contains("Sprite", wrongType.Message);

        Assert.Throws<GameDataException>(() => Database.GetTable(missing));
    }

    [Fact]
    public void Only_writable_fields_take_writes()
    {
        var e = Assert.Throws<InvalidOperationException>(() => Skin._f_award.Set(0, 1));
        Assert.Contains("read-only", e.Message);
    }

    [Fact]
    public void Money_written_on_row_0_reads_back_through_a_fresh_row()
    {
        Player.GetEntity(0).f_money = 4321;
        Assert.Equal(4321, Player.GetEntity(0).f_money);
        Assert.Equal(4321, Player._f_money.Get(0));
    }

    /// <summary>
    /// Runs the whole base setup again and exposes the protected Database for comparison.
    /// </summary>
    private sealed class SecondEngine : GameDataEngine
    {
        public GameDatabase Store => Database;
    }
}
