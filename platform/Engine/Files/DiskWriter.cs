namespace Shardcup.Platform;

/// <summary>
/// The data folder's writes that need not hold up a frame (one per engine: <see cref="Engine.Writes"/>). Each
/// runs on a worker, one at a time, in the order they were asked for; a write made at once and given the writer
/// (<see cref="SafeFile.WriteAtomic(string, ReadOnlySpan{byte}, DiskWriter)"/>) first waits for them, and so does
/// the engine before it lets go of the folder. So every write, sync and rename lands in
/// the order the game asked for it, as when all were made at once; only the frame no longer waits for the disk.
/// </summary>
public sealed class DiskWriter
{
    private readonly object gate = new();
    private Task tail = Task.CompletedTask;

    /// <summary>Queues a write; it must catch its own failures (it runs where nobody waits for it).</summary>
    public void Enqueue(Action write)
    {
        lock (gate) tail = tail.ContinueWith(_ => write(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Waits until every queued write has landed.</summary>
    public void Drain()
    {
        Task last;
        lock (gate) last = tail;
        last.Wait();
    }
}
