namespace Shardcup.Tests.Robustness;

/// <summary>Seeded damage to a file's bytes: flips, cuts, splices and noise, the way disks and editors break files.</summary>
public static class Mutations
{
    public static IEnumerable<byte[]> Of(byte[] good, int count, int seed)
    {
        var random = new System.Random(seed);
        yield return [];
        yield return new byte[good.Length];
        yield return good[..(good.Length / 2)];
        for (var i = 0; i < count; i++)
        {
            var bytes = (byte[])good.Clone();
            switch (random.Next(6))
            {
                case 0: // flip a few bits
                    for (var k = random.Next(1, 4); k > 0 && bytes.Length > 0; k--) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                    break;
                case 1: // cut at a random point
                    bytes = bytes[..random.Next(bytes.Length + 1)];
                    break;
                case 2: // overwrite a run with noise
                    if (bytes.Length > 0)
                    {
                        var at = random.Next(bytes.Length);
                        var len = Math.Min(random.Next(1, 32), bytes.Length - at);
                        random.NextBytes(bytes.AsSpan(at, len));
                    }
                    break;
                case 3: // drop a run
                    if (bytes.Length > 2)
                    {
                        var at = random.Next(bytes.Length - 1);
                        var len = Math.Min(random.Next(1, 64), bytes.Length - at);
                        bytes = [.. bytes[..at], .. bytes[(at + len)..]];
                    }
                    break;
                case 4: // duplicate a run (JSON gets repeated keys, binary gets shifted fields)
                    if (bytes.Length > 2)
                    {
                        var at = random.Next(bytes.Length - 1);
                        var len = Math.Min(random.Next(1, 64), bytes.Length - at);
                        bytes = [.. bytes[..(at + len)], .. bytes[at..]];
                    }
                    break;
                default: // swap structural characters of text formats
                    for (var k = 0; k < bytes.Length; k++)
                        if (bytes[k] is (byte)'[' or (byte)'{' or (byte)'"' or (byte)':' && random.Next(20) == 0)
                            bytes[k] = "[]{}\":,0-e"u8[random.Next(10)];
                    break;
            }
            yield return bytes;
        }
        var noise = new byte[random.Next(1, 2048)];
        random.NextBytes(noise);
        yield return noise;
    }
}
