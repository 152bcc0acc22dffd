using System.Reflection;

namespace Shardcup.Desktop;

/// <summary>The game's version, from the file VERSION at the top of the repository through the build.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
