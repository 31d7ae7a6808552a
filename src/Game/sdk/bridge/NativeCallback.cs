using CropSlide.Sdk.Bridge.Java;

namespace CropSlide.Sdk.Bridge;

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
                CropSlide.Engine.Core.Log.Warning("SdkMgr:" + GetType().Name + ": ignored native call " + methodName + " with " + (args?.Length ?? 0) + " arguments");
        }
        catch (Exception e)
        {
            // Whatever went wrong here must not unwind into the native side.
            CropSlide.Engine.Core.Log.Error("SdkMgr:" + GetType().Name + "." + methodName + " failed: " + e.Message);
        }
        return null;
    }

    /// <summary>Handles one call; false when the method is unknown or its arguments are not what it takes.</summary>
    protected abstract bool Dispatch(string methodName, object?[] args);

    /// <summary>Queues the post step for the main thread; after shutdown it is dropped with a log line.</summary>
    protected void Post(Action step, string methodName)
    {
        if (!Loom.QueueOnMainThread(step))
            CropSlide.Engine.Core.Log.Info("SdkMgr:" + GetType().Name + ": " + methodName + " ignored after shutdown");
    }

    /// <summary>A call the object cannot serve (another position or A/B name): logged and dropped.</summary>
    protected void Ignore(string methodName, string why) =>
        CropSlide.Engine.Core.Log.Warning("SdkMgr:" + GetType().Name + ": ignored native call " + methodName + ": " + why);

    protected static string ThreadText() => Environment.CurrentManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
