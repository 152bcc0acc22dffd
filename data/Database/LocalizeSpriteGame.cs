using Shardcup.Platform.Data;

namespace Varnel.Shardcup.Database;

/// <summary>Rows of the localized game pictures table; the game reads nothing from it.</summary>
public sealed class LocalizeSpriteGame : DataRow
{
    private LocalizeSpriteGame(DataTable table) : base(table) { }
    private LocalizeSpriteGame(DataTable table, DataId id) : base(table, id) { }

    public sealed class Factory : RowFactory
    {
        public override LocalizeSpriteGame NewEntity(DataTable table) => new(table);
        public override LocalizeSpriteGame NewEntity(DataTable table, DataId id) => new(table, id);
    }
}
