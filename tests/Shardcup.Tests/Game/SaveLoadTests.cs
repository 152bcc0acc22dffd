/*
 * Plays whole runs over one data folder to check what is saved and what a later run loads. A run
 * changes the Player and Skin tables and quits, which saves; then a second GameRun on the same
 * DataDir loads that folder, and the tables are read again. Between the two runs a test may
 * damage, alter or delete "Save.dat" or its backup. The tables are reached through static calls
 * and show the run started last, so they must be read after that run has started.
 */
using Shardcup.Platform;
using Shardcup.Platform.Data;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Ads;

namespace Shardcup.Tests.Game;

public class SaveLoadTests
{
    [Fact]
    public void First_start_uses_the_authored_values_and_quit_writes_the_save()
    {
        var run = new GameRun();
        Assert.True(run.Started);
        // Starting alone writes nothing; the file must come from the quit below.
        Assert.False(File.Exists(run.SavePath));
        Assert.Equal(100, Player.GetEntity(0).f_money);
        run.Step(5);
        run.Quit();
        Assert.True(File.Exists(run.SavePath));
    }

    [Fact]
    public void A_restart_loads_money_vitality_skins_and_adverts()
    {
        var run = new GameRun();
        var player = Player.GetEntity(0);
        // The index and the states have to agree: index 1 goes with state 0 (in use) on skin 1.
        // Otherwise loading would reset the skins and the comparison below would fail. The third
        // skin keeps its authored -1.
        player.f_money = 777; player.f_vit = 3; player.f_advnum = 2; player.f_skinindex = 1;
        Skin.GetEntity(0).f_state = 1; Skin.GetEntity(1).f_state = 0;
        run.Quit();

        using var again = new GameRun(run.DataDir);
        var p = Player.GetEntity(0);
        Assert.Equal((777, 3, 2, 1), (p.f_money, p.f_vit, p.f_advnum, p.f_skinindex));
        Assert.Equal([1, 0, -1], Enumerable.Range(0, Skin.CountEntities).Select(i => Skin.GetEntity(i).f_state));
    }

    [Fact]
    public void Pause_saves_once_and_resume_does_not()
    {
        using var run = new GameRun();
        run.Engine.SetPaused(true);
        Assert.True(File.Exists(run.SavePath));
        // With the first file deleted, a save made on resume would show up as a new file.
        File.Delete(run.SavePath);
        run.Engine.SetPaused(false);
        Assert.False(File.Exists(run.SavePath));
    }

    /// <summary>
    /// Each entry turns the bytes of a good save into a damaged file. The fixed seed gives the same
    /// 300 bytes on every run, drawn from 0 to 255 with repeats. "zeroed" keeps the length of the
    /// good file, so length alone cannot give it away.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[], byte[]>> Damage = new()
    {
        ["random"] = _ => new System.Random(3).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 300),
        ["empty"] = _ => [],
        ["truncated"] = good => good[..(good.Length / 2)],
        ["zeroed"] = good => new byte[good.Length],
    };

    /// <summary>
    /// Hands over the names and not the functions, so each case is a plain string that shows in the
    /// test's name and is looked up in Damage again.
    /// </summary>
    public static TheoryData<string> DamageKinds => new(Damage.Keys);

    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void A_damaged_save_falls_back_to_the_backup_and_is_kept_aside(string kind)
    {
        var damage = Damage[kind];
        var run = new GameRun();
        Player.GetEntity(0).f_money = 250;
        run.Engine.SetPaused(true);             // first save: 250
        Player.GetEntity(0).f_money = 300;
        run.Quit();                              // second save: 300, backup holds 250
        var good = File.ReadAllBytes(run.SavePath);
        File.WriteAllBytes(run.SavePath, damage(good));

        using var again = new GameRun(run.DataDir);
        Assert.True(again.Started, kind);
        // The three possible sources hold different amounts: 300 in the damaged file, 250 in the
        // backup and 100 in the authored values. Reading 250 proves that the backup was used.
        Assert.Equal(250, Player.GetEntity(0).f_money);
        Assert.Contains(again.Log, l => l.Contains("could not be loaded"));
        Assert.Single(Directory.GetFiles(run.DataDir, "Save.dat.corrupt-*"));
    }

    /// <summary>Two saves made: the backup holds money 250, "Save.dat" 300.</summary>
    private static GameRun TwoSaves()
    {
        // The second save pushes the first into the backup, so the order of the two amounts
        // matters: a test tells from the money alone which file was loaded.
        var run = new GameRun();
        Player.GetEntity(0).f_money = 250;
        run.Engine.SetPaused(true);
        Player.GetEntity(0).f_money = 300;
        run.Quit();
        return run;
    }

    [Fact]
    public void With_the_save_gone_the_backup_is_loaded()
    {
        var run = TwoSaves();
        File.Delete(run.SavePath);

        using var again = new GameRun(run.DataDir);
        Assert.Equal(250, Player.GetEntity(0).f_money);
    }

    /// <summary>
    /// Each row is a name, a byte offset into the save's header and the 16-bit value written there.
    /// The version sits at offset 4 and the flags at offset 6; 2 counts as later and 0 as earlier.
    /// </summary>
    public static TheoryData<string, int, ushort> ForeignHeaders => new()
    {
        { "a later version", 4, 2 },
        { "an earlier version", 4, 0 },
        { "unknown flags", 6, 1 },
    };

    [Theory]
    [MemberData(nameof(ForeignHeaders))]
    public void An_intact_save_of_another_version_or_with_unknown_flags_is_refused_and_kept_aside(string kind, int at, ushort value)
    {
        var run = TwoSaves();
        var bytes = File.ReadAllBytes(run.SavePath);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at), value);
        // The last 32 bytes are the SHA-256 of everything before them. Without this step the
        // changed header would break the checksum, and the file would be refused as damaged
        // instead of for its version or flags.
        System.Security.Cryptography.SHA256.HashData(bytes.AsSpan(..^32), bytes.AsSpan(^32..)); // its checksum still holds
        File.WriteAllBytes(run.SavePath, bytes);

        using var again = new GameRun(run.DataDir);
        Assert.Equal(250, Player.GetEntity(0).f_money);
        var aside = Assert.Single(Directory.GetFiles(run.DataDir, "Save.dat.corrupt-*"));
        // The file set aside must match byte for byte, so a newer build's progress is not lost by
        // starting this one.
        Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), kind);
    }

    [Fact]
    public void With_no_readable_copy_the_game_starts_fresh_and_keeps_both_bad_files()
    {
        var run = new GameRun();
        run.Engine.SetPaused(true);
        run.Quit();
        File.WriteAllBytes(run.SavePath, [1, 2, 3]);
        File.WriteAllBytes(run.SavePath + ".bak", [4, 5, 6]);

        var again = new GameRun(run.DataDir);
        Assert.Equal(100, Player.GetEntity(0).f_money);
        Assert.Contains(again.Log, l => l.Contains("starting from the authored starting values"));
        again.Quit();
        // The wildcard after "Save.dat" lets the backup's set-aside copy count as well, so 2 means
        // that neither bad file was thrown away.
        Assert.Equal(2, Directory.GetFiles(run.DataDir, "Save.dat*.corrupt-*").Length);
        using var third = new GameRun(run.DataDir); // the fresh save loads cleanly
        Assert.DoesNotContain(third.Log, l => l.Contains("could not be loaded"));
    }

    /// <summary>
    /// Skins are usable when the index is 0 to 2, each state is -1, 0 (in use) or 1 (bought), and
    /// exactly one skin has state 0, the one the index points at. Each row breaks at least one of
    /// these rules.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 0, -1, -1 })]      // index past the skins
    [InlineData(-1, new[] { 0, -1, -1 })]
    [InlineData(0, new[] { 5, -1, -1 })]      // unknown state
    [InlineData(0, new[] { 1, 1, -1 })]       // nothing in use
    [InlineData(0, new[] { 0, 0, -1 })]       // two in use
    [InlineData(2, new[] { 0, -1, -1 })]      // the index does not point at the skin in use
    [InlineData(3, new[] { 0, -1, -1 })]      // the index one past the last skin
    [InlineData(0, new[] { 0, 2, -1 })]       // a state no screen knows, beside a sound skin in use
    [InlineData(0, new[] { 0, -2, 1 })]
    public void Unusable_skin_values_in_a_save_are_repaired_to_the_authored_ones(int index, int[] states)
    {
        var run = new GameRun();
        Player.GetEntity(0).f_skinindex = index;
        for (var i = 0; i < states.Length; i++) Skin.GetEntity(i).f_state = states[i];
        Player.GetEntity(0).f_money = 42;
        run.Quit();

        using var again = new GameRun(run.DataDir);
        Assert.Equal(0, Player.GetEntity(0).f_skinindex);
        // One bad value resets the whole set: in the last row the bought third skin goes back to
        // -1 along with the unknown -2.
        Assert.Equal([0, -1, -1], Enumerable.Range(0, 3).Select(i => Skin.GetEntity(i).f_state));
        Assert.Equal(42, Player.GetEntity(0).f_money); // only the skins are reset
        Assert.Contains(again.Log, l => l.Contains("skins reset"));
    }

    [Theory]
    [InlineData(0, new[] { 0, 1, 1 })]       // the first skin in use and both others bought
    [InlineData(0, new[] { 0, 1, -1 })]
    [InlineData(2, new[] { 1, -1, 0 })]      // the last skin in use
    public void Usable_skin_values_in_a_save_are_kept_as_they_are(int index, int[] states)
    {
        // The counterpart of the repair test: the same rules must let sound values through, also
        // when the skin in use is not the first.
        var run = new GameRun();
        Player.GetEntity(0).f_skinindex = index;
        for (var i = 0; i < states.Length; i++) Skin.GetEntity(i).f_state = states[i];
        run.Quit();

        using var again = new GameRun(run.DataDir);
        Assert.Equal(index, Player.GetEntity(0).f_skinindex);
        Assert.Equal(states, Enumerable.Range(0, 3).Select(i => Skin.GetEntity(i).f_state));
        Assert.DoesNotContain(again.Log, l => l.Contains("skins reset"));
    }

    /// <summary>
    /// Each row gives money, vitality and adverts as saved, then as expected after loading. The
    /// first money value is what int.MaxValue + 3 wraps round to. The fields are repaired one by
    /// one, so in that row the vitality of 5 stays.
    /// </summary>
    [Theory]
    [InlineData(-2_147_483_646, 5, 0, 0, 5, 0)]   // what a wrapped-round money saved
    [InlineData(40, -3, 1, 40, 0, 1)]
    [InlineData(40, 5, -7, 40, 5, 0)]
    [InlineData(int.MinValue, int.MinValue, int.MinValue, 0, 0, 0)]
    public void Negative_money_vitality_or_advert_counts_in_a_save_are_repaired_to_zero(int money, int vit, int adverts, int wantMoney, int wantVit, int wantAdverts)
    {
        var run = new GameRun();
        var player = Player.GetEntity(0);
        player.f_money = money; player.f_vit = vit; player.f_advnum = adverts;
        run.Quit();

        using var again = new GameRun(run.DataDir);
        var p = Player.GetEntity(0);
        Assert.Equal((wantMoney, wantVit, wantAdverts), (p.f_money, p.f_vit, p.f_advnum));
        var repairs = again.Log.Count(l => l.Contains("Save holds a negative") && l.Contains("set to 0"));
        // One log line is due for each negative field: one in each of the first three rows and
        // three in the last.
        Assert.Equal((money < 0 ? 1 : 0) + (vit < 0 ? 1 : 0) + (adverts < 0 ? 1 : 0), repairs);
    }

    [Fact]
    public void Start_up_brings_the_services_up()
    {
        using var run = new GameRun();
        Assert.True(Vibration.Initialised);
        Assert.Equal(60, run.Engine.TargetFrameRate);
        Assert.Equal(32, AdsManager.innerProjectId.Length);
        // IndexOf matches a whole log line, not a part of one, so the texts below have to be
        // complete.
        var log = run.Log.ToList();
        Assert.True(log.IndexOf("--------------------LoadAd") < log.IndexOf("--------------------LoadAdOver"));
    }
}
