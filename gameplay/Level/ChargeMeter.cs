namespace Varnel.Shardcup.Game.Level;

/// <summary>
/// The power of a held throw key: from the table's slowest accepted speed to its fastest over one second of
/// holding, then full. The charge is taken to a ten-thousandth of a second, so that frames of 1/60 s give the
/// round figures the meter shows rather than a hair below them.
/// </summary>
public static class ChargeMeter
{
    public const float FullChargeSeconds = 1f;

    public static float Speed(float chargeSeconds, float minSpeed, float maxSpeed)
    {
        var charge = MathF.Round(Math.Clamp(chargeSeconds, 0, FullChargeSeconds) / FullChargeSeconds, 4);
        return minSpeed + (maxSpeed - minSpeed) * charge;
    }

    /// <summary>How full the meter is drawn, 0 at the slowest speed and 1 at the fastest.</summary>
    public static float Fill(float speed, float minSpeed, float maxSpeed) =>
        maxSpeed > minSpeed ? Math.Clamp((speed - minSpeed) / (maxSpeed - minSpeed), 0, 1) : 1;
}
