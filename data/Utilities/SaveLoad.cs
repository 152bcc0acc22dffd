using Shardcup.Platform;
using Shardcup.Platform.Data;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.Utilities;

/// <summary>
/// Moves the player's progress between the game-data store and "Save.dat". Writes are atomic with the
/// previous good file kept as a backup; an unreadable file is moved aside and never overwritten unread.
/// </summary>
public static class SaveLoad
{
    public static bool HasSavedFile => File.Exists(PathConst.PathName.SaveFile);

    public static void Load()
    {
        var path = PathConst.PathName.SaveFile;
        var backup = SafeFile.BackupPath(path);
        if (!HasSavedFile && !File.Exists(backup)) return;

        var authored = AuthoredSkins.Capture();
        if (!TryLoad(path) && !TryLoad(backup))
            Log.Warning("No readable save; starting from the authored starting values");
        authored.RepairLoadedValues();
    }

    private static bool TryLoad(string file)
    {
        if (!File.Exists(file)) return false;
        try
        {
            GameDatabase.Instance.LoadChanges(File.ReadAllBytes(file));
            if (file != PathConst.PathName.SaveFile) Log.Warning($"Loaded the backup save {file}");
            return true;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save file {file} could not be loaded ({e.Message})");
            try { Log.Warning($"Moved the unreadable save aside to {SafeFile.MoveAside(file)}"); }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not move {file} aside: {move.Message}");
            }
            return false;
        }
    }

    public static void Save()
    {
        var path = PathConst.PathName.SaveFile;
        try
        {
            SafeFile.WriteAtomic(path, GameDatabase.Instance.SaveChanges());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Progress could not be saved to {path}: {e.Message}");
        }
    }

    /// <summary>
    /// The skin index and skin states as authored, taken before a save is applied, so that values a save
    /// holds which the game cannot use (an index past the skins, an unknown state, no skin in use) can be
    /// put back to a state every screen can show.
    /// </summary>
    private sealed record AuthoredSkins(int SkinIndex, int[] States)
    {
        public static AuthoredSkins Capture()
        {
            var states = new int[Skin.CountEntities];
            for (var i = 0; i < states.Length; i++) states[i] = Skin.GetEntity(i).f_state;
            return new AuthoredSkins(Player.GetEntity(0).f_skinindex, states);
        }

        public void RepairLoadedValues()
        {
            var player = Player.GetEntity(0);
            var count = Skin.CountEntities;
            var index = player.f_skinindex;
            var inUse = 0;
            var statesOk = true;
            for (var i = 0; i < count; i++)
            {
                var state = Skin.GetEntity(i).f_state;
                if (state is not (-1 or 0 or 1)) statesOk = false;
                if (state == 0) inUse++;
            }
            var indexOk = index >= 0 && index < count;
            if (indexOk && statesOk && inUse == 1 && Skin.GetEntity(index).f_state == 0) return;

            Log.Warning($"Save holds skins the game cannot use (skin index {index}, {inUse} in use{(statesOk ? "" : ", unknown states")}); skins reset to their starting values");
            player.f_skinindex = SkinIndex;
            for (var i = 0; i < count && i < States.Length; i++) Skin.GetEntity(i).f_state = States[i];
        }
    }
}
