namespace Shardcup.Platform;

/// <summary>
/// Marks a static partial property whose value belongs to the run: each engine keeps its own, so two games (two
/// tests on two threads) never share it and a new engine starts afresh. The component generator writes the body.
/// A property starts at <see cref="Initial"/> when one is given, else at its type's default; a read-only one of a
/// class type is made on first use.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class PerRunAttribute : Attribute
{
    public PerRunAttribute() { }

    /// <param name="initial">A constant the property starts at in every run.</param>
    public PerRunAttribute(object? initial) { Initial = initial; }

    public object? Initial { get; }
}
