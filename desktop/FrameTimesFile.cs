using System.Globalization;

namespace Shardcup.Desktop;

/// <summary>
/// The --frame-times file: a header, then one line a frame, "FRAME INTERVAL_MS WORK_MS". The interval runs
/// from the previous frame's start to this one's (0 for the first frame); the work is the engine's own.
/// </summary>
internal sealed class FrameTimesFile : IDisposable
{
    private readonly StreamWriter writer;
    private int frame;

    public FrameTimesFile(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        writer = new StreamWriter(path, append: false) { AutoFlush = false };
        writer.WriteLine("# frame interval_ms work_ms");
    }

    public void Add(double intervalMs, double workMs)
    {
        frame++;
        writer.Write(frame.ToString(CultureInfo.InvariantCulture));
        writer.Write(' ');
        writer.Write(intervalMs.ToString("0.000", CultureInfo.InvariantCulture));
        writer.Write(' ');
        writer.WriteLine(workMs.ToString("0.000", CultureInfo.InvariantCulture));
    }

    public void Dispose() => writer.Dispose();
}
