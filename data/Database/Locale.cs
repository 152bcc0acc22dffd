/*
 * Finds supported locales by code. FindEntity asks the table for a row that satisfies the
 * predicate, and Localization's predicates read f_name to compare it with a wanted code.
 * GameData.Register has to give the Factory to the store before the data is loaded, because
 * FindEntity relies on rows being Locale objects.
 */
using Shardcup.Platform;
using Shardcup.Platform.Data;

namespace Varnel.Shardcup.Database;

/// <summary>The supported locales, one row each, named by the locale code.</summary>
public sealed partial class Locale : DataRow
{
    internal static readonly DataId TableId = new(0x4dffbb31944c56b9UL, 0xeb4012f3e817e9a9UL);
    private static readonly DataId NameId = new(0x4eeab26f4784a505UL, 0xf06d2f7268e78ca7UL);

    internal static TableShape Shape => new(TableId, "Locale", 1, new FieldShape("name", FieldType.RowName, NameId));

    [PerRun] private static partial DataTable? table { get; set; }
    [PerRun] private static partial RowNameField? name { get; set; }

    private Locale(DataTable table) : base(table) { }
    private Locale(DataTable table, DataId id) : base(table, id) { }

    /// <summary>
    /// The cached table is reused until it is null or marked deleted; the lookup then goes to the
    /// current GameDatabase, so a deleted handle is not used again.
    /// </summary>
    public static DataTable MetaDefault => table is { IsDeleted: false } t ? t : table = GameDatabase.Current.GetTable(TableId);

    public static RowNameField _f_name => name is { IsDeleted: false } f ? f : name = MetaDefault.GetField<RowNameField>(NameId);

    /// <summary>The first locale for which <paramref name="predicate"/> holds (any, when it is null), or null.</summary>
    public static Locale? FindEntity(Func<Locale, bool>? predicate) =>
        MetaDefault.FindRow(row => predicate is null || (row is Locale locale && predicate(locale))) as Locale;

    public string f_name => _f_name.Get(Index);

    public sealed class Factory : RowFactory
    {
        public override Locale NewEntity(DataTable table) => new(table);
        public override Locale NewEntity(DataTable table, DataId id) => new(table, id);
    }
}
