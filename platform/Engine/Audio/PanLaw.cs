namespace Shardcup.Platform;

/// <summary>
/// How a voice's pan shares it between the two speakers: −1 all left, 0 the middle, 1 all right. The law is the
/// sound card mixer's own (a sine-like curve, −3.25 dB on each side in the middle), so what the engine reckons
/// of a voice's level on a speaker is what that speaker gets.
/// </summary>
public static class PanLaw
{
    public static float Left(float pan) => Side((1 - Clamp(pan)) / 2);

    public static float Right(float pan) => Side((1 + Clamp(pan)) / 2);

    /// <summary>The louder speaker's share.</summary>
    public static float Loudest(float pan) => MathF.Max(Left(pan), Right(pan));

    public static float Clamp(float pan) => float.IsNaN(pan) ? 0 : Math.Clamp(pan, -1f, 1f);

    private static float Side(float x) => 0.5f * x * (3 - x * x);
}
