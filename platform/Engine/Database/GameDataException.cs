namespace Shardcup.Platform.Data;

/// <summary>A table or field that the code asked for is not in the store; the message names what was asked.</summary>
public sealed class GameDataException(string message) : Exception(message);
