using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Shardcup.Platform;

/// <summary>
/// The key-value settings store: int, float and text values held in memory, written to one file by
/// <see cref="Save"/> (and at quit). A missing or unreadable file means the backup or defaults; writes are atomic.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly string? path;

    private readonly DiskWriter? writes;

    /// <param name="path">The settings file; none keeps them in memory only.</param>
    /// <param name="writes">Where writes off the frame queue (the engine's writer); without one every save is made at once.</param>
    public SettingsStore(string? path, DiskWriter? writes = null)
    {
        this.path = path;
        this.writes = writes;
    }

    public string? FilePath => path;
    public IEnumerable<KeyValuePair<string, object>> All => values.OrderBy(p => p.Key, StringComparer.Ordinal);
    private int saveCount;
    // a write made off the frame that failed, told on the main thread by the next save or the quit
    private volatile string? backgroundFailure;

    /// <summary>Saves made in this run: written at once, or queued off the frame (a queued one that fails is counted in <see cref="FailedSaves"/> too).</summary>
    public int SaveCount => Volatile.Read(ref saveCount);
    /// <summary>Saves that failed in this run; the values stay in memory and the next save tries again.</summary>
    public int FailedSaves { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value ?? "";

    /// <summary>
    /// Set when the file is there but the system would not let us read it: it may hold the newest settings,
    /// so nothing is written over it this run.
    /// </summary>
    public bool SavesBlocked { get; private set; }
    private bool blockLogged;

    /// <returns>False when the settings were not written (said in the log the first time only).</returns>
    public bool Save()
    {
        if (path is null) return true;
        if (SavesBlocked)
        {
            if (!blockLogged) Log.Warning($"Settings are not saved this run: {path} could not be read at start and is left as it is");
            blockLogged = true;
            return false;
        }
        writes?.Drain();
        TellBackgroundFailure();
        try
        {
            SafeFile.WriteAtomic(path, Serialize());
            Interlocked.Increment(ref saveCount);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e.Message);
            return false;
        }
    }

    /// <summary>
    /// Writes the store as <see cref="Save"/> does, but on the engine's <see cref="DiskWriter"/>, so that the
    /// frame does not wait for the disk's syncs; the values written are those of now. A failure is told (logged,
    /// counted) by the next save or at quit.
    /// </summary>
    public void SaveInBackground()
    {
        if (path is null) return;
        if (SavesBlocked || writes is null)
        {
            Save();
            return;
        }
        TellBackgroundFailure();
        var (target, bytes, disk) = (path, Serialize(), DiskCalls.Current);
        Interlocked.Increment(ref saveCount);
        writes.Enqueue(() =>
        {
            try
            {
                SafeFile.WriteAtomic(target, bytes, disk);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                backgroundFailure = e.Message;
            }
        });
    }

    private void TellBackgroundFailure()
    {
        if (backgroundFailure is { } message && Interlocked.Exchange(ref backgroundFailure, null) is not null) Failed(message);
    }

    private void Failed(string message)
    {
        // a read-only or full folder fails every save alike: one line says it, not one per setting switched
        if (FailedSaves++ == 0) Log.Error($"Settings could not be saved to {path}: {message}; they are kept for this run");
    }

    /// <summary>
    /// Reads the file, falling back to its backup. A file that is not a regular file or does not parse is moved
    /// aside (so it never becomes the backup); one the system will not open is left alone and blocks saving.
    /// </summary>
    public void Load()
    {
        values.Clear();
        SavesBlocked = false;
        blockLogged = false;
        if (path is null) return;
        foreach (var candidate in new[] { path, SafeFile.BackupPath(path) })
        {
            var read = DiskCalls.Current.ReadRegular(candidate);
            switch (read.Outcome)
            {
                case FileReadOutcome.Missing:
                    continue;
                case FileReadOutcome.Unreadable:
                    Log.Error($"Settings file {candidate} could not be opened ({read.Reason}); it is left as it is");
                    if (candidate == path) SavesBlocked = true;
                    continue;
                case FileReadOutcome.NotAFile:
                    Log.Error($"Settings file {candidate} could not be read ({read.Reason})");
                    MoveAside(candidate);
                    continue;
            }
            try
            {
                Deserialize(read.Bytes, candidate);
                if (candidate != path) Log.Warning($"Settings file {path} was unreadable; loaded its backup");
                return;
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
            {
                values.Clear();
                Log.Error($"Settings file {candidate} could not be read ({e.Message}); using defaults");
                MoveAside(candidate);
            }
        }
    }

    private static void MoveAside(string file)
    {
        try { Log.Warning($"Moved the unreadable settings aside to {SafeFile.MoveAside(file)}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move {file} aside: {e.Message}");
        }
    }

    internal byte[] Serialize()
    {
        var root = new JsonObject();
        foreach (var (key, value) in All)
            root[key] = value switch
            {
                int i => new JsonObject { ["int"] = i },
                float f => new JsonObject { ["float"] = f.ToString("R", CultureInfo.InvariantCulture) },
                string s => new JsonObject { ["text"] = s },
                _ => throw new InvalidOperationException(),
            };
        var bytes = new MemoryStream();
        using (var writer = new Utf8JsonWriter(bytes, new JsonWriterOptions { Indented = true })) root.WriteTo(writer);
        return bytes.ToArray();
    }

    /// <summary>A file that is not a JSON object is unreadable; a single unusable entry is dropped and the rest kept.</summary>
    internal void Deserialize(byte[] bytes, string file = "settings")
    {
        var root = JsonNode.Parse(bytes) as JsonObject ?? throw new FormatException("not a JSON object");
        foreach (var (key, node) in root)
        {
            if (Entry(node, out var why) is { } value) values[key] = value;
            else Log.Warning($"Settings entry '{key}' in {file} dropped: {why}");
        }
    }

    private static object? Entry(JsonNode? node, out string why)
    {
        why = "";
        if (node is not JsonObject { Count: 1 } entry)
        {
            why = "not a single {kind: value} pair";
            return null;
        }
        var (kind, v) = entry.First();
        var value = v as JsonValue;
        object? result = kind switch
        {
            "int" => value is not null && value.TryGetValue<int>(out var i) ? i : null,
            "float" => value is not null && value.TryGetValue<string>(out var text)
                && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : null,
            "text" => value is not null && value.TryGetValue<string>(out var t) ? t : null,
            _ => null,
        };
        if (result is null)
            why = kind is "int" or "float" or "text" ? $"its {kind} value {(v is null ? "null" : v.ToJsonString())} is not usable" : $"unknown kind '{kind}'";
        return result;
    }
}

/// <summary>Static view of the running engine's settings store.</summary>
public static class Settings
{
    private static SettingsStore S => Engine.Current.Settings;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool Save() => S.Save();
    public static void SaveInBackground() => S.SaveInBackground();
}
