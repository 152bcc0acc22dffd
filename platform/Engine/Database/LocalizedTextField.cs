namespace Shardcup.Platform.Data;

/// <summary>
/// A text per locale code for every row. The store points the field at the current locale's column when
/// the locale changes, so a read is a plain indexed read. A locale the field has no texts for shows the
/// English ones.
/// </summary>
public sealed class LocalizedTextField : DataField
{
    public const string FallbackLocale = "en";

    private readonly Dictionary<string, string[]> byLocale;
    private readonly int rowCount;
    private string[] current;

    /// <param name="id">The field's id in its table.</param>
    /// <param name="name">The field's name, for messages.</param>
    /// <param name="valuesByLocale">For each locale code, one text per row.</param>
    /// <param name="rowCount">How many rows the table has: every locale must give exactly that many texts.</param>
    public LocalizedTextField(DataId id, string name, IReadOnlyDictionary<string, string[]> valuesByLocale, int rowCount) : base(id, name)
    {
        ArgumentNullException.ThrowIfNull(valuesByLocale);
        this.rowCount = rowCount;
        byLocale = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (locale, texts) in valuesByLocale)
        {
            if (texts.Length != rowCount) throw new ArgumentException($"Field '{name}': locale '{locale}' has {texts.Length} texts for {rowCount} rows");
            byLocale[locale] = texts;
        }
        current = Column(FallbackLocale);
    }

    public override FieldType Type => FieldType.LocalizedText;
    internal override int ValueCount => rowCount;
    public IEnumerable<string> Locales => byLocale.Keys;

    /// <summary>The row's text in the store's current locale.</summary>
    public string Get(int row) => current[row];

    public string Get(int row, string locale) => Column(locale)[row];

    internal void SelectLocale(string locale) => current = Column(locale);

    private string[] Column(string locale) =>
        byLocale.GetValueOrDefault(locale) ?? byLocale.GetValueOrDefault(FallbackLocale) ?? Blank();

    private string[] Blank() => Enumerable.Repeat("", rowCount).ToArray();
}
