using Shardcup.Platform.Data;

namespace Varnel.Shardcup.Database;

/// <summary>Rows of the configuration texts table; the game reads nothing from it.</summary>
public sealed class LocalizeStringConfig : DataRow
{
    private LocalizeStringConfig(DataTable table) : base(table) { }
    private LocalizeStringConfig(DataTable table, DataId id) : base(table, id) { }

    public sealed class Factory : RowFactory
    {
        public override LocalizeStringConfig NewEntity(DataTable table) => new(table);
        public override LocalizeStringConfig NewEntity(DataTable table, DataId id) => new(table, id);
    }
}
