/*
 * Supplies the tuning numbers for vitality and adverts, read from row 0 through properties without
 * setters. GameTools.VitAfterAdvert combines two of them to work out a rewarded advert's top-up.
 * Unlike Player, Shape marks no field as saved. Lookups go from property to cached field to cached
 * table, each fetched again once deleted.
 */
using Shardcup.Platform;
using Shardcup.Platform.Data;

namespace Varnel.Shardcup.Database;

/// <summary>Vitality tuning; row 0 is the only row.</summary>
public sealed partial class Vitality : DataRow
{
    internal static readonly DataId TableId = new(0x451150217642c1d5UL, 0xe4a1de3c355aac8eUL);
    private static readonly DataId NumberId = new(0x463688c387a3e239UL, 0x8350506bf43dedaaUL);
    private static readonly DataId TvNumberId = new(0x4bac0a33f6cfef0aUL, 0x6712ca556653e98aUL);
    private static readonly DataId InitialId = new(0x451534ff2a2741afUL, 0xdf862d399d01f297UL);
    private static readonly DataId CompulsoryTvId = new(0x4b4c355a558ca9c8UL, 0x7d7896d0a654bdadUL);

    /// <summary>
    /// GameData.Check rejects data whose field kinds differ from these, so each kind has to agree
    /// with the accessor that reads it: compulsorytv is Float and uses a FloatField, the others are
    /// Int.
    /// </summary>
    internal static TableShape Shape => new(TableId, "Vitality", 1,
        new("number", FieldType.Int, NumberId), new("tvnumber", FieldType.Int, TvNumberId), new("initial", FieldType.Int, InitialId),
        new("compulsorytv", FieldType.Float, CompulsoryTvId));

    [PerRun] private static partial DataTable? table { get; set; }
    [PerRun] private static partial IntField? number { get; set; }
    [PerRun] private static partial IntField? tvNumber { get; set; }
    [PerRun] private static partial IntField? initial { get; set; }
    [PerRun] private static partial FloatField? compulsoryTv { get; set; }

    private Vitality(DataTable table) : base(table) { }
    private Vitality(DataTable table, DataId id) : base(table, id) { }

    public static DataTable MetaDefault => table is { IsDeleted: false } t ? t : table = GameDatabase.Current.GetTable(TableId);

    public static IntField _f_number => number is { IsDeleted: false } f ? f : number = MetaDefault.GetField<IntField>(NumberId);
    /// <summary>
    /// GameTools.VitAfterAdvert adds this to the player's vitality and caps the sum at the initial
    /// field. With illustrative values of 8 vitality, 5 per advert and 10 initial, the sum 13
    /// becomes 10.
    /// </summary>
    public static IntField _f_tvnumber => tvNumber is { IsDeleted: false } f ? f : tvNumber = MetaDefault.GetField<IntField>(TvNumberId);
    public static IntField _f_initial => initial is { IsDeleted: false } f ? f : initial = MetaDefault.GetField<IntField>(InitialId);
    public static FloatField _f_compulsorytv => compulsoryTv is { IsDeleted: false } f ? f : compulsoryTv = MetaDefault.GetField<FloatField>(CompulsoryTvId);

    /// <summary>
    /// Row 0 is the index Shape guarantees, and the cast needs rows made by the Factory below.
    /// </summary>
    public static Vitality GetEntity(int index) => (Vitality)MetaDefault.GetRow(index);

    /// <summary>Vitality one round costs.</summary>
    public int f_number => _f_number.Get(Index);
    /// <summary>Vitality one watched advert gives.</summary>
    public int f_tvnumber => _f_tvnumber.Get(Index);
    /// <summary>Vitality after the daily refill, and the most an advert can top up to.</summary>
    public int f_initial => _f_initial.Get(Index);
    /// <summary>Chance, 0 to 1, that an interstitial advert shows at a chance point.</summary>
    public float f_compulsorytv => _f_compulsorytv.Get(Index);

    /// <summary>
    /// GameData.Register passes this to the store under TableId; the private constructors leave it
    /// as the way for outside code to obtain new Vitality rows.
    /// </summary>
    public sealed class Factory : RowFactory
    {
        public override Vitality NewEntity(DataTable table) => new(table);
        public override Vitality NewEntity(DataTable table, DataId id) => new(table, id);
    }
}
