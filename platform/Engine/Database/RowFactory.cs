namespace Shardcup.Platform.Data;

/// <summary>
/// Makes the row objects of one table. The game registers one per table id before the data is loaded, so
/// the store hands out the game's own row classes without knowing them.
/// </summary>
public abstract class RowFactory
{
    public abstract DataRow NewEntity(DataTable table);
    public abstract DataRow NewEntity(DataTable table, DataId id);
}
