namespace Shardcup.Platform.Data;

/// <summary>Exposes the rows' own names as a field, so code reads them like any other value.</summary>
public sealed class RowNameField(DataId id, string name) : DataField(id, name)
{
    public override FieldType Type => FieldType.RowName;
    internal override int ValueCount => Table.RowCount;

    public string Get(int row) => Table.RowNameAt(row);
}
