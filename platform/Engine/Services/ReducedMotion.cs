namespace Shardcup.Platform;

/// <summary>
/// The player's wish for a still picture: no shake of the world and no idle or effect motion of the camera.
/// Whatever moves the picture for effect asks this one place, which reads the player's settings.
/// </summary>
public static class ReducedMotion
{
    public const string SettingsKey = "ReducedMotion";

    public static bool IsOn => Engine.HasCurrent && IsOnIn(Engine.Current);

    internal static bool IsOnIn(Engine engine) => engine.Settings.GetInt(SettingsKey, 0) == 1;
}
