using Shardcup.Platform;

namespace Shardcup.Tests.Support;

/// <summary>
/// Put on an object asset, makes one chosen instantiation of it fail the way a damaged asset does; each test
/// (each flow of execution) arms its own.
/// </summary>
public sealed class FailingBuild : Behaviour
{
    private sealed class Countdown { public int Left; }
    private static readonly AsyncLocal<Countdown?> countdown = new();

    /// <summary>Builds before the one that fails (0: the next build fails).</summary>
    public static void FailAfter(int builds) => countdown.Value = new Countdown { Left = builds };

    /// <summary>Set by content on every build.</summary>
    [ContentField]
    public bool Armed
    {
        set
        {
            if (!value || countdown.Value is not { } c) return;
            if (c.Left-- == 0) throw new ContentException("this copy of the object could not be built");
        }
    }
}
