using Shardcup.Platform;
using Shardcup.Platform.Data;

namespace Varnel.Shardcup.Database;

/// <summary>The texts the screens show, one row per text, one field per locale code.</summary>
public sealed partial class LocalizeStringGame : DataRow
{
    internal static readonly DataId TableId = new(0x4ed04836b4ec8ce6UL, 0xc65a57b269baef90UL);

    /// <summary>The authored rows at least, and the English texts every other language falls back on.</summary>
    internal static TableShape Shape => new(TableId, "LocalizeStringGame", Varnel.Shardcup.Game.Const.TextRow.AuthoredCount,
        new FieldShape(LocalizedTextField.FallbackLocale, FieldType.Text));

    [PerRun] private static partial DataTable? table { get; set; }

    private LocalizeStringGame(DataTable table) : base(table) { }
    private LocalizeStringGame(DataTable table, DataId id) : base(table, id) { }

    public static DataTable MetaDefault => table is { IsDeleted: false } t ? t : table = GameDatabase.Current.GetTable(TableId);

    public static LocalizeStringGame GetEntity(int index) => (LocalizeStringGame)MetaDefault.GetRow(index);

    /// <summary>The text in the current locale; a locale without a field of its own is an error.</summary>
    public string LocalizedValue => MetaDefault.GetTextField(MetaDefault.Database.CurrentLocale).Get(Index);

    /// <summary>The text in a given locale (a language's own name, shown whatever the screen's language).</summary>
    public string ValueIn(string locale) => MetaDefault.GetTextField(locale).Get(Index);

    public sealed class Factory : RowFactory
    {
        public override LocalizeStringGame NewEntity(DataTable table) => new(table);
        public override LocalizeStringGame NewEntity(DataTable table, DataId id) => new(table, id);
    }
}
