namespace Shardcup.Platform;

/// <summary>How particles mix with what is under them.</summary>
public enum ParticleBlend
{
    /// <summary>Painted over, like a sprite: dust, crumbs.</summary>
    Alpha,
    /// <summary>Added as light: flashes and sparkles brighten and never darken.</summary>
    Additive,
}

/// <summary>The engine's own particle pictures, white so the colours tint them.</summary>
public enum ParticleShape
{
    /// <summary>A round spot fading to its edge.</summary>
    SoftDot,
    /// <summary>A hard-edged square (a crumb).</summary>
    Square,
    /// <summary>A thin line bright in its middle, drawn along the particle's flight (a spark).</summary>
    Streak,
}
