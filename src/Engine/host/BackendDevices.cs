using CropSlide.Engine.Audio;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.UI;

namespace CropSlide.Engine.Host;

/// <summary>
/// What a backend hands the engine while its host runs: the sound output (opened on first use), the haptics,
/// the 3-D device and the clipboard. Removal takes back only what is still the backend's, so a device a test
/// or tool put in place meanwhile stays.
/// </summary>
internal sealed class BackendDevices
{
    private IHapticsDevice? _haptics;
    private IRenderDevice3D? _device3D;
    private Func<string?>? _clipboard;

    private BackendDevices()
    {
    }

    public static BackendDevices Install(IPlatformBackend backend)
    {
        var devices = new BackendDevices();
        AudioOutput.Install(backend.OpenAudio);
        devices._haptics = backend.CreateHaptics();
        if (devices._haptics != null) Haptics.Use(devices._haptics);
        devices._device3D = backend.Create3D();
        if (devices._device3D != null) Scene3D.UseDevice(devices._device3D);
        devices._clipboard = backend.CreateClipboard();
        if (devices._clipboard != null) UIConfig.getClipboard = devices._clipboard;
        return devices;
    }

    public void Remove()
    {
        AudioOutput.Uninstall();
        if (_haptics != null && ReferenceEquals(Haptics.device, _haptics)) Haptics.Use(null);
        if (_device3D != null && ReferenceEquals(Scene3D.device, _device3D)) Scene3D.UseDevice(null);
        if (_clipboard != null && UIConfig.getClipboard == _clipboard) UIConfig.getClipboard = null;
    }
}
