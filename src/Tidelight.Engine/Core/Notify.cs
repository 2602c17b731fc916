namespace Tidelight.Engine.Core;

/// <summary>
/// Raises the engine's own notifications one subscriber at a time: a subscriber that throws is logged with the
/// method and object it belongs to, and the subscribers after it still hear the news.
/// </summary>
internal static class Notify
{
    public static void Each<T>(Action<T>? handlers, T arg)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)d).Invoke(arg);
            }
            catch (Exception e)
            {
                Failed(d, e);
            }
        }
    }

    public static void Each<T1, T2>(Action<T1, T2>? handlers, T1 arg1, T2 arg2)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T1, T2>)d).Invoke(arg1, arg2);
            }
            catch (Exception e)
            {
                Failed(d, e);
            }
        }
    }

    /// <summary>Where a failing subscriber lives, for the log line: its type and method, or the lambda's owner.</summary>
    internal static string Describe(Delegate d) => $"{d.Method.DeclaringType?.Name ?? "?"}.{d.Method.Name}";

    private static void Failed(Delegate d, Exception e) =>
        Log.Error($"A subscriber failed ({Describe(d)}); the others still run. {e}", d.Target);
}
