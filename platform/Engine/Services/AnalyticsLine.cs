using System.Text.Json.Serialization;

namespace Shardcup.Platform;

/// <summary>One line of the analytics file.</summary>
internal sealed record AnalyticsLine(
    [property: JsonPropertyName("time")] string Time,
    [property: JsonPropertyName("event")] string Event,
    [property: JsonPropertyName("attributes")] IReadOnlyDictionary<string, string> Attributes);

/// <summary>Build-time serialisation of analytics lines, so writing them needs no reflection.</summary>
[JsonSerializable(typeof(AnalyticsLine))]
internal sealed partial class AnalyticsJson : JsonSerializerContext;
