using System.Text;
using System.Text.Json;

namespace Shardcup.Platform;

/// <summary>
/// Our analytics service: nothing is recorded before the privacy grant and the start. The start writes a
/// "$start" line, then every event is appended as one JSON line (time, event id, attributes) to
/// "Analytics.jsonl" in the data folder.
/// </summary>
public sealed class AnalyticsService
{
    private readonly Engine engine;

    private AnalyticsService(Engine engine) { this.engine = engine; }

    public static AnalyticsService Install(Engine engine) => engine.Install(static e => new AnalyticsService(e));

    /// <summary>The running engine's analytics; it must be installed.</summary>
    public static AnalyticsService Current => Engine.Current.Services.Get<AnalyticsService>();

    public bool PrivacyGranted { get; private set; }
    public bool Started { get; private set; }
    public bool LoggingEnabled { get; set; }
    public string? AppKey { get; private set; }
    public string? Channel { get; private set; }
    public int EventsWritten { get; private set; }
    public string FilePath => Path.Combine(engine.PersistentDataPath, "Analytics.jsonl");

    public void SetPrivacyGranted(bool granted) => PrivacyGranted = granted;

    public void Start(string appKey, string channel)
    {
        if (!PrivacyGranted)
        {
            Log.Warning("Analytics start refused: the privacy policy has not been granted");
            return;
        }
        if (Started) return;
        AppKey = appKey;
        Channel = channel;
        Started = true;
        // the session's first line says when reporting began and for which app and channel
        Event("$start", new Dictionary<string, string> { ["appkey"] = appKey, ["channel"] = channel });
    }

    /// <summary>Stops reporting at once (the player withdrew consent); a later grant and start begin afresh.</summary>
    public void Stop()
    {
        if (Started) Log.Info("Analytics stopped");
        Started = false;
        PrivacyGranted = false;
        LoggingEnabled = false;
    }

    /// <summary>Deletes every event recorded so far. False when the file is there and could not be deleted.</summary>
    public bool DeleteRecorded()
    {
        try
        {
            File.Delete(FilePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics events could not be deleted: {e.Message}");
            return false;
        }
    }

    public void Event(string id, IReadOnlyDictionary<string, string>? attributes = null)
    {
        if (!Started) return;
        var line = new AnalyticsLine(engine.Clock.Now.ToString("o", System.Globalization.CultureInfo.InvariantCulture), id,
            attributes ?? new Dictionary<string, string>());
        try
        {
            File.AppendAllText(FilePath, JsonSerializer.Serialize(line, AnalyticsJson.Default.AnalyticsLine) + "\n", new UTF8Encoding(false));
            EventsWritten++;
            if (LoggingEnabled) Log.Info($"analytics: {id}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics event '{id}' could not be written: {e.Message}");
        }
    }
}
