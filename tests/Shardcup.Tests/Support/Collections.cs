namespace Shardcup.Tests.Support;

/// <summary>
/// Tests run in parallel, each with engines of its own. The real window and the real audio device are one
/// per process, so the tests that open them take turns.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SharedWindow
{
    public const string Name = "window and audio device";
}

/// <summary>Tests that weigh the whole process (its managed memory) run on their own, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcess
{
    public const string Name = "whole process";
}
