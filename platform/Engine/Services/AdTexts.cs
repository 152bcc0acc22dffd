using System.Globalization;

namespace Shardcup.Platform;

/// <summary>
/// What the advert overlay says. The game hands over its own, in the player's language; the countdowns
/// carry {0} where the seconds left go.
/// </summary>
public sealed record AdTexts(string Title, string Badge, string Tagline, string CloseIn, string RewardIn, string RewardGranted, string Close)
{
    public static readonly AdTexts English = new(
        "Shardcup", "AD", "Flick the bowls, hear them smash,\nunlock every glaze!", "Close in {0}", "Reward in {0} s", "Reward granted!", "Close");

    /// <summary>A countdown with its seconds; a line whose placeholder was mistyped is shown as it stands rather than failing.</summary>
    public static string Count(string format, double seconds)
    {
        var n = seconds.ToString("0", CultureInfo.InvariantCulture);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, n);
        }
        catch (FormatException)
        {
            return format;
        }
    }
}
