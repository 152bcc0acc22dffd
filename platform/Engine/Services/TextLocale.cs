namespace Shardcup.Platform;

/// <summary>The locale texts are drawn for, so that Han characters get the face a reader of it expects.</summary>
public static class TextLocale
{
    public static string Current { get; set; } = "en";
}
