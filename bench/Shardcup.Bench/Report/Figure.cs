namespace Shardcup.Bench.Report;

/// <summary>
/// One measured figure. <see cref="Target"/> is the goal as text ("≤ 1.3", "0", "&lt; 0.5"); where the goal is
/// a ratio to a reference measured in the same run, <see cref="Reference"/> and <see cref="Ratio"/> are set.
/// </summary>
public sealed record Figure(string Name, double Value, string Unit, string Target, bool Met, double? Reference = null, double? Ratio = null, string? Note = null);
