using CropSlide.Engine.Core;
using CropSlide.Runtime.Core;
using CropSlide.Sdk.Ads;
using CropSlide.Sdk.Bridge;
using CropSlide.Tests.Sdk.Bridge;

namespace CropSlide.Tests.Sdk.Ads;

/// <summary>
/// A fresh world for the ad presenter: a headless host, a temporary assets folder holding the ad configuration the
/// test gives (or none), and the bridge on the desktop, on the neutral fallback, or on the phone over a fake native side.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    private readonly string _oldAssets;
    private readonly string _oldData;

    public AdsRig(string? configure = null, bool fileStore = false)
    {
        Host = new TestHost(fileStore);
        _oldAssets = Application.assetsPath;
        _oldData = Application.dataPath;
        Assets = Directory.CreateTempSubdirectory("crop-slide-ads-").FullName;
        Application.assetsPath = Assets;
        if (configure != null) File.WriteAllText(Path.Combine(Assets, "SdkConfigure.json"), configure);
    }

    public TestHost Host { get; }

    public string Assets { get; }

    public FakeNative? Native { get; private set; }

    public AdSdkPresenter Presenter => AdSdkPresenter.Instance;

    /// <summary>Uses the repository's shipped ad configuration.</summary>
    public static AdsRig Shipped() =>
        new(File.ReadAllText(Path.Combine(Levels.LevelFixtures.RepoRoot(), "assets", "SdkConfigure.json")));

    /// <summary>Starts the runtime with only the ad presenter, on the desktop (or the neutral bridge), and settles the first day.</summary>
    public AdSdkPresenter StartDesktop(BridgeChoice choice = BridgeChoice.Auto, bool testMode = true)
    {
        Mgr.platform = () => Platform.Desktop;
        Mgr.bridgeChoice = choice;
        DefaultProxy.testMode = testMode;
        return Start();
    }

    /// <summary>Starts on the phone over a fake native side that answers the test configuration and the crash reporter id.</summary>
    public AdSdkPresenter StartAndroid(string testConfig = "{\"log\":true,\"testmode\":true}", string crashId = "", bool showAds = true,
        Action<FakeNative>? prepare = null)
    {
        Native = new FakeNative();
        Native.Answer("getString", args => args[0] switch
        {
            "TestConfig" => testConfig,
            CropSlide.Sdk.Bridge.Sdk.CrashReporterIdKey => crashId,
            _ => "",
        });
        Native.Answer("HadCache", true);
        Native.Answer("Load2ShowAd", showAds);
        prepare?.Invoke(Native);
        Mgr.platform = () => Platform.Android;
        Mgr.javaInterop = Native;
        return Start();
    }

    private AdSdkPresenter Start()
    {
        SPlayer.registry = new[] { PresenterEntry.Of(() => new AdSdkPresenter()) };
        SPlayer.instance.CheckInit();
        Host.Step();
        return AdSdkPresenter.Instance;
    }

    /// <summary>Native calls made with <paramref name="method"/> so far.</summary>
    public List<string> CallsOf(string method) => Native!.Calls.Where(c => c.StartsWith(method + "(", StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        Host.Dispose();
        Application.assetsPath = _oldAssets;
        Application.dataPath = _oldData;
        Directory.Delete(Assets, recursive: true);
    }
}
