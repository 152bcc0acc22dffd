using Shardcup.Platform;

/// <summary>
/// Lazily created singleton of the plain-object services. Main thread only, so nothing is locked.
/// The instance belongs to the running engine: a fresh engine (a test, a benchmark) gets a fresh one.
/// </summary>
public class SingleBase<T> where T : class, new()
{
    private static T? instance;
    private static Engine? owner;

    public static T Instance
    {
        get
        {
            var engine = Engine.HasCurrent ? Engine.Current : null;
            if (instance is null || owner != engine)
            {
                instance = new T();
                owner = engine;
            }
            return instance;
        }
    }
}
