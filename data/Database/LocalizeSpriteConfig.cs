using Shardcup.Platform.Data;

namespace Varnel.Shardcup.Database;

/// <summary>Rows of the localized configuration pictures table; the game reads nothing from it.</summary>
public sealed class LocalizeSpriteConfig : DataRow
{
    private LocalizeSpriteConfig(DataTable table) : base(table) { }
    private LocalizeSpriteConfig(DataTable table, DataId id) : base(table, id) { }

    public sealed class Factory : RowFactory
    {
        public override LocalizeSpriteConfig NewEntity(DataTable table) => new(table);
        public override LocalizeSpriteConfig NewEntity(DataTable table, DataId id) => new(table, id);
    }
}
