namespace Shardcup.ContentTool.Audio.Music;

/// <summary>
/// A small room (parallel damped combs into series all-passes, the classic arrangement) run over the loop twice,
/// keeping the second pass, so the reverb tail at the end of the loop carries over into its start.
/// </summary>
static class LoopReverb
{
    static readonly int[] CombDelays = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];  // at 44.1 kHz
    static readonly int[] AllPassDelays = [556, 441, 341, 225];

    public static double[] Apply(double[] loop, int sampleRate, double wet, double roomSize = 0.8, double damping = 0.3)
    {
        var scale = sampleRate / 44100.0;
        var combs = CombDelays.Select(d => new double[Math.Max(1, (int)(d * scale))]).ToArray();
        var combIndex = new int[combs.Length];
        var combLow = new double[combs.Length];
        var allPasses = AllPassDelays.Select(d => new double[Math.Max(1, (int)(d * scale))]).ToArray();
        var allPassIndex = new int[allPasses.Length];

        var output = new double[loop.Length];
        for (var pass = 0; pass < 2; pass++)
        for (var i = 0; i < loop.Length; i++)
        {
            var input = loop[i] * 0.015;
            var sum = 0.0;
            for (var c = 0; c < combs.Length; c++)
            {
                var delayed = combs[c][combIndex[c]];
                combLow[c] = delayed * (1 - damping) + combLow[c] * damping;
                combs[c][combIndex[c]] = input + combLow[c] * roomSize;
                combIndex[c] = (combIndex[c] + 1) % combs[c].Length;
                sum += delayed;
            }
            for (var a = 0; a < allPasses.Length; a++)
            {
                var delayed = allPasses[a][allPassIndex[a]];
                allPasses[a][allPassIndex[a]] = sum + delayed * 0.5;
                sum = delayed - sum;
                allPassIndex[a] = (allPassIndex[a] + 1) % allPasses[a].Length;
            }
            if (pass == 1) output[i] = loop[i] + sum * wet;
        }
        return output;
    }
}
