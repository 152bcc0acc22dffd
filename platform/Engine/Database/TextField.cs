/*
 * Serves one text per row from an array indexed by row position, with no locale choice and no
 * setter.
 */
namespace Shardcup.Platform.Data;

public sealed class TextField(DataId id, string name, string[] values) : DataField(id, name)
{
    private readonly string[] values = values ?? throw new ArgumentNullException(nameof(values));

    public override FieldType Type => FieldType.Text;
    internal override int ValueCount => values.Length;

    public string Get(int row) => values[row];
}
