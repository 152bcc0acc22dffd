namespace Shardcup.Platform.Data;

/// <summary>
/// A table of rows and typed fields. Fields and rows are fixed once the table is built; only
/// <see cref="GameDatabase.ReplaceField"/> swaps a field for another with the same id.
/// </summary>
public sealed class DataTable
{
    private readonly List<DataField> fields = new();
    private readonly Dictionary<DataId, int> fieldById = new();
    private readonly Dictionary<string, int> fieldByName = new(StringComparer.Ordinal);
    private readonly DataRow[] rows;
    private readonly string[] rowNames;
    private readonly Dictionary<DataId, int> rowById = new();

    internal DataTable(GameDatabase database, DataId id, string name, TableKind kind, IReadOnlyList<(DataId Id, string Name)> rowKeys, RowFactory? factory)
    {
        Database = database;
        Id = id;
        Name = name;
        Kind = kind;
        rows = new DataRow[rowKeys.Count];
        rowNames = new string[rowKeys.Count];
        for (var i = 0; i < rowKeys.Count; i++)
        {
            var (rowId, rowName) = rowKeys[i];
            if (!rowById.TryAdd(rowId, i)) throw new ArgumentException($"Table '{name}' has two rows with id {rowId}");
            var row = factory is null ? new UntypedRow(this, rowId) : factory.NewEntity(this, rowId);
            if (!ReferenceEquals(row.Table, this) || row.Id != rowId)
                throw new InvalidOperationException($"The row factory of table '{name}' made a row for another table or id");
            row.Index = i;
            rows[i] = row;
            rowNames[i] = rowName;
        }
    }

    public GameDatabase Database { get; }
    public DataId Id { get; }
    public string Name { get; }
    public TableKind Kind { get; }
    /// <summary>Set when a reload dropped this table: look it up again by id.</summary>
    public bool IsDeleted { get; internal set; }

    public int RowCount => rows.Length;
    public IReadOnlyList<DataRow> Rows => rows;
    public IReadOnlyList<DataField> Fields => fields;

    public DataRow GetRow(int index) => rows[index];

    public string RowNameAt(int index) => rowNames[index];

    /// <summary>The first row for which <paramref name="predicate"/> holds, or null.</summary>
    public DataRow? FindRow(Func<DataRow, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        foreach (var row in rows)
            if (predicate(row)) return row;
        return null;
    }

    /// <summary>The field with this id; when absent, null or (with <paramref name="throwIfAbsent"/>) an error naming table and id.</summary>
    public DataField? GetField(DataId id, bool throwIfAbsent)
    {
        Database.CountLookup();
        if (fieldById.TryGetValue(id, out var i)) return fields[i];
        return throwIfAbsent ? throw new GameDataException($"Table '{Name}' ({Id}) has no field with id {id}") : null;
    }

    /// <summary>The field with this id, which must be of type <typeparamref name="T"/>.</summary>
    public T GetField<T>(DataId id) where T : DataField =>
        GetField(id, throwIfAbsent: true) as T
        ?? throw new GameDataException($"Field {id} of table '{Name}' ({Id}) is a {fields[fieldById[id]].Type} field, not a {typeof(T).Name}");

    public DataField? FindField(string name) => fieldByName.TryGetValue(name, out var i) ? fields[i] : null;

    /// <summary>The text field with this name (a locale code in a localization table); absent is an error.</summary>
    public TextField GetTextField(string name) =>
        FindField(name) as TextField ?? throw new GameDataException($"Table '{Name}' ({Id}) has no text field named '{name}'");

    public int IndexOfRow(DataId rowId) => rowById.TryGetValue(rowId, out var i) ? i : -1;

    internal void AddField(DataField field)
    {
        if (fieldById.ContainsKey(field.Id)) throw new ArgumentException($"Table '{Name}' has two fields with id {field.Id}");
        if (fieldByName.ContainsKey(field.Name)) throw new ArgumentException($"Table '{Name}' has two fields named '{field.Name}'");
        if (Kind == TableKind.Localization && field is not TextField)
            throw new ArgumentException($"Localization table '{Name}' may hold only text fields, one per locale; '{field.Name}' is {field.Type}");
        field.Bind(this);
        fieldById[field.Id] = fields.Count;
        fieldByName[field.Name] = fields.Count;
        fields.Add(field);
    }

    internal DataField Replace(DataField replacement)
    {
        if (!fieldById.TryGetValue(replacement.Id, out var i)) throw new GameDataException($"Table '{Name}' ({Id}) has no field with id {replacement.Id} to replace");
        var old = fields[i];
        if (replacement.Name != old.Name && fieldByName.ContainsKey(replacement.Name))
            throw new ArgumentException($"Table '{Name}' already has a field named '{replacement.Name}'");
        if (Kind == TableKind.Localization && replacement is not TextField)
            throw new ArgumentException($"Localization table '{Name}' may hold only text fields");
        replacement.Bind(this);
        fieldByName.Remove(old.Name);
        fieldByName[replacement.Name] = i;
        fields[i] = replacement;
        old.IsDeleted = true;
        return old;
    }

    internal void MarkDeleted()
    {
        IsDeleted = true;
        foreach (var f in fields) f.IsDeleted = true;
    }

    public override string ToString() => $"{Kind} table '{Name}' ({Id}), {RowCount} rows";
}
