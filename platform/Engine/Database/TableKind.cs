namespace Shardcup.Platform.Data;

public enum TableKind
{
    Plain,
    /// <summary>Rows looked up by name rather than by position.</summary>
    Nested,
    /// <summary>One text field per locale code, named by the code; a row is one text in every language.</summary>
    Localization,
}
