namespace Shardcup.Platform.Data;

/// <summary>
/// What the game reads from one table: the table by id, at least <paramref name="MinRows"/> rows and each
/// field of its kind. Checked once at start, so that damaged data stops the start instead of playing on
/// (and saving) with values that are not the player's.
/// </summary>
public sealed record TableShape(DataId Id, string Name, int MinRows, params FieldShape[] Fields);

/// <summary>A field the game reads, by id (or, in a localization table, by its locale name); a saved one must be writable.</summary>
public sealed record FieldShape(string Name, FieldType Type, DataId? Id = null, bool Saved = false);
