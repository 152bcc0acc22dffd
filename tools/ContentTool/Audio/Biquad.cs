namespace Shardcup.ContentTool.Audio;

/// <summary>Second-order filter after the well-known audio-EQ cookbook formulas.</summary>
sealed class Biquad
{
    double b0, b1, b2, a1, a2;
    double x1, x2, y1, y2;

    Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        this.b0 = b0 / a0; this.b1 = b1 / a0; this.b2 = b2 / a0;
        this.a1 = a1 / a0; this.a2 = a2 / a0;
    }

    /// <summary>Band-pass with 0 dB gain at the centre; a high Q rings like a struck mode for about Q / (π f) seconds.</summary>
    public static Biquad BandPass(double frequency, double q, int sampleRate)
    {
        var (cos, alpha) = Terms(frequency, q, sampleRate);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad LowPass(double frequency, double q, int sampleRate)
    {
        var (cos, alpha) = Terms(frequency, q, sampleRate);
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(double frequency, double q, int sampleRate)
    {
        var (cos, alpha) = Terms(frequency, q, sampleRate);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Retunes a band-pass in place, keeping its state: for sweeps.</summary>
    public void SetBandPass(double frequency, double q, int sampleRate)
    {
        var (cos, alpha) = Terms(frequency, q, sampleRate);
        var a0 = 1 + alpha;
        b0 = alpha / a0; b1 = 0; b2 = -alpha / a0;
        a1 = -2 * cos / a0; a2 = (1 - alpha) / a0;
    }

    static (double Cos, double Alpha) Terms(double frequency, double q, int sampleRate)
    {
        var w0 = 2 * Math.PI * Math.Min(frequency, sampleRate * 0.45) / sampleRate;
        return (Math.Cos(w0), Math.Sin(w0) / (2 * q));
    }

    public double Process(double x)
    {
        var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x;
        y2 = y1; y1 = y;
        return y;
    }
}
