/*
 * Checks that SettingsStore keeps typed values across a save and load, falls back when its file
 * can't be read, and is written when the engine quits. Values are read back through a fresh store
 * on the same path, so they can come only from disk.
 */
using Shardcup.Platform;
using Shardcup.Tests.Support;

namespace Shardcup.Tests.Core;

public class SettingsStoreTests
{
    [Fact]
    public void Values_round_trip_through_the_file_by_type()
    {
        var dir = TestTemp.NewDir("tmp-");
        var path = Path.Combine(dir, "Settings.json");
        var store = new SettingsStore(path);
        store.SetInt("VT", 3);
        store.SetFloat("f", 0.25f);
        store.SetString("DateTime", "2026-03-10T08:00:00");
        store.Save();

        var again = new SettingsStore(path);
        again.Load();
        Assert.Equal(3, again.GetInt("VT"));
        Assert.Equal(0.25f, again.GetFloat("f"));
        Assert.Equal("2026-03-10T08:00:00", again.GetString("DateTime"));
        Assert.Equal(7, again.GetInt("DateTime", 7)); // a text key read as int gives the default
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("\0\0\0\0")]
    public void An_unreadable_file_means_defaults_or_the_previous_good_copy(string garbage)
    {
        using var t = new TestEngine();
        var path = Path.Combine(t.DataDir, "S.json");
        var store = new SettingsStore(path);
        store.SetInt("IsGuidance", 1);
        store.Save();
        store.SetInt("IsGuidance", 1);
        store.Save(); // now a backup exists too
        File.WriteAllText(path, garbage);

        var again = new SettingsStore(path);
        again.Load();
        // The main file is garbage by now, so this 1 comes from the backup; the log must name the
        // damaged path.
        Assert.Equal(1, again.GetInt("IsGuidance"));
        Assert.Contains(t.LogLines, l => l.Contains(path));

        File.WriteAllText(SafeFile.BackupPath(path), garbage);
        var third = new SettingsStore(path);
        third.Load();
        // With both copies damaged, Load gives an empty store rather than throwing.
        Assert.False(third.HasKey("IsGuidance"));
    }

    [Fact]
    public void Quit_saves_the_store()
    {
        using var t = new TestEngine();
        t.Engine.Settings.SetInt("PrivacyInfo", 1);
        // Save is not called here, so the value reaches the file only through Quit.
        t.Engine.Quit();
        var again = new SettingsStore(Path.Combine(t.DataDir, "Settings.json"));
        again.Load();
        Assert.Equal(1, again.GetInt("PrivacyInfo"));
    }
}
