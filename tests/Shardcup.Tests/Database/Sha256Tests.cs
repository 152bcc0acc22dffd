using Shardcup.Platform.Data;

namespace Shardcup.Tests.Database;

/// <summary>The save's checksum is computed in managed code; its bytes must be the standard SHA-256's, or every save ever written reads as damaged.</summary>
public class Sha256Tests
{
    [Theory]
    // around the padding's edges (55/56 bytes fit one last block or need two) and the block size, and a save's size
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(1000)]
    [InlineData(100_003)]
    public void The_hash_is_the_standard_SHA_256(int length)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);
        var ours = new byte[Sha256.HashSize];
        Sha256.HashData(data, ours);
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), ours);
    }

    [Fact]
    public void The_empty_input_gives_the_published_digest() =>
        Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", Convert.ToHexStringLower(Hash([])));

    private static byte[] Hash(byte[] data)
    {
        var hash = new byte[Sha256.HashSize];
        Sha256.HashData(data, hash);
        return hash;
    }
}
