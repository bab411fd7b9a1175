namespace Squeaky.Platform.Core;

/// <summary>
/// Starts making a lazy value on a worker thread, so whoever asks for it first finds it made, or waits for the
/// one build under way instead of starting another: the value is the one the asker would have made itself. Only
/// for pure work that shares nothing mutable. A build that fails keeps its exception for whoever asks.
/// </summary>
public static class LazyAhead
{
    public static Lazy<T> Start<T>(Lazy<T> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!value.IsValueCreated) ThreadPool.UnsafeQueueUserWorkItem(static v => Make(v), value, preferLocal: false);
        return value;
    }

    private static void Make<T>(Lazy<T> value)
    {
        try
        {
            _ = value.Value;
        }
        // The lazy value holds the failure and throws it to the first one that asks, where it belongs.
        catch (Exception)
        {
        }
    }
}
