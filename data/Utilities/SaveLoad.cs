using Shardcup.Platform;
using Shardcup.Platform.Data;
using Varnel.Shardcup.Database;
using Varnel.Shardcup.Game.Const;

namespace Varnel.Shardcup.Game.Utilities;

/// <summary>
/// Moves the player's progress between the game-data store and "Save.dat". Writes are atomic with the
/// previous good file kept as a backup; an unreadable file is moved aside and never overwritten unread.
/// </summary>
public static partial class SaveLoad
{
    public static bool HasSavedFile => DiskCalls.EntryExists(PathConst.PathName.SaveFile);

    /// <summary>
    /// The run's start found "Save.dat" there but could not open it: the file may hold the newest
    /// progress, so the run plays on in memory and writes nothing over it.
    /// </summary>
    [PerRun] private static partial bool blocked { get; set; }
    /// <summary>A save of this run did not reach the disk (a read-only or full folder).</summary>
    [PerRun] private static partial bool failed { get; set; }
    [PerRun] private static partial bool noticeGiven { get; set; }
    [PerRun] private static partial bool blockLogged { get; set; }
    [PerRun] private static partial Action? saved { get; set; }

    public static bool SavesBlocked => blocked;

    /// <summary>True once per run in which saving is off, so the player is told once.</summary>
    public static bool TakeBlockedNotice()
    {
        var off = SavesBlocked || Engine.Current.Settings.SavesBlocked;
        if (!off || noticeGiven) return false;
        noticeGiven = true;
        return true;
    }

    /// <summary>
    /// True once per run, after the first save of progress or settings that failed, so the player is told once
    /// (the values stay in memory and every later save tries again).
    /// </summary>
    public static bool TakeFailedNotice()
    {
        var anyFailed = failed || Engine.Current.Settings.FailedSaves > 0;
        if (!anyFailed || noticeGiven) return false;
        noticeGiven = true;
        return true;
    }

    public static void Load()
    {
        var path = PathConst.PathName.SaveFile;
        var backup = SafeFile.BackupPath(path);
        blocked = false;
        blockLogged = false;
        if (!HasSavedFile && !DiskCalls.EntryExists(backup)) return;

        var authored = AuthoredSkins.Capture();
        if (!TryLoad(path) && !TryLoad(backup))
            Log.Warning("No readable save; starting from the authored starting values");
        authored.RepairLoadedValues();
        RepairCounts();
    }

    private static bool TryLoad(string file)
    {
        var read = DiskCalls.Current.ReadRegular(file);
        switch (read.Outcome)
        {
            case FileReadOutcome.Missing:
                return false;
            case FileReadOutcome.Unreadable:
                // not damage: the bytes may be fine, so they stay where they are
                Log.Error($"Save file {file} could not be opened ({read.Reason}); it is left where it is");
                if (file == PathConst.PathName.SaveFile)
                {
                    blocked = true;
                    Log.Warning("Progress will not be saved this run, so that the unopened save is not written over");
                }
                return false;
            case FileReadOutcome.NotAFile:
                Log.Error($"Save file {file} could not be loaded ({read.Reason})");
                MoveAside(file);
                return false;
        }
        try
        {
            GameDatabase.Current.LoadChanges(read.Bytes);
            if (file != PathConst.PathName.SaveFile) Log.Warning($"Loaded the backup save {file}");
            return true;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save file {file} could not be loaded ({e.Message})");
            MoveAside(file);
            return false;
        }
    }

    private static void MoveAside(string file)
    {
        try { Log.Warning($"Moved the unreadable save aside to {SafeFile.MoveAside(file)}"); }
        catch (Exception move) when (move is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move {file} aside: {move.Message}");
        }
    }

    /// <summary>Counts that can only be zero or more; a save holding less is put to zero.</summary>
    private static void RepairCounts()
    {
        var player = Player.GetEntity(0);
        if (player.f_money < 0) Repaired("money", player.f_money, () => player.f_money = 0);
        if (player.f_vit < 0) Repaired("vitality", player.f_vit, () => player.f_vit = 0);
        if (player.f_advnum < 0) Repaired("advert count", player.f_advnum, () => player.f_advnum = 0);
    }

    private static void Repaired(string what, int value, Action repair)
    {
        Log.Warning($"Save holds a negative {what} ({value}); set to 0");
        repair();
    }

    public static void Save()
    {
        var path = PathConst.PathName.SaveFile;
        if (SavesBlocked)
        {
            if (!blockLogged) Log.Warning($"Progress is not saved this run: {path} could not be opened at start and is left as it is");
            blockLogged = true;
            return;
        }
        try
        {
            // after any settings write still on its way: the order asked is the order on disk
            SafeFile.WriteAtomic(path, GameDatabase.Current.SaveChanges(), Engine.Current.Writes);
            saved?.Invoke();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Progress could not be saved to {path}: {e.Message}");
            failed = true;
        }
    }

    /// <summary>After each save that reached the disk (the crash tests stop a process exactly there).</summary>
    public static event Action? Saved
    {
        add => saved += value;
        remove => saved -= value;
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
