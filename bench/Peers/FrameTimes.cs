using System.Diagnostics;
using System.Globalization;

namespace Shardcup.Bench.Peers;

/// <summary>The peers' frame intervals, in the game's --frame-times format (their work column is 0: not measured).</summary>
public sealed class FrameTimes
{
    private readonly List<long> presents = new(1024);

    public void Presented() => presents.Add(Stopwatch.GetTimestamp());

    public void Write(string path)
    {
        using var writer = new StreamWriter(path);
        writer.WriteLine("# frame interval_ms work_ms");
        for (var i = 0; i < presents.Count; i++)
        {
            var interval = i == 0 ? 0 : Stopwatch.GetElapsedTime(presents[i - 1], presents[i]).TotalMilliseconds;
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1} {interval:0.000} 0"));
        }
    }
}
