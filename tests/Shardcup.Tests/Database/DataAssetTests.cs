/*
 * Checks how game data is read from JSON bytes and how row, field and table ids are written as
 * text. Small assets are assembled from JSON fragments, handed to the inherited Database.Load, and
 * judged by the resulting exception or by the values read back. A rejected asset must leave the
 * authored data from the base class in place, so the failure test looks at the old Player table
 * after the throw.
 */
using System.Text;
using Shardcup.Platform;
using Shardcup.Platform.Data;
using Varnel.Shardcup.Database;
using Xunit;

namespace Shardcup.Tests.Database;

public sealed class DataAssetTests : GameDataEngine
{
    private const string Field = """{ "name": "n", "id": ["01", "02"], "type": "int" }""";
    private const string Row = """{ "name": "r", "id": ["03", "04"], "values": { "n": 1 } }""";

    private static string Asset(string tables, int version = 1) =>
        $$"""{ "format": "shardcup-gamedata", "version": {{version}}, "tables": [ {{tables}} ] }""";

    /// <summary>
    /// The defaults make a valid table, so a case that overrides one argument has one cause of
    /// failure. Arguments are raw JSON text; the default row's "n" must match a field name in
    /// fields.
    /// </summary>
    private static string Table(string fields = Field, string rows = Row, string kind = "plain", string id = """["0a", "0b"]""") =>
        $$"""{ "name": "T", "id": {{id}}, "kind": "{{kind}}", "fields": [ {{fields}} ], "rows": [ {{rows}} ] }""";

    /// <summary>
    /// Pairs an asset with text its error must contain. Examples: 3000000000 is over the int
    /// maximum of 2147483647, and a half longer than sixteen digits is refused though its value is
    /// just 10.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { Asset(Table())[..40], "not valid JSON" },
        { Asset(Table(), version: 2), "top level: \"version\" must be 1" },
        { Asset(Table(kind: "tree")), "tables[0] > \"T\": unknown kind" },
        { Asset(Table(id: """["0a"]""")), "tables[0] > \"T\": \"id\" must be two hexadecimal halves" },
        { Asset(Table(id: """["00000000000000000a", "0b"]""")), "\"id\" must be two hexadecimal halves" },
        { Asset(Table() + ", " + Table()), "tables[1]: a second table has id" },
        { Asset(Table(fields: """{ "name": "n", "id": ["01", "02"], "type": "long" }""")), "fields[0]: field \"n\" has unknown type \"long\"" },
        { Asset(Table(fields: Field + ", " + Field)), "two fields with id" },
        { Asset(Table(fields: """{ "name": "t", "id": ["01", "02"], "type": "text", "writable": true }""")), "only int fields can be writable" },
        { Asset(Table(kind: "localization")), "a localization table holds only text fields" },
        { Asset(Table(rows: Row + ", " + Row)), "two rows with id 0000000000000003-0000000000000004" },
        { Asset(Table(rows: """{ "name": "r", "id": ["03", "04"], "values": { "n": 3000000000 } }""")), "rows[0] \"r\" > n: must be a whole number" },
        { Asset(Table(rows: """{ "name": "r", "id": ["03", "04"], "values": { "n": "1" } }""")), "rows[0] \"r\" > n: must be a whole number" },
        { Asset(Table(rows: """{ "name": "r", "id": ["03", "04"], "values": { "m": 1 } }""")), "rows[0] \"r\": value for unknown field \"m\"" },
        { Asset(Table(rows: """{ "id": ["03", "04"] }""")), "rows[0]: \"name\" must be a string" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_data_names_the_file_and_the_place_and_leaves_the_store_as_it_was(string json, string where)
    {
        // Taken before the load, because a successful load would mark this table deleted.
        var table = Player.MetaDefault;
        var e = Assert.Throws<ContentException>(() => Database.Load(Encoding.UTF8.GetBytes(json), "bad.data.json"));
        Assert.Contains("bad.data.json", e.Message);
        Assert.Contains(where, e.Message);
        Assert.False(table.IsDeleted);
        Assert.Equal(100, Player.GetEntity(0).f_money);
    }

    [Fact]
    public void Data_saved_with_a_byte_order_mark_and_values_left_out_loads()
    {
        // The row has no "values" at all, so both fields must fall back to a default.
        var json = Asset(Table(fields: Field + """, { "name": "s", "id": ["05", "06"], "type": "sprite" }""", rows: """{ "name": "r", "id": ["03", "04"] }"""));
        Database.Load([.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(json)], "bom.data.json");
        // This load replaced the authored tables, so the test table is fetched by id; "0a" and
        // "0b" are read as hexadecimal.
        var table = Database.GetTable(new DataId(0x0a, 0x0b));
        Assert.Equal(0, table.GetField<IntField>(new DataId(1, 2)).Get(0));
        Assert.Equal("", table.GetField<SpriteField>(new DataId(5, 6)).GetAddress(0));
    }

    /// <summary>
    /// Short halves are padded when printed: 0xff becomes 00000000000000ff, sixteen digits.
    /// </summary>
    [Theory]
    [InlineData("4a9d57a85627ca0c-803d72b82af475a9", 0x4a9d57a85627ca0cUL, 0x803d72b82af475a9UL)]
    [InlineData("00000000000000ff-0000000000000001", 0xffUL, 1UL)]
    public void Ids_print_and_parse_as_two_hex_halves(string text, ulong first, ulong second)
    {
        var id = new DataId(first, second);
        Assert.Equal(text, id.ToString());
        Assert.Equal(id, DataId.Parse(text));
        Assert.Equal(id, DataId.Parse(id.FirstHex, id.SecondHex));
    }

    /// <summary>
    /// In order: no separator, an empty second half, a 0x prefix, seventeen digits in one half, and
    /// a sign.
    /// </summary>
    [Theory]
    [InlineData("4a9d57a85627ca0c803d72b82af475a9")]
    [InlineData("4a9d57a85627ca0c-")]
    [InlineData("0x4a9d-1")]
    [InlineData("4a9d57a85627ca0c1-1")]
    [InlineData("+1-1")]
    public void Malformed_ids_do_not_parse(string text) => Assert.False(DataId.TryParse(text, out _));
}
