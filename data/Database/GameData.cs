using Shardcup.Platform;
using Shardcup.Platform.Data;

namespace Varnel.Shardcup.Database;

/// <summary>Ties the row classes to the store and brings the game data up at start.</summary>
public static class GameData
{
    /// <summary>The data asset, content/data/GameData.data.json.</summary>
    public const string AssetAddress = "GameData.data";

    internal static readonly DataId LocalizationTableId = new(0xe3ed2b1f8b7f22d7UL, 0x3084db04c99be65bUL);
    internal static readonly DataId LocalizeStringConfigTableId = new(0x5078b6bffef2399aUL, 0x04e80fa91e50b836UL);
    internal static readonly DataId LocalizeSpriteGameTableId = new(0x2f218fe345a8e3d1UL, 0x5939b09ffa7f7bfbUL);
    internal static readonly DataId LocalizeSpriteConfigTableId = new(0xd3c9b0463188d0bbUL, 0xdbb70811162e6340UL);

    /// <summary>Makes the store hand out the game's row classes; call before the data is loaded.</summary>
    public static void Register(GameDatabase database)
    {
        database.RegisterFactory(Player.TableId, new Player.Factory());
        database.RegisterFactory(Skin.TableId, new Skin.Factory());
        database.RegisterFactory(Vitality.TableId, new Vitality.Factory());
        database.RegisterFactory(Locale.TableId, new Locale.Factory());
        database.RegisterFactory(LocalizeStringGame.TableId, new LocalizeStringGame.Factory());
        database.RegisterFactory(LocalizationTableId, new Localization.Factory());
        database.RegisterFactory(LocalizeStringConfigTableId, new LocalizeStringConfig.Factory());
        database.RegisterFactory(LocalizeSpriteGameTableId, new LocalizeSpriteGame.Factory());
        database.RegisterFactory(LocalizeSpriteConfigTableId, new LocalizeSpriteConfig.Factory());
    }

    /// <summary>
    /// Throws a <see cref="GameDataException"/> when a table the game reads is missing, has too few rows, or a
    /// field is missing or of another kind: such data would put starting values in place of the player's.
    /// </summary>
    public static void Check(GameDatabase database) =>
        database.Check([Player.Shape, Skin.Shape, Vitality.Shape, Locale.Shape, LocalizeStringGame.Shape]);

    /// <summary>
    /// Creates the engine's store, registers the row classes and loads the data asset through the engine's
    /// asset catalogue, which must already be installed. Malformed data throws <see cref="ContentException"/>.
    /// </summary>
    public static GameDatabase Load(Engine engine)
    {
        var catalogue = engine.Services.Get<AssetCatalogue>();
        var database = GameDatabase.Install(engine);
        Register(database);
        database.LoadAsset(catalogue, AssetAddress);
        return database;
    }
}
