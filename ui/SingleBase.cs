using Shardcup.Platform;

/// <summary>
/// Lazily created singleton of the plain-object services. The instance belongs to the running engine:
/// a fresh engine (a test, a benchmark) gets a fresh one.
/// </summary>
public partial class SingleBase<T> where T : class, new()
{
    [PerRun] public static partial T Instance { get; }
}
