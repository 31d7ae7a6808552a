using CropSlide.Engine.Audio;
using CropSlide.Engine.Core;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.Storage;
using CropSlide.Engine.Tweening;

namespace CropSlide.Engine.Host;

/// <summary>
/// The host loop: one frame polls the backend, advances the clock, raises focus changes, steps scene loads,
/// updates every live component and draws. Everything runs on the thread that calls <see cref="Frame"/>.
/// </summary>
public sealed class EngineHost
{
    private readonly InputState _input = new();
    private readonly Queue<string> _screenshots = new();
    private readonly Queue<Action<InputState>> _injected = new();
    private bool _started;
    private bool _shutDown;
    private bool _focused = true;
    private BackendDevices? _devices;
    private readonly FrameWatch _watch = new();
    private readonly Action<ICanvas> _draw;
    private readonly Action<ICanvas> _drawStraight = Graphics.RenderAll;
    private bool _drawnSame;
    private bool _look;
    private bool _backendKeeps = true;
    private float _sinceDrawn;

    public EngineHost(IPlatformBackend backend, HostOptions? options = null)
    {
        Backend = backend;
        Options = options ?? new HostOptions();
        KeepIdleFrames = Options.KeepIdleFrames;
        IdleRedrawSeconds = Options.IdleRedrawSeconds;
        _draw = Draw;
    }

    /// <summary>Whether an unchanged frame is shown again instead of drawn (see <see cref="HostOptions.KeepIdleFrames"/>).</summary>
    public bool KeepIdleFrames { get; set; }

    /// <summary>Longest time an unchanged screen goes undrawn (see <see cref="HostOptions.IdleRedrawSeconds"/>).</summary>
    public float IdleRedrawSeconds { get; set; }

    /// <summary>Frames drawn so far.</summary>
    public int DrawnFrames { get; private set; }

    /// <summary>Frames that asked for nothing new, so the last drawn one was shown again.</summary>
    public int KeptFrames { get; private set; }

    /// <summary>The running host, or null.</summary>
    public static EngineHost? Current { get; private set; }

    public IPlatformBackend Backend { get; }

    public HostOptions Options { get; }

    /// <summary>Screenshots saved so far (path), for tools and tests.</summary>
    public List<string> SavedScreenshots { get; } = new();

    /// <summary>Opens the backend and makes this the current host. Throws <see cref="BackendUnavailableException"/> from the backend.</summary>
    public void Start()
    {
        if (_started) return;
        Backend.Open(Options);
        _started = true;
        Current = this;
        _devices = BackendDevices.Install(Backend);
        Input.State = _input;
        Backend.SetTargetFrameRate(Application.targetFrameRate);
        Screen.width = Backend.Width;
        Screen.height = Backend.Height;
    }

    /// <summary>
    /// Queues synthetic input for one frame: each queued action runs on the frame's input right after the
    /// backend's own poll, one per frame, so game code sees it exactly as backend input (a bot's drags, say).
    /// </summary>
    public void InjectInput(Action<InputState> frameInput) => _injected.Enqueue(frameInput);

    /// <summary>Frames of synthetic input still queued.</summary>
    public int PendingInjectedFrames => _injected.Count;

    /// <summary>Asks for a PNG of the next drawn frame.</summary>
    public void CaptureScreenshot(string path) => _screenshots.Enqueue(path);

    /// <summary>Runs one frame; false once a quit was asked for (the caller then calls <see cref="Shutdown"/>).</summary>
    public bool Frame()
    {
        if (!_started) Start();
        if (Application.isQuitRequested) return false;

        _input.BeginFrame();
        Span<bool> before = stackalloc bool[InputState.MouseButtons];
        for (var b = 0; b < before.Length; b++) before[b] = _input.Held[b];
        var dt = Backend.PollFrame(_input);
        if (_injected.Count > 0)
        {
            _injected.Dequeue()(_input);
            // The backend re-states its own buttons every poll: the frame's edges are what changed since last frame.
            for (var b = 0; b < before.Length; b++)
            {
                _input.Down[b] = _input.Held[b] && !before[b];
                _input.Up[b] = !_input.Held[b] && before[b];
            }
        }
        Screen.width = Backend.Width;
        Screen.height = Backend.Height;
        Time.Advance(dt);

        var focusChanged = Backend.IsFocused != _focused;
        if (focusChanged)
        {
            _focused = Backend.IsFocused;
            if (!_focused) _input.ReleaseAll();
            Application.RaiseFocus(_focused);
            var focused = _focused;
            SceneManager.ForEachLive(c => c.OnFocus(focused));
        }

        if (Input.GetKeyDown(Key.F11)) Backend.ToggleFullscreen();

        SceneManager.TickLoads();
        SceneManager.UpdateObjects();
        Tweens.Update(Time.deltaTime, Time.unscaledDeltaTime);

        PresentOrKeep(focusChanged || _screenshots.Count > 0);
        while (_screenshots.Count > 0)
        {
            var path = _screenshots.Dequeue();
            if (Backend.SaveScreenshot(path)) SavedScreenshots.Add(path);
        }

        if (Backend.CloseRequested) Application.Quit();
        return !Application.isQuitRequested;
    }

    // An unchanged frame is found by walking the scene and the UI without drawing; only a frame drawn the same as
    // the one before starts that look, so a running animation is walked once a frame, not twice.
    private void PresentOrKeep(bool mustDraw)
    {
        mustDraw |= !KeepIdleFrames || !_backendKeeps || _sinceDrawn >= IdleRedrawSeconds || !_watch.CanLook;
        var looked = false;
        if (_look && !mustDraw)
        {
            looked = true;
            _watch.Begin(null, Backend.Width, Backend.Height);
            bool same;
            try
            {
                Graphics.RenderAll(_watch);
            }
            finally
            {
                same = _watch.End();
            }
            if (same)
            {
                if (Backend.ShowLastFrame())
                {
                    KeptFrames++;
                    _sinceDrawn += Time.unscaledDeltaTime;
                    return;
                }
                _backendKeeps = false;
            }
        }
        if (!KeepIdleFrames)
        {
            // Nothing needs the watch's record: the frame draws straight, and the record it holds is stale.
            _watch.Forget();
            _drawnSame = false;
        }
        Backend.Present(KeepIdleFrames ? _draw : _drawStraight);
        DrawnFrames++;
        _sinceDrawn = 0f;
        // Drawn right after a look, the frame matches that look rather than the frame before: draw the next one too.
        _look = KeepIdleFrames && _drawnSame && !looked;
    }

    private void Draw(ICanvas canvas)
    {
        _watch.Begin(canvas, canvas.Width, canvas.Height);
        try
        {
            Graphics.RenderAll(_watch);
        }
        finally
        {
            _drawnSame = _watch.End();
        }
    }

    /// <summary>Runs frames until a quit is asked for, then shuts down.</summary>
    public void Run()
    {
        Start();
        try
        {
            while (Frame())
            {
            }
        }
        finally
        {
            Shutdown();
        }
    }

    /// <summary>
    /// The quit path, once: every live component's OnQuit, the quitting event, a flush of the preference store,
    /// then every object is destroyed and the backend closed.
    /// </summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        try
        {
            if (_started)
            {
                SceneManager.ForEachLive(c => c.OnQuit());
                Application.RaiseQuitting();
                Prefs.Save();
                SceneManager.DestroyEverything();
            }
        }
        finally
        {
            // The devices go before the window they belong to closes.
            _devices?.Remove();
            _devices = null;
            Backend.Dispose();
            if (Current == this) Current = null;
        }
    }

    /// <summary>Puts the engine's process-wide state back to a fresh start (tests, between runs).</summary>
    public static void ResetWorld()
    {
        Current = null;
        SceneManager.Reset();
        Camera.ResetAll();
        Scene3D.Reset();
        Graphics.Reset();
        UI.UIRoot.Reset();
        UI.PictureMemory.Reset();
        Time.Reset();
        Application.Reset();
        Input.State = new InputState();
        Input.PointerOverUi = null;
        Prefs.Use(PrefsStore.InMemory());
        Physics.autoSimulation2D = true;
        Physics.autoSimulation3D = true;
        Tweening.Tweens.Reset();
        AudioWorld.Reset();
        Content.DamagedAsset.Reset();
    }
}
