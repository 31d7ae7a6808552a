using CropSlide.Engine.Core;
using CropSlide.Sdk.Bridge;

namespace CropSlide.Tests.Sdk.Bridge;

using Sdk = CropSlide.Sdk.Bridge.Sdk;

/// <summary>
/// A fresh engine and bridge per test, a headless host whose frames step <see cref="Loom"/>, and the engine log
/// captured. Start the bridge with <see cref="StartAndroid"/> (over a <see cref="FakeNative"/>) or <see cref="StartDesktop"/>.
/// </summary>
public abstract class BridgeWorld : IDisposable
{
    public readonly FakeNative Native = new();

    protected readonly TestHost Test = new();

    protected readonly int MainThread = Environment.CurrentManagedThreadId;

    /// <summary>Starts the game's bridge on the phone platform over the fake native side, then forgets the start-up calls.</summary>
    public void StartAndroid(bool clearCalls = true)
    {
        Mgr.platform = () => Platform.Android;
        Mgr.javaInterop = Native;
        Sdk.OnGameInit();
        if (clearCalls) Native.ClearCalls();
    }

    protected void StartDesktop(BridgeChoice choice = BridgeChoice.Auto, bool testMode = true)
    {
        Mgr.platform = () => Platform.Desktop;
        Mgr.bridgeChoice = choice;
        DefaultProxy.testMode = testMode;
        Sdk.OnGameInit();
    }

    /// <summary>Runs host frames of <paramref name="seconds"/> each; each frame steps the queue once.</summary>
    protected void Frames(int count = 1, float seconds = 1f / 60f)
    {
        Test.Backend.Step = seconds;
        Test.Step(count);
    }

    protected List<string> Lines(LogLevel level) => Test.Log.Texts(level).ToList();

    protected List<string> AllLines() => Test.Log.All.ToList();

    public void Dispose()
    {
        Test.Dispose();
        GC.SuppressFinalize(this);
    }
}
