/*
 * Checks which text a reader gets as Database.CurrentLocale changes, and how locale rows are
 * found. Rows from the string table and localized fields such as a skin's name are read under the
 * same setting, but differ when the locale has no text.
 */
using Shardcup.Platform.Data;
using Varnel.Shardcup.Database;
using Xunit;

namespace Shardcup.Tests.Database;

public sealed class LocaleTextTests : GameDataEngine
{
    /// <summary>
    /// A null predicate yields the first row, "en". Case and hyphens count, so "EN" finds nothing
    /// and the result is null.
    /// </summary>
    [Theory]
    [InlineData(null, "en")]
    [InlineData("ja", "ja")]
    [InlineData("zhHant", "zhHant")]
    [InlineData("EN", null)]
    [InlineData("zh-Hans", null)]
    [InlineData("", null)]
    public void FindEntity_returns_the_first_row_the_predicate_holds_for_compared_exactly(string? code, string? found)
    {
        var row = Locale.FindEntity(code is null ? null : l => l.f_name == code);
        Assert.Equal(found, row?.f_name);
    }

    [Fact]
    public void Texts_follow_the_current_locale()
    {
        // Fetched once and read under three locales: the text is chosen at each read, not when the
        // row is obtained.
        var start = LocalizeStringGame.GetEntity(16);
        Assert.Equal("en", Database.CurrentLocale);
        Assert.Equal("Play", start.LocalizedValue);
        Assert.Equal("Clay Bowl", Skin.GetEntity(0).f_skinname);

        Database.CurrentLocale = "de";
        Assert.Equal("Spielen", start.LocalizedValue);
        Assert.Equal("Tonschale", Skin.GetEntity(0).f_skinname);

        Database.CurrentLocale = "zhHant";
        Assert.Equal("開始遊戲", start.LocalizedValue);
    }

    [Fact]
    public void A_locale_without_a_text_field_is_an_error_while_localized_fields_show_english()
    {
        Database.CurrentLocale = "fu";
        var e = Assert.Throws<GameDataException>(() => LocalizeStringGame.GetEntity(0).LocalizedValue);
        Assert.Contains("'fu'", e.Message);
        Assert.Equal("Golden Bowl", Skin.GetEntity(2).f_skinname);
    }

    [Fact]
    public void A_replaced_localized_field_reads_in_the_locale_already_chosen()
    {
        Database.CurrentLocale = "fr";
        var old = Skin._f_skinname;
        var texts = new Dictionary<string, string[]> { ["en"] = ["a", "b", "c"], ["fr"] = ["x", "y", "z"] };
        // The id is kept so that Skin finds the new field. Row 1 gives "y" in French; "b" would
        // mean the replacement had started in English.
        Database.ReplaceField(Skin.TableId, new LocalizedTextField(old.Id, old.Name, texts, rowCount: 3));
        Assert.Equal("y", Skin.GetEntity(1).f_skinname);
    }
}
