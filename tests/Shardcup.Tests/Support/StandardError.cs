namespace Shardcup.Tests.Support;

/// <summary>
/// Runs the program's launcher in this process and keeps what it says on standard error. Standard error is
/// one per process, so runs that listen to it take turns.
/// </summary>
public static class StandardError
{
    private static readonly object Turn = new();

    public static (int Exit, string Error) Capture(Func<int> run)
    {
        lock (Turn)
        {
            var error = new StringWriter();
            var before = Console.Error;
            Console.SetError(error);
            try { return (run(), error.ToString()); }
            finally { Console.SetError(before); }
        }
    }
}
