using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Shardcup.Platform;

/// <summary>
/// The key-value settings store: int, float and text values held in memory, written to one file by
/// <see cref="Save"/> (and at quit). A missing or unreadable file means defaults; writes are atomic.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly string? path;

    public SettingsStore(string? path) { this.path = path; }

    public string? FilePath => path;
    public IEnumerable<KeyValuePair<string, object>> All => values.OrderBy(p => p.Key, StringComparer.Ordinal);
    public int SaveCount { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value ?? "";

    public void Save()
    {
        if (path is null) return;
        try
        {
            SafeFile.WriteAtomic(path, Serialize());
            SaveCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be saved to {path}: {e.Message}");
        }
    }

    /// <summary>Reads the file, falling back to its backup; anything unreadable leaves defaults and a log line.</summary>
    public void Load()
    {
        values.Clear();
        if (path is null) return;
        foreach (var candidate in new[] { path, SafeFile.BackupPath(path) })
        {
            if (!File.Exists(candidate)) continue;
            try
            {
                Deserialize(File.ReadAllBytes(candidate));
                if (candidate != path) Log.Warning($"Settings file {path} was unreadable; loaded its backup");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException or ArgumentException)
            {
                values.Clear();
                Log.Error($"Settings file {candidate} could not be read ({e.Message}); using defaults");
            }
        }
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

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
        return JsonSerializer.SerializeToUtf8Bytes(root, Indented);
    }

    internal void Deserialize(byte[] bytes)
    {
        var root = JsonNode.Parse(bytes) as JsonObject ?? throw new FormatException("not a JSON object");
        foreach (var (key, node) in root)
        {
            if (node is not JsonObject entry || entry.Count != 1) throw new FormatException($"bad entry '{key}'");
            var (kind, v) = entry.First();
            values[key] = kind switch
            {
                "int" => v!.GetValue<int>(),
                "float" => float.Parse(v!.GetValue<string>(), CultureInfo.InvariantCulture),
                "text" => v!.GetValue<string>(),
                _ => throw new FormatException($"unknown kind '{kind}' of '{key}'"),
            };
        }
    }
}

/// <summary>Static view of the running engine's settings store.</summary>
public static class Settings
{
    private static SettingsStore S => Engine.Current.Settings;
    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void Save() => S.Save();
}
