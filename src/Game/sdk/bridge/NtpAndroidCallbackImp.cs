namespace CropSlide.Sdk.Bridge;

/// <summary>The native side's time callback object: "OnNtpGet" runs the action on the main thread.</summary>
public sealed class NtpAndroidCallbackImp : NativeCallback
{
    private readonly Action _action;

    public NtpAndroidCallbackImp(string javaInterface, Action action)
        : base(javaInterface)
    {
        _action = action;
    }

    protected override bool Dispatch(string methodName, object?[] args)
    {
        if (methodName != "OnNtpGet") return false;
        Post(_action, methodName);
        return true;
    }
}
