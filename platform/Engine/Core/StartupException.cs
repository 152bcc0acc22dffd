namespace Shardcup.Platform;

/// <summary>The game cannot start because of the machine or its content; the message names the cause and the file.</summary>
public sealed class StartupException(string message, Exception? inner = null) : Exception(message, inner);
