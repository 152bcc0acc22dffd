using Shardcup.Platform.Data;

namespace Varnel.Shardcup.Database;

/// <summary>Rows of the localization table; the game reads nothing from it.</summary>
public sealed class Localization : DataRow
{
    private Localization(DataTable table) : base(table) { }
    private Localization(DataTable table, DataId id) : base(table, id) { }

    public sealed class Factory : RowFactory
    {
        public override Localization NewEntity(DataTable table) => new(table);
        public override Localization NewEntity(DataTable table, DataId id) => new(table, id);
    }
}
