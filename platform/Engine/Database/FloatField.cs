/*
 * Holds a float column in the array it is given, without copying, and reads it by row position.
 */
namespace Shardcup.Platform.Data;

public sealed class FloatField(DataId id, string name, float[] values) : DataField(id, name)
{
    private readonly float[] values = values ?? throw new ArgumentNullException(nameof(values));

    public override FieldType Type => FieldType.Float;
    internal override int ValueCount => values.Length;

    public float Get(int row) => values[row];
}
