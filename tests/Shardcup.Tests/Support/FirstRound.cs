namespace Shardcup.Tests.Support;

/// <summary>
/// The scripted first round that the end-to-end runs and the frame-time figures play alike: agree to the
/// privacy notice, start a level and throw the three groups with quick flicks, one group a second and a half.
/// </summary>
public static class FirstRound
{
    /// <summary>The frame of the first flick; the level shows the frame before.</summary>
    public const int FirstFlick = 95;

    /// <summary>The script's lines, ending in a newline so a caller can append its own.</summary>
    public const string Script = """
        30 click agreeBtn
        60 click StartgameBtn
        95 flick 1 600 6
        145 flick 0 600 6
        195 flick 2 600 6
        330 flick 0 600 6
        350 flick 1 600 6
        370 flick 2 600 6
        450 flick 0 600 6
        470 flick 1 600 6
        490 flick 2 600 6

        """;
}
