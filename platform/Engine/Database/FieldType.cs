namespace Shardcup.Platform.Data;

/// <summary>What a field holds; the names are the ones the data asset uses.</summary>
public enum FieldType
{
    Int,
    Float,
    Text,
    /// <summary>The row's own name, as a read-only field.</summary>
    RowName,
    /// <summary>One text per locale code; reads give the current locale's.</summary>
    LocalizedText,
    /// <summary>An asset address of a sprite ("Atlas.atlas[Picture]"), loaded on demand.</summary>
    Sprite,
}
