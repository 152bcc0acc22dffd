namespace Shardcup.ContentTool;

/// <summary>A problem in the content sources that the author has to fix; reported without a stack trace.</summary>
sealed class ContentException(string message) : Exception(message);
