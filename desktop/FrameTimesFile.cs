using System.Globalization;
using Shardcup.Platform;

namespace Shardcup.Desktop;

/// <summary>
/// The --frame-times file: a header, then one line a frame, "FRAME INTERVAL_MS WORK_MS". The interval runs
/// from the previous frame's start to this one's (0 for the first frame); the work is the engine's own.
/// </summary>
internal sealed class FrameTimesFile : IDisposable
{
    private readonly string path;
    private StreamWriter? writer;
    private int frame;

    /// <summary>Opens the file now; the path was checked at start, so a failure here stops the start.</summary>
    public FrameTimesFile(string path)
    {
        this.path = path;
        try
        {
            writer = new StreamWriter(path, append: false) { AutoFlush = false };
            writer.WriteLine("# frame interval_ms work_ms");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"cannot write the frame times to {path}: {e.Message}", e);
        }
    }

    public void Add(double intervalMs, double workMs)
    {
        frame++;
        if (writer is null) return;
        try
        {
            writer.Write(frame.ToString(CultureInfo.InvariantCulture));
            writer.Write(' ');
            writer.Write(intervalMs.ToString("0.000", CultureInfo.InvariantCulture));
            writer.Write(' ');
            writer.WriteLine(workMs.ToString("0.000", CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Stop(e); }
    }

    public void Dispose()
    {
        try { writer?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Stop(e); }
    }

    /// <summary>A disk that fills up costs the figures, never the run: said once, and no more lines are written.</summary>
    private void Stop(Exception e)
    {
        Log.Error($"Frame times could not be written to {path} from frame {frame} on: {e.Message}");
        var failed = writer;
        writer = null;
        // what is still buffered cannot reach the file either
        try { failed?.BaseStream.Dispose(); } catch (IOException) { }
    }
}
