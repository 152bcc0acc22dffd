/*
 * Checks that writable values survive a trip through SaveChanges and LoadChanges, even when the
 * game data has changed between the two. Most tests write values, save, reload the authored data
 * or an edited version, apply the save and read back through Player and Skin. The rest feed
 * LoadChanges damaged or forged bytes and compare snapshots of the int fields, because a refused
 * save must change nothing. Forge holds the byte layout these tests rely on, so it has to move
 * together with the save format.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Shardcup.Platform.Data;
using Varnel.Shardcup.Database;
using Xunit;

namespace Shardcup.Tests.Database;

public sealed class SavedChangesTests : GameDataEngine
{
    [Fact]
    public void Saved_player_and_skin_values_come_back_into_freshly_loaded_data()
    {
        ChangePlayerAndSkins();
        var saved = Database.SaveChanges();

        // Puts the authored values back; the check for 100 proves that what is read later came
        // from the save.
        Reload(AuthoredAsset());
        Assert.Equal(100, Player.GetEntity(0).f_money);
        Database.LoadChanges(saved);

        AssertChangedValues();
    }

    [Fact]
    public void Saved_values_follow_row_ids_into_data_with_reordered_and_added_rows()
    {
        ChangePlayerAndSkins();
        var saved = Database.SaveChanges();

        var asset = AuthoredAsset();
        var skinRows = TableOf(asset, "Skin")["rows"]!.AsArray();
        // Cloned because a JSON node can have just one parent. With gold moved to the front, index
        // 1 is Tuwan, which serves as the template for the new row.
        var gold = skinRows[2]!.DeepClone();
        skinRows.RemoveAt(2);
        skinRows.Insert(0, gold);
        var newRow = skinRows[1]!.DeepClone();
        newRow["name"] = "Lanwan";
        // A new id makes this a different row to the save; with the cloned id it would clash with
        // Tuwan.
        newRow["id"] = new JsonArray("0000000000000001", "0000000000000002");
        skinRows.Insert(1, newRow);
        Reload(asset);

        Database.LoadChanges(saved);

        Assert.Equal(["Jinwan", "Lanwan", "Tuwan", "Hongwan"], Enumerable.Range(0, Skin.CountEntities).Select(i => Skin.GetEntity(i).f_name));
        // Values go by row id, not position: Jinwan's 1 was saved from row 2 and lands on row 0,
        // and Hongwan's 0 moves from row 1 to row 3.
        Assert.Equal(1, Skin.GetEntity(0).f_state);
        Assert.Equal(0, Skin.GetEntity(1).f_state); // new row keeps its authored value
        Assert.Equal(1, Skin.GetEntity(2).f_state);
        Assert.Equal(0, Skin.GetEntity(3).f_state);
        Assert.Equal(620, Player.GetEntity(0).f_money);
    }

    [Fact]
    public void Values_the_data_no_longer_has_or_no_longer_writes_are_skipped()
    {
        var asset = AuthoredAsset();
        var player = TableOf(asset, "Player");
        // Writable, so the extra field and the table below go into the save; the authored data has
        // neither.
        player["fields"]!.AsArray().Add(JsonNode.Parse("""{ "name": "gems", "id": ["00000000000000aa", "00000000000000bb"], "type": "int", "writable": true }"""));
        asset["tables"]!.AsArray().Add(JsonNode.Parse("""
            { "name": "Extra", "id": ["00000000000000cc", "00000000000000dd"], "kind": "plain",
              "fields": [ { "name": "n", "id": ["01", "02"], "type": "int", "writable": true } ],
              "rows": [ { "name": "r", "id": ["03", "04"], "values": { "n": 9 } } ] }
            """));
        Reload(asset);
        Player.GetEntity(0).f_money = 55;
        var saved = Database.SaveChanges();

        var readOnlyMoney = AuthoredAsset();
        // A field without "writable" is read-only, so the saved 55 must be passed over and the
        // authored 100 stay.
        FieldOf(TableOf(readOnlyMoney, "Player"), "money").AsObject().Remove("writable");
        Reload(readOnlyMoney);
        Database.LoadChanges(saved);
        Assert.Equal(100, Player.GetEntity(0).f_money);

        Reload(AuthoredAsset());
        Database.LoadChanges(saved);
        Assert.Equal(55, Player.GetEntity(0).f_money);
    }

    /// <summary>
    /// Each name picks what the data has extra at save time and lacks at load time.
    /// </summary>
    public static TheoryData<string> Dropped => new() { "table", "field", "row" };

    /// <summary>A save made while the data had one table, field or row more, ahead of the player's and skins' values.</summary>
    [Theory]
    [MemberData(nameof(Dropped))]
    public void Values_after_one_the_data_no_longer_has_still_come_back(string dropped)
    {
        var asset = AuthoredAsset();
        switch (dropped)
        {
            case "table":
                // Inserted first, so its values precede the others. The reader must step over
                // exactly the unknown part to find what follows.
                asset["tables"]!.AsArray().Insert(0, JsonNode.Parse("""
                    { "name": "Extra", "id": ["00000000000000cc", "00000000000000dd"], "kind": "plain",
                      "fields": [ { "name": "n", "id": ["01", "02"], "type": "int", "writable": true } ],
                      "rows": [ { "name": "r", "id": ["03", "04"], "values": { "n": 9 } } ] }
                    """));
                break;
            case "field":
                TableOf(asset, "Player")["fields"]!.AsArray().Insert(0, JsonNode.Parse("""{ "name": "gems", "id": ["00000000000000aa", "00000000000000bb"], "type": "int", "writable": true }"""));
                break;
            default:
                // The extra row goes in front and shifts the authored skins from rows 0 to 2 to
                // rows 1 to 3.
                var skinRows = TableOf(asset, "Skin")["rows"]!.AsArray();
                var extra = skinRows[0]!.DeepClone();
                extra["name"] = "Lanwan";
                extra["id"] = new JsonArray("0000000000000001", "0000000000000002");
                skinRows.Insert(0, extra);
                break;
        }
        Reload(asset);
        var player = Player.GetEntity(0);
        player.f_money = 620; player.f_vit = 7; player.f_advnum = 2;
        var skins = dropped == "row" ? 1 : 0; // the skins' row numbers while the extra row is there
        player.f_skinindex = skins + 1;
        Skin.GetEntity(skins).f_state = 1;
        Skin.GetEntity(skins + 1).f_state = 0;
        Skin.GetEntity(skins + 2).f_state = 1;
        var saved = Database.SaveChanges();

        Reload(AuthoredAsset());
        Database.LoadChanges(saved);

        Assert.Equal((620, 7, 2), (Player.GetEntity(0).f_money, Player.GetEntity(0).f_vit, Player.GetEntity(0).f_advnum));
        Assert.Equal([1, 0, 1], Enumerable.Range(0, 3).Select(i => Skin.GetEntity(i).f_state));
    }

    [Fact]
    public void Damaged_saves_throw_FormatException_and_change_nothing()
    {
        ChangePlayerAndSkins();
        var good = Database.SaveChanges();
        // Moves the live values away from the saved 620 and 1, so that even a partly applied save
        // would show in the snapshot.
        Player.GetEntity(0).f_money = 5;
        Skin.GetEntity(0).f_state = 0;
        var before = Snapshot();
        // A fixed seed repeats the same damage on each run. Damaged draws from it lazily and the
        // loop below continues the sequence, so reordering the draws changes the cases.
        var random = new Random(20261223);

        foreach (var damaged in Damaged(good, random))
        {
            Assert.Throws<FormatException>(() => Database.LoadChanges(damaged));
            Assert.Equal(before, Snapshot());
        }

        // intact checksums over nonsense: whatever the reader makes of it, it throws FormatException or matches nothing
        for (var i = 0; i < 300; i++)
        {
            var payload = new byte[random.Next(0, 120)];
            random.NextBytes(payload);
            // For about half of the payloads that are long enough, the leading number becomes 0 to
            // 3, since a fully random one would nearly always be huge and stop the reader early.
            if (payload.Length >= 4 && random.Next(2) == 0) BitConverter.TryWriteBytes(payload, (uint)random.Next(0, 4));
            var e = Record.Exception(() => Database.LoadChanges(Forge(payload)));
            Assert.True(e is null or FormatException, e?.ToString());
            Assert.Equal(before, Snapshot());
        }
    }

    [Fact]
    public void A_save_whose_values_run_past_its_counts_applies_none_of_them()
    {
        Player.GetEntity(0).f_money = 31;
        // Strips the 12-byte header and the 32-byte checksum, leaving the payload.
        var payload = Database.SaveChanges()[12..^32];
        Player.GetEntity(0).f_money = 0;
        var before = Snapshot();

        byte[] trailing = [.. payload, 1, 2, 3];
        var overCounted = (byte[])payload.Clone();
        // Raises the payload's leading count by one without adding data. Forge then computes a
        // matching checksum, so the refusal has to come from reading the payload itself.
        overCounted[0]++;
        foreach (var bad in new[] { trailing, overCounted })
        {
            Assert.Throws<FormatException>(() => Database.LoadChanges(Forge(bad)));
            Assert.Equal(before, Snapshot());
        }

        // the same payload under a proper checksum is a good save: the forging above is faithful
        Database.LoadChanges(Forge(payload));
        Assert.Equal(31, Player.GetEntity(0).f_money);
    }

    private static IEnumerable<byte[]> Damaged(byte[] good, Random random)
    {
        yield return [];
        yield return new byte[good.Length];
        // Every proper prefix, from no bytes up to one byte short.
        for (var length = 0; length < good.Length; length++) yield return good[..length];
        yield return [.. good, 0];
        // Flips each bit of the save in turn, on a new copy so damage does not add up. Bit 13, for
        // example, is byte 1 with mask 32.
        for (var bit = 0; bit < good.Length * 8; bit++)
        {
            var flipped = (byte[])good.Clone();
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            yield return flipped;
        }
        for (var i = 0; i < 200; i++)
        {
            var zeroed = (byte[])good.Clone();
            var start = random.Next(good.Length);
            // The upper bound of Next is exclusive, so the + 1 lets the cleared stretch reach the
            // last byte.
            Array.Clear(zeroed, start, random.Next(1, good.Length - start + 1));
            // Clearing bytes that were already zero leaves a good save, which would load without
            // throwing, so such a copy is left out.
            if (!zeroed.AsSpan().SequenceEqual(good)) yield return zeroed;
            var noise = new byte[random.Next(0, good.Length * 2)];
            random.NextBytes(noise);
            yield return noise;
        }
    }

    /// <summary>
    /// Wraps a payload as a save: a four-byte tag, a 16-bit 1 at offset 4, the payload length at
    /// offset 8, the payload from 12, then the checksum. Bytes 6 and 7 stay zero.
    /// </summary>
    private static byte[] Forge(byte[] payload)
    {
        var bytes = new byte[12 + payload.Length + 32];
        "SCGD"u8.CopyTo(bytes);
        BitConverter.TryWriteBytes(bytes.AsSpan(4), (ushort)1);
        BitConverter.TryWriteBytes(bytes.AsSpan(8), (uint)payload.Length);
        payload.CopyTo(bytes, 12);
        // Comes last because the hash covers the header as well as the payload.
        SHA256.HashData(bytes.AsSpan(0, 12 + payload.Length), bytes.AsSpan(12 + payload.Length));
        return bytes;
    }

    /// <summary>
    /// The skin states alternate 1, 0, 1, so values shifted by one row would be noticed.
    /// AssertChangedValues expects these same numbers.
    /// </summary>
    private void ChangePlayerAndSkins()
    {
        var player = Player.GetEntity(0);
        player.f_money = 620;
        player.f_vit = 7;
        player.f_advnum = 2;
        player.f_skinindex = 1;
        Skin.GetEntity(0).f_state = 1;
        Skin.GetEntity(1).f_state = 0;
        Skin.GetEntity(2).f_state = 1;
    }

    private static void AssertChangedValues()
    {
        var player = Player.GetEntity(0);
        Assert.Equal((620, 7, 2, 1), (player.f_money, player.f_vit, player.f_advnum, player.f_skinindex));
        Assert.Equal([1, 0, 1], Enumerable.Range(0, 3).Select(i => Skin.GetEntity(i).f_state));
    }

    /// <summary>
    /// Lists int values in table, field and row order. Two snapshots are comparable only while the
    /// tables stay the same, so no reload may come between them.
    /// </summary>
    private List<int> Snapshot() =>
        Database.Tables.SelectMany(t => t.Fields.OfType<IntField>().SelectMany(f => Enumerable.Range(0, t.RowCount).Select(f.Get))).ToList();
}
