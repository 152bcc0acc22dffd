using Shardcup.Platform;
using Shardcup.Platform.Data;

namespace Varnel.Shardcup.Database;

/// <summary>One bowl skin per row, in skin-grid order; the row index is the skin index.</summary>
public sealed partial class Skin : DataRow
{
    internal static readonly DataId TableId = new(0x441da64b65ca9591UL, 0x798ac8c0fb822591UL);
    private static readonly DataId NameId = new(0x42f46bd4168c5ad2UL, 0xbda9d0d3557163bbUL);
    private static readonly DataId SkinId = new(0x41a84ed61896f214UL, 0x5a2ce84ffae67ab2UL);
    private static readonly DataId TypeId = new(0x4b80efe804e28c78UL, 0x819722d92b2ecf82UL);
    private static readonly DataId StateId = new(0x4a63034f49a8a33fUL, 0xfb702f852ecc56a6UL);
    private static readonly DataId GetId = new(0x4320b359d83eb82fUL, 0x811401c57e60989fUL);
    private static readonly DataId SkinNameId = new(0x41ecf9e9bcebb4edUL, 0x44ad3725766b5d87UL);
    private static readonly DataId AwardId = new(0x40de4586bd724f9fUL, 0x37bdcc8f3d3a42a2UL);
    private static readonly DataId MoneyId = new(0x460f12ffd097dac4UL, 0x651f34e2e87519a6UL);

    internal static TableShape Shape => new(TableId, "Skin", 1,
        new("name", FieldType.RowName, NameId), new("skin", FieldType.Sprite, SkinId), new("type", FieldType.Int, TypeId),
        new("state", FieldType.Int, StateId, Saved: true), new("get", FieldType.Int, GetId), new("skinname", FieldType.LocalizedText, SkinNameId),
        new("award", FieldType.Int, AwardId), new("money", FieldType.Int, MoneyId));

    [PerRun] private static partial DataTable? table { get; set; }
    [PerRun] private static partial RowNameField? name { get; set; }
    [PerRun] private static partial SpriteField? skin { get; set; }
    [PerRun] private static partial IntField? type { get; set; }
    [PerRun] private static partial IntField? state { get; set; }
    [PerRun] private static partial IntField? get { get; set; }
    [PerRun] private static partial IntField? award { get; set; }
    [PerRun] private static partial IntField? money { get; set; }
    [PerRun] private static partial LocalizedTextField? skinName { get; set; }

    private Skin(DataTable table) : base(table) { }
    private Skin(DataTable table, DataId id) : base(table, id) { }

    public static DataTable MetaDefault => table is { IsDeleted: false } t ? t : table = GameDatabase.Current.GetTable(TableId);

    public static RowNameField _f_name => name is { IsDeleted: false } f ? f : name = MetaDefault.GetField<RowNameField>(NameId);
    public static SpriteField _f_skin => skin is { IsDeleted: false } f ? f : skin = MetaDefault.GetField<SpriteField>(SkinId);
    public static IntField _f_type => type is { IsDeleted: false } f ? f : type = MetaDefault.GetField<IntField>(TypeId);
    public static IntField _f_state => state is { IsDeleted: false } f ? f : state = MetaDefault.GetField<IntField>(StateId);
    public static IntField _f_get => get is { IsDeleted: false } f ? f : get = MetaDefault.GetField<IntField>(GetId);
    public static LocalizedTextField _f_skinname => skinName is { IsDeleted: false } f ? f : skinName = MetaDefault.GetField<LocalizedTextField>(SkinNameId);
    public static IntField _f_award => award is { IsDeleted: false } f ? f : award = MetaDefault.GetField<IntField>(AwardId);
    public static IntField _f_money => money is { IsDeleted: false } f ? f : money = MetaDefault.GetField<IntField>(MoneyId);

    public static Skin GetEntity(int index) => (Skin)MetaDefault.GetRow(index);

    public static int CountEntities => MetaDefault.RowCount;

    public string f_name => _f_name.Get(Index);
    /// <summary>How the skin is unlocked: 0 free, 1 with money, anything else with watched adverts.</summary>
    public int f_type => _f_type.Get(Index);
    /// <summary>-1 locked, 0 owned and in use, 1 owned and not in use.</summary>
    public int f_state { get => _f_state.Get(Index); set => _f_state.Set(Index, value); }
    /// <summary>The unlock price: money for type 1, watched adverts otherwise.</summary>
    public int f_get => _f_get.Get(Index);
    public string f_skinname => _f_skinname.Get(Index);
    public int f_award => _f_award.Get(Index);
    public int f_money => _f_money.Get(Index);

    /// <summary>
    /// Starts loading the skin's picture. <paramref name="callback"/> gets the sprite once, in a later frame,
    /// and never when the row has no picture or the load fails.
    /// </summary>
    public void Loadf_skinAsync(Action<Sprite> callback)
    {
        var address = _f_skin.GetAddress(Index);
        if (string.IsNullOrEmpty(address)) return;
        var catalogue = AssetCatalogue.Current;
        catalogue.LoadAssetAsync<Sprite>(address).Completed += handle =>
        {
            if (handle.Status == AsyncStatus.Succeeded && handle.Result is { } sprite) callback?.Invoke(sprite);
            // the main screen asks for the pictures every time it is shown: keep one load per picture
            // (main-screen pictures stay loaded for the whole run) instead of one more each time
            if (handle.Status != AsyncStatus.Succeeded || !heldPictures.TryAdd(address, handle)) catalogue.Release(handle);
        };
    }

    [PerRun] private static partial Dictionary<string, AsyncHandle<Sprite>> heldPictures { get; }

    public sealed class Factory : RowFactory
    {
        public override Skin NewEntity(DataTable table) => new(table);
        public override Skin NewEntity(DataTable table, DataId id) => new(table, id);
    }
}
