/*
 * Turns the bytes of the data asset into built tables. Read parses the JSON and hands the root to
 * a Reader, which walks it table by table and keeps a stack of the places it has entered, for
 * error messages. For each table it collects the field definitions and row keys, creates the table
 * with its rows, fills one column per field, and only then adds the fields, since a field must
 * match the row count when it is bound. The first problem throws, so the caller gets the full list
 * of tables or none.
 */
using System.Text.Json;

namespace Shardcup.Platform.Data;

/// <summary>
/// Reads the data asset, a JSON file written by hand:
/// <code>
/// { "format": "shardcup-gamedata", "version": 1,
///   "tables": [ { "name": "Player", "id": ["4a9d57a85627ca0c", "803d72b82af475a9"], "kind": "plain",
///                 "fields": [ { "name": "money", "id": [..], "type": "int", "writable": true } ],
///                 "rows": [ { "name": "Player", "id": [..], "values": { "money": 100 } } ] } ] }
/// </code>
/// Kinds: plain, nested, localization. Types: int, float, text, rowName (the row's name; no value),
/// localizedText (an object of locale code to text), sprite (an asset address, "" for none). A value left
/// out is 0 or empty. Every error names the file and the place in it.
/// </summary>
internal static class GameDataAsset
{
    public const string Format = "shardcup-gamedata";
    public const int Version = 1;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];
    /// <summary>
    /// Comments and trailing commas are not standard JSON but are accepted here, as people edit the
    /// file.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static List<DataTable> Read(GameDatabase database, ReadOnlySpan<byte> bytes, string file, IReadOnlyDictionary<DataId, RowFactory> factories)
    {
        // editors on some systems start UTF-8 files with a byte order mark, which the JSON reader refuses
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        JsonDocument document;
        // The document goes on reading from the memory it was given, and a span cannot be kept
        // that long, so it gets a copy.
        try { document = JsonDocument.Parse(bytes.ToArray(), Options); }
        catch (JsonException e) { throw new ContentException($"Game data {file} is not valid JSON: {e.Message}"); }
        // Elements are valid only until the document is disposed, so ReadRoot must have copied
        // what it needs into the tables before it returns.
        using (document)
        {
            // Created outside the try, so the handlers can ask where reading stopped. Entries are
            // not popped when an exception passes, which leaves the failing place on the stack.
            var reader = new Reader(file);
            // The ArgumentException cases come from the table classes, such as two rows or two
            // fields with one id. A row factory that returns a row for another table or id ends in
            // the InvalidOperationException handler.
            try { return reader.ReadRoot(database, document.RootElement, factories); }
            catch (ArgumentException e) { throw new ContentException($"Game data {file}, {reader.Where}: {e.Message}"); }
            // text that is not valid UTF-8 only shows when a string is read
            catch (InvalidOperationException e) { throw new ContentException($"Game data {file}, {reader.Where}: {e.Message}"); }
        }
    }

    private sealed class Reader(string file)
    {
        /// <summary>
        /// Each step down pushes an entry and pops it when done; a push without its pop would make
        /// later errors name the wrong place.
        /// </summary>
        private readonly Stack<string> path = new();

        /// <summary>
        /// A stack lists its newest entry first, so it is reversed to read from the outside in:
        /// tables[0] &gt; "Player" &gt; fields[1].
        /// </summary>
        public string Where => path.Count == 0 ? "top level" : string.Join(" > ", path.Reverse());

        public List<DataTable> ReadRoot(GameDatabase database, JsonElement root, IReadOnlyDictionary<DataId, RowFactory> factories)
        {
            Expect(root, JsonValueKind.Object, "the file");
            if (String(root, "format") != Format) Fail($"\"format\" must be \"{Format}\"");
            if (!Property(root, "version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var v) || v != Version)
                Fail($"\"version\" must be {Version}");
            var tables = new List<DataTable>();
            var ids = new HashSet<DataId>();
            var i = 0;
            foreach (var element in Array(root, "tables"))
            {
                path.Push($"tables[{i++}]");
                var table = ReadTable(database, element, factories);
                // Row and field ids are checked within their table, but table ids can only be
                // compared here, across the file.
                if (!ids.Add(table.Id)) Fail($"a second table has id {table.Id}");
                tables.Add(table);
                path.Pop();
            }
            return tables;
        }

        private DataTable ReadTable(GameDatabase database, JsonElement element, IReadOnlyDictionary<DataId, RowFactory> factories)
        {
            Expect(element, JsonValueKind.Object, "a table");
            var name = String(element, "name");
            path.Push($"\"{name}\"");
            var id = Id(element);
            var kind = String(element, "kind") switch
            {
                "plain" => TableKind.Plain,
                "nested" => TableKind.Nested,
                "localization" => TableKind.Localization,
                var other => Fail<TableKind>($"unknown kind \"{other}\" (plain, nested or localization)"),
            };
            // Definitions wait here until the values are read, because a field takes its complete
            // array when it is made.
            var specs = new List<(DataId Id, string Name, FieldType Type, bool Writable)>();
            var f = 0;
            foreach (var field in Array(element, "fields"))
            {
                path.Push($"fields[{f++}]");
                specs.Add(ReadFieldSpec(field, kind));
                path.Pop();
            }

            // Kept as a list because the rows are walked twice, for keys and then for values, and
            // their count sizes the columns.
            var rowElements = Array(element, "rows").ToList();
            var keys = new List<(DataId, string)>();
            for (var r = 0; r < rowElements.Count; r++)
            {
                path.Push($"rows[{r}]");
                Expect(rowElements[r], JsonValueKind.Object, "a row");
                keys.Add((Id(rowElements[r]), String(rowElements[r], "name")));
                path.Pop();
            }
            // With no factory registered for this id the lookup gives null, and the table makes
            // untyped rows.
            var table = new DataTable(database, id, name, kind, keys, factories.GetValueOrDefault(id));

            // Columns run parallel to specs: values[s] belongs to specs[s]. With 3 rows, an int
            // field starts as { 0, 0, 0 }, and these zeros remain where a row gives no value.
            var values = specs.Select(s => NewColumn(s.Type, rowElements.Count)).ToArray();
            for (var r = 0; r < rowElements.Count; r++)
            {
                path.Push($"rows[{r}] \"{table.RowNameAt(r)}\"");
                ReadValues(rowElements[r], specs, values, r, rowElements.Count);
                path.Pop();
            }
            for (var s = 0; s < specs.Count; s++)
            {
                path.Push($"field \"{specs[s].Name}\"");
                // AddField refuses a second field with the same id or name, so duplicate
                // definitions are reported here and not while they are read.
                table.AddField(MakeField(specs[s], values[s], rowElements.Count));
                path.Pop();
            }
            path.Pop();
            return table;
        }

        private (DataId, string, FieldType, bool) ReadFieldSpec(JsonElement element, TableKind kind)
        {
            Expect(element, JsonValueKind.Object, "a field");
            var name = String(element, "name");
            if (name.Length == 0) Fail("a field needs a name");
            var type = String(element, "type") switch
            {
                "int" => FieldType.Int,
                "float" => FieldType.Float,
                "text" => FieldType.Text,
                "rowName" => FieldType.RowName,
                "localizedText" => FieldType.LocalizedText,
                "sprite" => FieldType.Sprite,
                var other => Fail<FieldType>($"field \"{name}\" has unknown type \"{other}\" (int, float, text, rowName, localizedText or sprite)"),
            };
            var writable = false;
            if (Property(element, "writable", out var w))
            {
                if (w.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Fail($"\"writable\" of field \"{name}\" must be true or false");
                writable = w.GetBoolean();
                // Writability is passed on only to IntField, so the flag on another type is
                // refused instead of being silently lost.
                if (writable && type != FieldType.Int) Fail($"field \"{name}\": only int fields can be writable");
            }
            // AddField enforces this too, but failing here names the place in the fields list.
            if (kind == TableKind.Localization && type != FieldType.Text) Fail($"field \"{name}\": a localization table holds only text fields, one per locale code");
            return (Id(element), name, type, writable);
        }

        private void ReadValues(JsonElement row, List<(DataId Id, string Name, FieldType Type, bool Writable)> specs, object[] columns, int r, int rows)
        {
            // A row without values keeps the defaults its columns were created with.
            if (!Property(row, "values", out var values)) return;
            Expect(values, JsonValueKind.Object, "\"values\"");
            foreach (var value in values.EnumerateObject())
            {
                // Values are matched to fields by exact name, so their order in the file does not
                // matter and a misspelt or differently cased name is an error.
                var s = specs.FindIndex(x => x.Name == value.Name);
                if (s < 0) Fail($"value for unknown field \"{value.Name}\"");
                var v = value.Value;
                path.Push(value.Name);
                switch (specs[s].Type)
                {
                    case FieldType.Int:
                        // Fail always throws, but the compiler cannot know that, so the else is
                        // needed for i to count as assigned. 100 is stored as it is, while
                        // 2147483648 is one too large and fails.
                        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) Fail("must be a whole number from -2147483648 to 2147483647");
                        else ((int[])columns[s])[r] = i;
                        break;
                    case FieldType.Float:
                        // A number such as 1e39 is beyond the range of float and can come back as
                        // infinity, which IsFinite turns away.
                        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var x) || !float.IsFinite(x)) Fail("must be a number");
                        else ((float[])columns[s])[r] = x;
                        break;
                    case FieldType.Text or FieldType.Sprite:
                        Expect(v, JsonValueKind.String, "a string");
                        ((string[])columns[s])[r] = v.GetString()!;
                        break;
                    case FieldType.LocalizedText:
                        Expect(v, JsonValueKind.Object, "an object of locale code to text");
                        var byLocale = (Dictionary<string, string[]>)columns[s];
                        foreach (var text in v.EnumerateObject())
                        {
                            Expect(text.Value, JsonValueKind.String, $"the \"{text.Name}\" text");
                            // A locale's column is made when its first text appears, with null for
                            // the other rows. If "de" first occurs in the last of 3 rows, the
                            // column is { null, null, text }. The nulls tell FillGaps what is
                            // missing, while a text given as "" stays empty.
                            if (!byLocale.TryGetValue(text.Name, out var column))
                                byLocale[text.Name] = column = new string[rows];
                            column[r] = text.Value.GetString()!;
                        }
                        break;
                    case FieldType.RowName:
                        Fail("a rowName field takes the row's name and has no value of its own");
                        break;
                }
                path.Pop();
            }
        }

        /// <summary>
        /// The type chosen here must match the casts in ReadValues and MakeField. Text columns are
        /// filled with "" because a new string array would hold nulls. A rowName field has no
        /// values, and its dummy object only keeps the columns aligned with specs.
        /// </summary>
        private static object NewColumn(FieldType type, int rows) => type switch
        {
            FieldType.Int => new int[rows],
            FieldType.Float => new float[rows],
            FieldType.Text or FieldType.Sprite => Enumerable.Repeat("", rows).ToArray(),
            FieldType.LocalizedText => new Dictionary<string, string[]>(StringComparer.Ordinal),
            _ => new object(),
        };

        private static DataField MakeField((DataId Id, string Name, FieldType Type, bool Writable) spec, object column, int rows) => spec.Type switch
        {
            FieldType.Int => new IntField(spec.Id, spec.Name, (int[])column, spec.Writable),
            FieldType.Float => new FloatField(spec.Id, spec.Name, (float[])column),
            FieldType.Text => new TextField(spec.Id, spec.Name, (string[])column),
            FieldType.Sprite => new SpriteField(spec.Id, spec.Name, (string[])column),
            FieldType.RowName => new RowNameField(spec.Id, spec.Name),
            _ => new LocalizedTextField(spec.Id, spec.Name, FillGaps((Dictionary<string, string[]>)column), rows),
        };

        /// <summary>A row without a text for some locale shows its English text there.</summary>
        private static Dictionary<string, string[]> FillGaps(Dictionary<string, string[]> byLocale)
        {
            // Null when no row has a text in the fallback locale; gaps then become "". A gap in
            // the English column itself also becomes "", and the order in which columns are
            // visited does not change the result. Only array elements are written, so the
            // dictionary can be enumerated meanwhile.
            var english = byLocale.GetValueOrDefault(LocalizedTextField.FallbackLocale);
            foreach (var column in byLocale.Values)
                for (var r = 0; r < column.Length; r++)
                    column[r] ??= english?[r] ?? "";
            return byLocale;
        }

        private DataId Id(JsonElement element)
        {
            // The tests run from left to right, so the length is known to be 2 before the halves
            // are indexed. Short halves are allowed: "ff" is read as 255.
            if (!Property(element, "id", out var id) || id.ValueKind != JsonValueKind.Array || id.GetArrayLength() != 2
                || id[0].ValueKind != JsonValueKind.String || id[1].ValueKind != JsonValueKind.String
                || !DataId.TryParse(id[0].GetString(), id[1].GetString(), out var parsed))
                return Fail<DataId>("\"id\" must be two hexadecimal halves of up to 16 digits, [\"4a9d57a85627ca0c\", \"803d72b82af475a9\"]");
            return parsed;
        }

        private string String(JsonElement element, string name)
        {
            if (!Property(element, name, out var value) || value.ValueKind != JsonValueKind.String) Fail($"\"{name}\" must be a string");
            return value.GetString()!;
        }

        private IEnumerable<JsonElement> Array(JsonElement element, string name)
        {
            // A missing list counts as empty, so a table may leave out its fields or rows, but a
            // property that is present with another kind, null included, is an error.
            if (!Property(element, name, out var value)) return [];
            Expect(value, JsonValueKind.Array, $"\"{name}\"");
            return value.EnumerateArray();
        }

        /// <summary>
        /// The lookup throws when the element is not an object, so callers check that with Expect
        /// first.
        /// </summary>
        private static bool Property(JsonElement element, string name, out JsonElement value) => element.TryGetProperty(name, out value);

        private void Expect(JsonElement element, JsonValueKind kind, string what)
        {
            if (element.ValueKind != kind) Fail($"{what} must be a JSON {kind.ToString().ToLowerInvariant()}, not {element.ValueKind.ToString().ToLowerInvariant()}");
        }

        private void Fail(string problem) => throw new ContentException($"Game data {file}, {Where}: {problem}");

        /// <summary>
        /// Lets a failure stand where a value is required, as in a switch arm; the return is never
        /// reached.
        /// </summary>
        private T Fail<T>(string problem) { Fail(problem); return default!; }
    }
}
