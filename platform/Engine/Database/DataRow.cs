namespace Shardcup.Platform.Data;

/// <summary>
/// The base of every row object. A row knows its table and its position there; its values live in the
/// table's fields and are read by position, so a row object itself is only a typed way in.
/// </summary>
public abstract class DataRow
{
    protected DataRow(DataTable table) : this(table, DataId.NewId()) { }

    protected DataRow(DataTable table, DataId id)
    {
        Table = table ?? throw new ArgumentNullException(nameof(table));
        Id = id;
    }

    public DataTable Table { get; }
    public DataId Id { get; }
    /// <summary>Position in the table, from 0; -1 until the table takes the row.</summary>
    public int Index { get; internal set; } = -1;
    public string Name => Index < 0 ? "" : Table.RowNameAt(Index);

    public override string ToString() => $"{Table.Name}[{Index}] '{Name}'";
}

/// <summary>Rows of a table whose row class the game has not registered.</summary>
internal sealed class UntypedRow(DataTable table, DataId id) : DataRow(table, id);
