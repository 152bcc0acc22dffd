/*
 * Gives typed access to the player's money, skin index, vitality and advert count. GetEntity
 * fetches the row, and each property passes that row's Index to a column handle shared by the
 * class, so the values live in the store and not in this object. Setting one changes the store
 * only; SaveLoad.Save writes it to disk.
 */
using Shardcup.Platform;
using Shardcup.Platform.Data;

namespace Varnel.Shardcup.Database;

/// <summary>The player's record; row 0 is the only row. Every field is saved.</summary>
public sealed partial class Player : DataRow
{
    internal static readonly DataId TableId = new(0x4a9d57a85627ca0cUL, 0x803d72b82af475a9UL);
    private static readonly DataId MoneyId = new(0x46161c637c42189eUL, 0xca4ef161db9cd986UL);
    private static readonly DataId SkinIndexId = new(0x4c03b837cda47996UL, 0x8c7a407132cc108eUL);
    private static readonly DataId VitId = new(0x424c6244b798b4a6UL, 0x158e4fba875bb2a3UL);
    private static readonly DataId AdvNumId = new(0x440f2432b011e6b2UL, 0xf01f389378ea048dUL);

    /// <summary>Row 0 and every field the save carries.</summary>
    internal static TableShape Shape => new(TableId, "Player", 1,
        new("money", FieldType.Int, MoneyId, Saved: true), new("skinindex", FieldType.Int, SkinIndexId, Saved: true),
        new("vit", FieldType.Int, VitId, Saved: true), new("advnum", FieldType.Int, AdvNumId, Saved: true));

    [PerRun] private static partial DataTable? table { get; set; }
    [PerRun] private static partial IntField? money { get; set; }
    [PerRun] private static partial IntField? skinIndex { get; set; }
    [PerRun] private static partial IntField? vit { get; set; }
    [PerRun] private static partial IntField? advNum { get; set; }

    private Player(DataTable table) : base(table) { }
    private Player(DataTable table, DataId id) : base(table, id) { }

    public static DataTable MetaDefault => table is { IsDeleted: false } t ? t : table = GameDatabase.Current.GetTable(TableId);

    /// <summary>
    /// The field's own deleted flag is tested apart from the table's. When a new lookup is needed
    /// it goes through MetaDefault, which first renews the table handle if that is gone too.
    /// </summary>
    public static IntField _f_money => money is { IsDeleted: false } f ? f : money = MetaDefault.GetField<IntField>(MoneyId);
    public static IntField _f_skinindex => skinIndex is { IsDeleted: false } f ? f : skinIndex = MetaDefault.GetField<IntField>(SkinIndexId);
    public static IntField _f_vit => vit is { IsDeleted: false } f ? f : vit = MetaDefault.GetField<IntField>(VitId);
    public static IntField _f_advnum => advNum is { IsDeleted: false } f ? f : advNum = MetaDefault.GetField<IntField>(AdvNumId);

    /// <summary>
    /// The cast holds only if this class's Factory was registered before the rows were loaded.
    /// Shape requires just one row, so 0 is the index callers can count on.
    /// </summary>
    public static Player GetEntity(int index) => (Player)MetaDefault.GetRow(index);

    /// <summary>
    /// No range is enforced here. Ordinary changes go through GameTools.PlayerMoney, which records
    /// OldMoney first; a direct write leaves that value stale.
    /// </summary>
    public int f_money { get => _f_money.Get(Index); set => _f_money.Set(Index, value); }
    public int f_skinindex { get => _f_skinindex.Get(Index); set => _f_skinindex.Set(Index, value); }
    /// <summary>
    /// A direct write raises no VitalityChanged and leaves OldVit as it was; GameTools.PlayerVit
    /// does both.
    /// </summary>
    public int f_vit { get => _f_vit.Get(Index); set => _f_vit.Set(Index, value); }
    public int f_advnum { get => _f_advnum.Get(Index); set => _f_advnum.Set(Index, value); }

    public sealed class Factory : RowFactory
    {
        public override Player NewEntity(DataTable table) => new(table);
        public override Player NewEntity(DataTable table, DataId id) => new(table, id);
    }
}
