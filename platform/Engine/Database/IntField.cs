namespace Shardcup.Platform.Data;

/// <summary>
/// Signed 32-bit values. Only fields the data asset marks writable take writes, and exactly those are
/// carried by the saved changes.
/// </summary>
public sealed class IntField : DataField
{
    private readonly int[] values;

    public IntField(DataId id, string name, int[] values, bool writable = false) : base(id, name)
    {
        this.values = values ?? throw new ArgumentNullException(nameof(values));
        IsWritable = writable;
    }

    public override FieldType Type => FieldType.Int;
    public bool IsWritable { get; }
    internal override int ValueCount => values.Length;

    public int Get(int row) => values[row];

    public void Set(int row, int value)
    {
        if (!IsWritable) throw new InvalidOperationException($"Field '{Name}' ({Id}) of table '{Table.Name}' is read-only");
        values[row] = value;
    }

    /// <summary>For the save add-on, which has already checked writability and the row.</summary>
    internal int[] Values => values;
}
