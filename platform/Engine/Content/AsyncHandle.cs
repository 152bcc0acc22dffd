namespace Shardcup.Platform;

public enum AsyncStatus { None, Succeeded, Failed }

/// <summary>
/// The handle of an asynchronous catalogue operation. Completion callbacks always run on the main thread in
/// a later frame, never inside the call that attached them, even when the operation is already done.
/// </summary>
public abstract class AsyncHandle
{
    private protected readonly AssetCatalogue Catalogue;
    private Action<AsyncHandle>? completed;

    private protected AsyncHandle(AssetCatalogue catalogue, string address)
    {
        Catalogue = catalogue;
        Address = address;
    }

    public string Address { get; }
    public AsyncStatus Status { get; private set; }
    public bool IsDone => Status != AsyncStatus.None;
    /// <summary>Why a failed operation failed, for logs.</summary>
    public string? Error { get; private set; }
    /// <summary>False once released.</summary>
    public bool IsValid { get; internal set; } = true;

    public abstract object? ResultObject { get; }

    public event Action<AsyncHandle> CompletedAny
    {
        add { completed += value; if (IsDone) Catalogue.ScheduleCallbacks(this); }
        remove => completed -= value;
    }

    /// <summary>Blocks until the operation is done (runs its remaining work now).</summary>
    public void WaitForCompletion() => Catalogue.Complete(this);

    internal abstract void Run();

    internal void Finish(object? result, string? error)
    {
        if (IsDone) return;
        SetResult(result);
        Status = error is null ? AsyncStatus.Succeeded : AsyncStatus.Failed;
        Error = error;
        if (error is not null) Log.Error($"Loading '{Address}' failed: {error}");
        Catalogue.ScheduleCallbacks(this);
    }

    private protected abstract void SetResult(object? result);

    internal virtual void InvokeCallbacks()
    {
        var call = completed;
        completed = null;
        call?.Invoke(this);
    }
}

/// <summary>A catalogue operation with a typed result.</summary>
public sealed class AsyncHandle<T> : AsyncHandle where T : class
{
    private readonly Func<T> work;
    private Action<AsyncHandle<T>>? completed;

    internal AsyncHandle(AssetCatalogue catalogue, string address, Func<T> work) : base(catalogue, address) { this.work = work; }

    public T? Result { get; private set; }
    public override object? ResultObject => Result;

    public event Action<AsyncHandle<T>> Completed
    {
        add { completed += value; if (IsDone) Catalogue.ScheduleCallbacks(this); }
        remove => completed -= value;
    }

    /// <summary>Blocks until done and returns the result (null on failure).</summary>
    public new T? WaitForCompletion() { base.WaitForCompletion(); return Result; }

    internal override void Run()
    {
        if (IsDone) return;
        T result;
        try { result = work(); }
        catch (ContentException e) { Finish(null, e.Message); return; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            Finish(null, e.GetType().Name + ": " + e.Message);
            return;
        }
        Finish(result, null);
    }

    private protected override void SetResult(object? result) => Result = (T?)result;

    internal override void InvokeCallbacks()
    {
        var call = completed;
        completed = null;
        if (call is not null)
            foreach (var d in call.GetInvocationList())
                World.Guard(() => ((Action<AsyncHandle<T>>)d)(this), $"completion of '{Address}'");
        base.InvokeCallbacks();
    }
}

/// <summary>Content that is missing or malformed; the message names the address or file.</summary>
public sealed class ContentException(string message) : Exception(message);
