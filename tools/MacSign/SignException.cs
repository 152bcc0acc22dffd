/*
 * Carries a signing failure, whose message Program prints before returning 1.
 */
namespace Shardcup.MacSign;

public sealed class SignException(string message) : Exception(message);
