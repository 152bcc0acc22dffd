namespace Shardcup.Platform.Data;

/// <summary>Asset addresses of sprites; the pictures themselves are loaded through the asset catalogue when wanted.</summary>
public sealed class SpriteField(DataId id, string name, string[] addresses) : DataField(id, name)
{
    private readonly string[] addresses = addresses ?? throw new ArgumentNullException(nameof(addresses));

    public override FieldType Type => FieldType.Sprite;
    internal override int ValueCount => addresses.Length;

    /// <summary>The address stored for the row; empty when the row has no picture.</summary>
    public string GetAddress(int row) => addresses[row];
}
