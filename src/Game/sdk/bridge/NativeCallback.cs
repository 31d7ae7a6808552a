namespace CropSlide.Sdk;

/// <summary>
/// Base of the objects the native side calls back on its own threads. They only note values and queue a post
/// step on <see cref="Loom"/>; nothing of the game runs on the calling thread, and nothing is thrown back to Java.
/// </summary>
public abstract class NativeCallback : JavaProxy
{
    protected NativeCallback(string javaInterface)
        : base(javaInterface)
    {
    }

    public sealed override object? Invoke(string methodName, object?[] args)
    {
        try
        {
            if (!Dispatch(methodName ?? "", args ?? Array.Empty<object?>()))
                SdkLog.LogError("--", GetType().Name, ":ignored call:", methodName, "(", args?.Length ?? 0, " args)");
        }
        catch (Exception e)
        {
            // Whatever went wrong here must not unwind into the native side.
            Engine.Log.Error("SdkMgr:" + GetType().Name + "." + methodName + " failed: " + e.Message);
        }
        return null;
    }

    /// <summary>Handles one call; false when the method is unknown or its arguments are not what it takes.</summary>
    protected abstract bool Dispatch(string methodName, object?[] args);

    /// <summary>Queues the post step for the main thread; after shutdown it is dropped with a log line.</summary>
    protected void Post(Action step, string methodName)
    {
        if (!Loom.QueueOnMainThread(step))
            SdkLog.Log("--", GetType().Name, ":", methodName, " ignored after shutdown");
    }

    protected static string ThreadText() => Environment.CurrentManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
