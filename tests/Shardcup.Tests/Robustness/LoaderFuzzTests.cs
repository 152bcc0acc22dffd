/*
 * Feeds damaged copies of real content, game data and settings files to the loaders that read
 * them. Each test reads the good bytes first, then loops over what `Mutations.Of` makes of them.
 * The content test builds a new engine and a folder of links for every mutation, while the game
 * data test keeps one store and reloads the good bytes between mutations. Damage may leave a file
 * loadable, so success is accepted too; what fails a test is an unexpected exception, an
 * unfinished load or an error that does not name its file.
 */
using Shardcup.Platform;
using Shardcup.Platform.Data;
using Shardcup.Tests.Support;
using Varnel.Shardcup.Database;

namespace Shardcup.Tests.Robustness;

/// <summary>Every loader of outside data meets damaged input with a clear failure naming the file, never a crash.</summary>
public class LoaderFuzzTests
{
    private const int Cases = 150;

    public static TheoryData<string> ContentFiles()
    {
        var data = new TheoryData<string>();
        // Sorted because the file system promises no order.
        foreach (var file in Directory.EnumerateFiles(GameRun.ContentDir, "*.json", SearchOption.AllDirectories).Order())
        {
            var name = Path.GetFileName(file);
            if (name.Contains(".obj.") || name.Contains(".scene.") || name.Contains(".atlas.")) data.Add(Path.GetRelativePath(GameRun.ContentDir, file));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ContentFiles))]
    public void Damaged_object_scene_and_atlas_files_fail_cleanly(string relative)
    {
        var good = File.ReadAllBytes(Path.Combine(GameRun.ContentDir, relative));
        var name = Path.GetFileName(relative);
        var address = ContentIndex.AddressOf(name);
        var seed = 0;
        foreach (var bytes in Mutations.Of(good, Cases, relative.Length))
        {
            // `seed` rises here, so the message below shows one more than the engine got: the case
            // built with 0 reports as #1.
            using var t = new TestEngine(seed: seed++);
            ComponentTypes.Register(typeof(Varnel.Shardcup.Game.Scenes.BaseScene).Assembly);
            CopyContent(t.ContentDir);
            var damaged = Path.Combine(t.ContentDir, name);
            // The entry is a link into the shipped content; writing without deleting it first
            // would overwrite the real file.
            File.Delete(damaged);
            File.WriteAllBytes(damaged, bytes);
            var catalogue = t.Catalogue;
            AsyncHandle handle = address.EndsWith(".scene", StringComparison.Ordinal) ? catalogue.LoadSceneAsync(address)
                : address.EndsWith(".atlas", StringComparison.Ordinal) ? catalogue.LoadAssetAsync<Sprite>(address + "[Anything]")
                : catalogue.InstantiateAsync(address);
            t.Step(2);
            Assert.True(handle.IsDone, $"{name} #{seed}");
            if (handle.Status == AsyncStatus.Failed)
                Assert.Contains(t.LogLines, l => l.Contains(address));
        }
    }

    [Fact]
    public void A_damaged_data_asset_is_refused_with_the_file_named_and_the_store_unchanged()
    {
        var path = Path.Combine(GameRun.ContentDir, "data", "GameData.data.json");
        var good = File.ReadAllBytes(path);
        using var t = new TestEngine();
        var db = GameDatabase.Install(t.Engine);
        GameData.Register(db);
        db.Load(good, path);
        var money = Player.GetEntity(0).f_money;
        foreach (var bytes in Mutations.Of(good, Cases, 11))
        {
            // Only `ContentException` counts as a refusal; another type escapes and fails the
            // test.
            try { db.Load(bytes, path); }
            catch (ContentException e) { Assert.Contains("GameData", e.Message); }
            Assert.Equal(money, Player.GetEntity(0).f_money);
            db.Load(good, path);
        }
    }

    [Fact]
    public void A_damaged_settings_file_loads_without_failing()
    {
        using var t = new TestEngine();
        var path = Path.Combine(t.DataDir, "Settings.json");
        var store = new SettingsStore(path);
        store.SetInt("IsGuidance", 1);
        store.SetString("DateTime", "2026-03-10T08:00:00");
        store.SetFloat("x", 2.5f);
        store.Save();
        var good = File.ReadAllBytes(path);
        // Without a backup, the load below has only the damaged file to work from.
        File.Delete(SafeFile.BackupPath(path));
        foreach (var bytes in Mutations.Of(good, Cases, 5))
        {
            File.WriteAllBytes(path, bytes);
            var again = new SettingsStore(path);
            again.Load();
            // The value is ignored, since damage may have changed it; only a throw fails the test.
            _ = again.GetInt("IsGuidance");
        }
    }

    private static void CopyContent(string target)
    {
        // links, not copies: a case only replaces the one file it damages
        foreach (var file in Directory.EnumerateFiles(GameRun.ContentDir, "*", SearchOption.AllDirectories))
        {
            // Subfolders are flattened to bare file names, which lets the caller find its file by
            // name alone; when two files share a name, the first one met is kept.
            var link = Path.Combine(target, Path.GetFileName(file));
            if (!File.Exists(link)) File.CreateSymbolicLink(link, file);
        }
    }
}
