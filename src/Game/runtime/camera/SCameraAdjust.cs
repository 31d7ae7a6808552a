using CropSlide.Engine.Core;
using CropSlide.Runtime.Events;
using CropSlide.Runtime.Utils;

namespace CropSlide.Runtime.Camera;

using Camera = CropSlide.Engine.Scenes.Camera;
using Component = CropSlide.Engine.Scenes.Component;

/// <summary>
/// Fits the scene's perspective camera to the screen: the game is laid out for 1080 × 1920, so on a screen taller
/// than 16:9 the field of view grows by the extra height (at most <see cref="_maxScale"/>) and the designed width
/// stays in view. Put it on the camera's object; the last one created is <see cref="instance"/>. A desktop window
/// can be resized, so a new window size is fitted again and notified again.
/// </summary>
public sealed class SCameraAdjust : Component
{
    /// <summary>The designed screen width.</summary>
    public const int DesignWidth = 1080;

    /// <summary>The designed screen height.</summary>
    public const int DesignHeight = 1920;

    /// <summary>The fit notification: event 0 each time the fit was applied.</summary>
    public sealed class Listener : SEventDispatch<int>
    {
        /// <summary>Set once the fit was applied.</summary>
        public bool isFinishScale;

        /// <summary>
        /// Subscribes <paramref name="callback"/> to the fit under <paramref name="objKey"/>; when the fit was already
        /// applied the callback also runs at once.
        /// </summary>
        public void OnFieldOfViewUpdate(object objKey, Action? callback)
        {
            if (callback != null && isFinishScale) callback();
            if (callback != null) Add(objKey, 0, callback);
        }
    }

    /// <summary>The camera fitter created last, or null.</summary>
    public static SCameraAdjust? instance { get; private set; }

    /// <summary>The camera's field of view as designed, in degrees.</summary>
    public float _rawFieldOfView;

    /// <summary>Upper bound of the fit factor.</summary>
    public float _maxScale = 1.5f;

    /// <summary>Subscriptions to the fit.</summary>
    public readonly Listener listener = new();

    /// <summary>The fit factor applied (1 until the camera was fitted).</summary>
    public float fixScale = 1f;

    private Camera? _camera;
    private int _fitWidth = -1;
    private int _fitHeight = -1;

    /// <summary>Forgets the instance (tests; a reset world).</summary>
    public static void ResetStatics() => instance = null;

    /// <summary>
    /// The fit factor for a screen of <paramref name="width"/> × <paramref name="height"/> pixels: the screen height at a
    /// width of 1080 over 1920 when taller than 16:9, else 1; never above <paramref name="maxScale"/>.
    /// </summary>
    public static float FitScale(int width, int height, float maxScale)
    {
        var targetHeight = DesignHeight;
        // Compared in integers so that exact 16:9 screens never count as taller.
        if (width > 0 && height > 0 && (long)height * DesignWidth > (long)width * DesignHeight)
            targetHeight = (int)Math.Round((double)DesignWidth / width * height, MidpointRounding.AwayFromZero);
        return Math.Min((float)targetHeight / DesignHeight, maxScale);
    }

    protected override void OnCreate()
    {
        instance = this;
        _camera = gameObject.GetComponent<Camera>();
        _rawFieldOfView = _camera?.fieldOfView ?? 60f;
    }

    protected override void OnStart() => Fit();

    // The phone's screen never changes; a window does, and is then fitted like a new screen.
    protected override void OnUpdate()
    {
        if (Screen.width != _fitWidth || Screen.height != _fitHeight) Fit();
    }

    private void Fit()
    {
        _fitWidth = Screen.width;
        _fitHeight = Screen.height;
        fixScale = FitScale(_fitWidth, _fitHeight, _maxScale);
        if (Util.IsLog) Util.nativeLog("CameraAdjust.fieldOfView:" + fixScale);
        if (_camera != null) _camera.fieldOfView = fixScale * _rawFieldOfView;
        listener.isFinishScale = true;
        listener.EmitEvent(0);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
