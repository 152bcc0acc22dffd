/*
 * Reads the authored tables and checks what the game's code depends on: texts for each locale, one
 * skin in use, picture addresses, vitality ranges and the set of writable fields. Rows are looked
 * up by index, so reordering them can break a test as surely as changing a value.
 */
using Shardcup.Platform.Data;
using Varnel.Shardcup.Database;
using Xunit;

namespace Shardcup.Tests.Database;

/// <summary>What the game's code relies on in the authored game data.</summary>
public sealed class AuthoredDataTests : GameDataEngine
{
    private IEnumerable<string> LocaleCodes => Locale.MetaDefault.Rows.Cast<Locale>().Select(l => l.f_name);

    [Fact]
    public void Every_locale_has_a_text_of_every_ui_row_and_of_every_skin_name()
    {
        Assert.Contains("en", LocaleCodes);
        // Both sides are sorted and must match exactly, so a new locale needs its own text column
        // and a column needs its locale.
        Assert.Equal(LocaleCodes.Order(), LocalizeStringGame.MetaDefault.Fields.Select(f => f.Name).Order());
        Assert.True(LocalizeStringGame.MetaDefault.RowCount >= 22);
        foreach (var code in LocaleCodes)
        {
            // LocalizedValue takes no locale and follows this setting, while the skin names below
            // are given the code directly.
            Database.CurrentLocale = code;
            for (var row = 0; row < 22; row++)
                Assert.False(string.IsNullOrWhiteSpace(LocalizeStringGame.GetEntity(row).LocalizedValue), $"row {row} in {code}");
            for (var skin = 0; skin < Skin.CountEntities; skin++)
                Assert.False(string.IsNullOrWhiteSpace(Skin._f_skinname.Get(skin, code)), $"skin {skin} in {code}");
        }
    }

    [Fact]
    public void Only_the_history_text_uses_backslash_line_breaks()
    {
        // the history panel turns a backslash and the character after it into a line break
        foreach (var code in LocaleCodes)
            for (var row = 0; row < LocalizeStringGame.MetaDefault.RowCount; row++)
            {
                var text = LocalizeStringGame.MetaDefault.GetTextField(code).Get(row);
                // Needs text first, then at least one typed backslash and n: a\nb passes, but \nb
                // and a\tb fail.
                if (row == 9) Assert.Matches(@"^[^\\]+(\\n[^\\]*)+$", text);
                else Assert.DoesNotContain('\\', text);
            }
    }

    [Fact]
    public void Exactly_one_skin_is_in_use_and_it_is_the_players()
    {
        // State 0 marks the skin in use. The player's row stores the same choice as an index, so
        // the two must be changed together.
        var inUse = Enumerable.Range(0, Skin.CountEntities).Where(i => Skin.GetEntity(i).f_state == 0).ToList();
        Assert.Equal([Player.GetEntity(0).f_skinindex], inUse);
        Assert.Equal([0, 1, 2], Enumerable.Range(0, Skin.CountEntities).Select(i => Skin.GetEntity(i).f_type).Distinct().Order());
        Assert.All(Enumerable.Range(0, Skin.CountEntities).Select(Skin.GetEntity).Where(s => s.f_type == 0), s => Assert.NotEqual(-1, s.f_state));
        Assert.All(Enumerable.Range(0, Skin.CountEntities).Select(Skin.GetEntity), s => Assert.True(s.f_money > 0 && s.f_award > 0));
    }

    [Fact]
    public void Skins_name_their_pictures_in_the_main_atlas()
    {
        Assert.Equal(["Tuwan", "Hongwan", "Jinwan"], Enumerable.Range(0, Skin.CountEntities).Select(i => Skin.GetEntity(i).f_name));
        // The third address says Jingwan2 although the name is Jinwan, so an address can't be
        // built from the name.
        Assert.Equal(["Main.atlas[Tuwan2]", "Main.atlas[Hongwan2]", "Main.atlas[Jingwan2]"],
            Enumerable.Range(0, Skin.CountEntities).Select(i => Skin._f_skin.GetAddress(i)));
    }

    [Fact]
    public void Vitality_tuning_lets_a_new_player_play_and_refill()
    {
        var vitality = Vitality.GetEntity(0);
        // With the last check, this keeps 1 <= f_number <= f_vit <= f_initial for the player's
        // first row.
        Assert.InRange(vitality.f_number, 1, vitality.f_initial);
        Assert.True(vitality.f_tvnumber > 0);
        Assert.InRange(vitality.f_compulsorytv, 0f, 1f);
        Assert.InRange(Player.GetEntity(0).f_vit, vitality.f_number, vitality.f_initial);
    }

    [Fact]
    public void What_the_player_changes_is_writable_and_nothing_else_is()
    {
        var writable = Database.Tables.SelectMany(t => t.Fields.OfType<IntField>().Where(f => f.IsWritable).Select(f => $"{t.Name}.{f.Name}"));
        // The list is exact, so it fails both when another int field becomes writable and when one
        // of these stops being so.
        Assert.Equal(["Player.advnum", "Player.money", "Player.skinindex", "Player.vit", "Skin.state"], writable.Order());
    }
}
