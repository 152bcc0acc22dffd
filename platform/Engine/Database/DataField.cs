namespace Shardcup.Platform.Data;

/// <summary>
/// A column of a table: its id, name and one value per row. Handles to fields are cached by the game for
/// the whole run, so a field that a reload or replacement drops is marked deleted instead of vanishing.
/// </summary>
public abstract class DataField
{
    private DataTable? table;

    protected DataField(DataId id, string name)
    {
        Id = id;
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    public DataId Id { get; }
    public string Name { get; }
    public abstract FieldType Type { get; }

    /// <summary>Set when the field was replaced or its store reloaded: look it up again by id.</summary>
    public bool IsDeleted { get; internal set; }

    public DataTable Table => table ?? throw new InvalidOperationException($"Field '{Name}' ({Id}) belongs to no table yet");

    /// <summary>How many values the field holds; a field fits a table only with one per row.</summary>
    internal abstract int ValueCount { get; }

    internal void Bind(DataTable owner)
    {
        if (table is not null) throw new InvalidOperationException($"Field '{Name}' ({Id}) already belongs to table '{table.Name}'");
        if (Type != FieldType.RowName && ValueCount != owner.RowCount)
            throw new ArgumentException($"Field '{Name}' ({Id}) has {ValueCount} values but table '{owner.Name}' has {owner.RowCount} rows");
        table = owner;
    }

    public override string ToString() => $"{Type} field '{Name}' ({Id})";
}
