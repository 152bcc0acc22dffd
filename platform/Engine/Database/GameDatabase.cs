namespace Shardcup.Platform.Data;

/// <summary>
/// The game-data store: typed tables loaded from the data asset, a current locale for localized reads,
/// and the saved changes (every writable value) as bytes. One store per engine.
/// </summary>
public sealed class GameDatabase
{
    public const string DefaultLocale = "en";

    private readonly Dictionary<DataId, RowFactory> factories = new();
    private readonly Dictionary<DataId, DataTable> tableById = new();
    private List<DataTable> tables = new();
    private string currentLocale = DefaultLocale;

    /// <summary>The store of the running engine; it must be installed.</summary>
    public static GameDatabase Current => Engine.Current.Services.Get<GameDatabase>();

    /// <summary>
    /// Creates the engine's store (or returns the one it has). The store retires with its engine: its tables
    /// and fields are marked deleted, so a handle kept past the run cannot pass for live data.
    /// </summary>
    public static GameDatabase Install(Engine engine) => engine.Install(static e =>
    {
        var database = new GameDatabase();
        e.Disposing += database.Retire;
        return database;
    });

    public IReadOnlyList<DataTable> Tables => tables;

    /// <summary>Lookups of tables and fields by id since the store was made; a warm read does none.</summary>
    public int IdLookupCount { get; private set; }

    /// <summary>The localization add-on's locale code; localized reads give this locale's texts.</summary>
    public string CurrentLocale
    {
        get => currentLocale;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            currentLocale = value;
            foreach (var table in tables) SelectLocale(table);
        }
    }

    /// <summary>Rows of the table with this id will be made by <paramref name="factory"/>; register before loading.</summary>
    public void RegisterFactory(DataId tableId, RowFactory factory) => factories[tableId] = factory ?? throw new ArgumentNullException(nameof(factory));

    /// <summary>
    /// Replaces all tables by those of a data asset. On malformed data a <see cref="ContentException"/>
    /// names the file and the place, and the store is left as it was.
    /// </summary>
    public void Load(ReadOnlySpan<byte> asset, string fileName)
    {
        var loaded = GameDataAsset.Read(this, asset, fileName, factories);
        foreach (var old in tables) old.MarkDeleted();
        tables = loaded;
        tableById.Clear();
        foreach (var table in tables)
        {
            tableById[table.Id] = table;
            SelectLocale(table);
        }
    }

    /// <summary>Throws a <see cref="GameDataException"/> naming the first table or field that does not have the shape the game reads.</summary>
    public void Check(IEnumerable<TableShape> shapes)
    {
        foreach (var shape in shapes)
        {
            var table = tableById.GetValueOrDefault(shape.Id) ?? throw new GameDataException($"there is no {shape.Name} table (id {shape.Id})");
            if (table.RowCount < shape.MinRows)
                throw new GameDataException($"the {shape.Name} table has {table.RowCount} rows, it needs at least {shape.MinRows}");
            foreach (var want in shape.Fields)
            {
                var field = want.Id is { } id ? table.GetField(id, throwIfAbsent: false) : table.FindField(want.Name);
                if (field is null) throw new GameDataException($"the {shape.Name} table has no field \"{want.Name}\"");
                if (field.Type != want.Type)
                    throw new GameDataException($"field \"{want.Name}\" of the {shape.Name} table is {field.Type}, not {want.Type}");
                if (want.Saved && field is not IntField { IsWritable: true })
                    throw new GameDataException($"field \"{want.Name}\" of the {shape.Name} table is not writable, so the save could not keep it");
            }
        }
    }

    /// <summary>Loads the data asset at <paramref name="address"/> of the catalogue, blocking.</summary>
    public void LoadAsset(AssetCatalogue catalogue, string address) =>
        Load(catalogue.ReadBytes(address), catalogue.Index.PathOf(address));

    /// <summary>The table with this id; absent is an error naming the id.</summary>
    public DataTable GetTable(DataId id) =>
        FindTable(id) ?? throw new GameDataException($"The game data has no table with id {id}");

    public DataTable? FindTable(DataId id)
    {
        CountLookup();
        return tableById.GetValueOrDefault(id);
    }

    /// <summary>
    /// Puts <paramref name="replacement"/> in place of the field with the same id and marks the old one
    /// deleted, as a reload would. Returns the old field.
    /// </summary>
    public DataField ReplaceField(DataId tableId, DataField replacement)
    {
        ArgumentNullException.ThrowIfNull(replacement);
        var table = tableById.GetValueOrDefault(tableId) ?? throw new GameDataException($"The game data has no table with id {tableId}");
        var old = table.Replace(replacement);
        if (replacement is LocalizedTextField localized) localized.SelectLocale(currentLocale);
        return old;
    }

    /// <summary>Every writable value, keyed by table, field and row id, as checksummed bytes.</summary>
    public byte[] SaveChanges() => SavedChanges.Write(tables);

    /// <summary>
    /// Puts saved values back. Values whose table, field or row the data no longer has, or whose field is
    /// no longer writable, are skipped. Bytes that are not a whole, intact save throw
    /// <see cref="FormatException"/> and change nothing.
    /// </summary>
    public void LoadChanges(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var entries = SavedChanges.Read(bytes);
        // resolve everything first, so a failure can never leave half the values applied
        var writes = new List<(int[] Values, int Row, int Value)>(entries.Count);
        foreach (var e in entries)
        {
            if (!tableById.TryGetValue(e.Table, out var table)) continue;
            if (table.GetField(e.Field, throwIfAbsent: false) is not IntField { IsWritable: true } field) continue;
            var row = table.IndexOfRow(e.Row);
            if (row < 0) continue;
            writes.Add((field.Values, row, e.Value));
        }
        foreach (var (values, row, value) in writes) values[row] = value;
    }

    internal void CountLookup() => IdLookupCount++;

    private void SelectLocale(DataTable table)
    {
        foreach (var field in table.Fields)
            if (field is LocalizedTextField localized) localized.SelectLocale(currentLocale);
    }

    private void Retire()
    {
        foreach (var table in tables) table.MarkDeleted();
    }
}
