using Shardcup.Platform;
using Shardcup.Platform.Data;

namespace Varnel.Shardcup.Database;

/// <summary>One bowl skin per row, in skin-grid order; the row index is the skin index.</summary>
public sealed class Skin : DataRow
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

    // what one run keeps; a new engine starts from these values
    private sealed class RunState
    {
        public DataTable? table;
        public RowNameField? name;
        public SpriteField? skin;
        public IntField? type;
        public IntField? state;
        public IntField? get;
        public IntField? award;
        public IntField? money;
        public LocalizedTextField? skinName;
        public readonly Dictionary<string, AsyncHandle<Sprite>> heldPictures = new();
    }

    private static DataTable? table { get => Engine.PerRun<RunState>().table; set => Engine.PerRun<RunState>().table = value; }
    private static RowNameField? name { get => Engine.PerRun<RunState>().name; set => Engine.PerRun<RunState>().name = value; }
    private static SpriteField? skin { get => Engine.PerRun<RunState>().skin; set => Engine.PerRun<RunState>().skin = value; }
    private static IntField? type { get => Engine.PerRun<RunState>().type; set => Engine.PerRun<RunState>().type = value; }
    private static IntField? state { get => Engine.PerRun<RunState>().state; set => Engine.PerRun<RunState>().state = value; }
    private static IntField? get { get => Engine.PerRun<RunState>().get; set => Engine.PerRun<RunState>().get = value; }
    private static IntField? award { get => Engine.PerRun<RunState>().award; set => Engine.PerRun<RunState>().award = value; }
    private static IntField? money { get => Engine.PerRun<RunState>().money; set => Engine.PerRun<RunState>().money = value; }
    private static LocalizedTextField? skinName { get => Engine.PerRun<RunState>().skinName; set => Engine.PerRun<RunState>().skinName = value; }

    private Skin(DataTable table) : base(table) { }
    private Skin(DataTable table, DataId id) : base(table, id) { }

    public static DataTable MetaDefault => table is { IsDeleted: false } t ? t : table = GameDatabase.Instance.GetTable(TableId);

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

    private static Dictionary<string, AsyncHandle<Sprite>> heldPictures => Engine.PerRun<RunState>().heldPictures;

    public sealed class Factory : RowFactory
    {
        public override Skin NewEntity(DataTable table) => new(table);
        public override Skin NewEntity(DataTable table, DataId id) => new(table, id);
    }
}
