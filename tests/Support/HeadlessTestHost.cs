using System.Numerics;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.Storage;
using CropSlide.Engine.UI;
using EngineLog = CropSlide.Engine.Core.Log;

namespace CropSlide.Tests.Support;

/// <summary>
/// What <see cref="TestHost"/> and <see cref="EngineTestHost"/> share: a fresh headless world for one test, an
/// in-memory store (or a file store in a temporary folder), a host whose frames the test steps, named UI, pointer and
/// keys, and the log captured. Disposing it resets the world again and fails the test on any error line it did not
/// declare (<c>host.Log.ExpectError("...")</c>). Only code of the engine here: the game's reset is
/// <see cref="TestHost"/>'s.
/// </summary>
/// <remarks>
/// Screen points are engine pixels with the origin bottom-left; root points are the UI root's design units, y down.
/// </remarks>
public abstract class HeadlessTestHost<TSelf> : IDisposable where TSelf : HeadlessTestHost<TSelf>
{
    /// <summary>The seed every test's world starts from, so a test's random props and draws are the same every run.</summary>
    public const int TestSeed = 20261225;

    private readonly Action _resetWorld;
    private readonly bool _console;
    private bool _disposed;

    /// <param name="resetWorld">Puts the process-wide state back to a first start; run before the host starts and after it shuts down.</param>
    protected HeadlessTestHost(Action resetWorld, bool fileStore, float step, int width, int height)
    {
        _resetWorld = resetWorld;
        resetWorld();
        _console = EngineLog.ConsoleEnabled;
        EngineLog.ConsoleEnabled = false;
        Log = new LogCapture();
        if (fileStore)
        {
            DataDir = Directory.CreateTempSubdirectory("crop-slide-test-").FullName;
            Prefs.Use(PrefsStore.Open(Path.Combine(DataDir, DataFolder.PrefsFileName)));
        }
        Backend = new HeadlessBackend();
        Host = new EngineHost(Backend, new HostOptions { FixedStep = step, Width = width, Height = height });
        Host.Start();
    }

    private TSelf Self => (TSelf)this;

    public HeadlessBackend Backend { get; }

    public EngineHost Host { get; }

    /// <summary>The temporary folder of the file store, or null with the in-memory store.</summary>
    public string? DataDir { get; }

    public LogCapture Log { get; }

    public IEnumerable<string> Errors => Log.Errors;

    /// <summary>Every line so far, all levels (<c>Log.Lines</c>).</summary>
    public IReadOnlyList<(LogLevel level, string text)> Logged => Log.Lines;

    public UIRoot Root => UIRoot.inst;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public TSelf Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Frame();
        return Self;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds and returns how many ran; fails the test after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Host.Frame();
        }
        if (condition()) return maxFrames;
        Assert.Fail($"condition not reached within {maxFrames} frames");
        return maxFrames;
    }

    // ---- pointer

    /// <summary>A root point (design units, y down) as a screen point (pixels, y up).</summary>
    public Vector2 RootToScreen(Vector2 root)
    {
        var ui = Root;
        ui.ApplyScreenSize(Backend.Width, Backend.Height);
        var s = ui.contentScale;
        return new Vector2(root.X * s, Backend.Height - root.Y * s);
    }

    public Vector2 ScreenToRoot(Vector2 screen)
    {
        var ui = Root;
        ui.ApplyScreenSize(Backend.Width, Backend.Height);
        return ui.ScreenToRoot(screen);
    }

    /// <summary>Moves the pointer to a screen point without pressing (takes effect on the next frame).</summary>
    public TSelf PointerAt(float x, float y)
    {
        Backend.Pointer = new Vector2(x, y);
        return Self;
    }

    /// <summary>Moves the pointer to a root point without pressing (takes effect on the next frame).</summary>
    public TSelf PointerAtRoot(Vector2 root)
    {
        Backend.Pointer = RootToScreen(root);
        return Self;
    }

    /// <summary>Moves to a screen point, presses and releases there: a frame each.</summary>
    public TSelf TapAt(float x, float y)
    {
        Backend.Pointer = new Vector2(x, y);
        Step();
        Backend.SetButton(0, true);
        Step();
        Backend.SetButton(0, false);
        return Step();
    }

    /// <summary>Moves to a root point, presses and releases there: a frame each.</summary>
    public TSelf TapAtRoot(Vector2 root)
    {
        var at = RootToScreen(root);
        return TapAt(at.X, at.Y);
    }

    /// <summary>Taps the centre of <paramref name="o"/> (wherever it is; no check that it takes the touch).</summary>
    public TSelf Tap(UIObject o) => TapAtRoot(CentreOf(o));

    /// <summary>Holds or releases the left button; the next frame sees it.</summary>
    public TSelf Press(bool held = true)
    {
        Backend.SetButton(0, held);
        return Self;
    }

    /// <summary>A drag in screen points: press, move in steps (a frame each), release.</summary>
    public PointerDrag DragFrom(float x, float y) => new(Self, new Vector2(x, y));

    /// <summary>A drag in root points: press, move in steps (a frame each), release.</summary>
    public PointerDrag DragFromRoot(Vector2 root) => new(Self, RootToScreen(root));

    public sealed class PointerDrag(TSelf host, Vector2 from)
    {
        /// <summary>Frame 1 presses at the start, then <paramref name="steps"/> frames move to the end, a last frame releases.</summary>
        public TSelf To(float x, float y, int steps = 6)
        {
            host.Backend.Pointer = from;
            host.Backend.SetButton(0, true);
            host.Step();
            for (var i = 1; i <= steps; i++)
            {
                host.Backend.Pointer = Vector2.Lerp(from, new Vector2(x, y), (float)i / steps);
                host.Step();
            }
            host.Backend.Pointer = new Vector2(x, y);
            host.Backend.SetButton(0, false);
            host.Step();
            return host;
        }

        public TSelf ToRoot(Vector2 root, int steps = 6)
        {
            var to = host.RootToScreen(root);
            return To(to.X, to.Y, steps);
        }
    }

    // ---- named UI

    /// <summary>The centre of an object in root coordinates.</summary>
    public static Vector2 CentreOf(UIObject o) => o.LocalToGlobal(o.size / 2f);

    /// <summary>
    /// The shown object at a '.'-separated path of names: from the root first, else below any object under the root
    /// (a layer, a dialog). Fails the test naming the path when nothing or more than one object answers it.
    /// </summary>
    public UIObject Find(string path)
    {
        var found = FindAll(path);
        if (found.Count == 1) return found[0];
        if (found.Count == 0)
            Assert.Fail($"no UI object \"{path}\" under the root; shown at the top: {string.Join(", ", TopNames())}");
        var shown = found.Where(IsShownDeep).ToList();
        if (shown.Count == 1) return shown[0];
        Assert.Fail($"\"{path}\" names {found.Count} UI objects: {string.Join(", ", found.Select(PathOf))}");
        return found[0];
    }

    /// <summary>Whether a shown object answers <paramref name="path"/>.</summary>
    public bool Has(string path) => FindAll(path).Any(IsShownDeep);

    /// <summary>
    /// Clicks the centre of the object at <paramref name="path"/> through the input path (pointer there, press a frame,
    /// release a frame). Fails the test when the object is missing, hidden, untouchable or covered at its centre.
    /// </summary>
    public TSelf Click(string path)
    {
        var target = Find(path);
        if (!IsShownDeep(target)) Assert.Fail($"\"{path}\" ({PathOf(target)}) is not shown");
        for (UIObject? o = target; o != null; o = o.container)
            if (!o.touchable)
                Assert.Fail($"\"{path}\" can't be touched: {PathOf(o)} is not touchable");
        var centre = CentreOf(target);
        var hit = Root.HitTest(centre);
        if (hit == null || !IsWithin(hit, target))
            Assert.Fail($"\"{path}\" is covered at its centre ({centre.X:0},{centre.Y:0}) by {(hit == null ? "nothing that takes touches" : PathOf(hit))}");
        return TapAtRoot(centre);
    }

    private List<UIObject> FindAll(string path)
    {
        var list = new List<UIObject>();
        var direct = Root.GetChildByPath(path);
        if (direct != null && !direct.isDisposed) return [direct];
        Collect(Root, path, list);
        return list;
    }

    private static void Collect(UIComponent com, string path, List<UIObject> into)
    {
        for (var i = 0; ; i++)
        {
            var child = com.GetChildAt(i);
            if (child == null) return;
            var inner = child switch
            {
                UIComponent c => c,
                UILoader { component: { } lc } => lc,
                _ => null,
            };
            if (inner == null) continue;
            var hit = inner.GetChildByPath(path);
            if (hit != null && !hit.isDisposed && !into.Contains(hit)) into.Add(hit);
            Collect(inner, path, into);
        }
    }

    private IEnumerable<string> TopNames()
    {
        for (var i = 0; Root.GetChildAt(i) is { } c; i++)
        {
            if (!c.isShown) continue;
            if (c is UIComponent com && com.numChildren > 0)
                for (var j = 0; com.GetChildAt(j) is { } cc; j++)
                    yield return c.name + "." + cc.name;
            else yield return c.name;
        }
    }

    private static bool IsShownDeep(UIObject o)
    {
        for (UIObject? c = o; c != null; c = c.container)
            if (!c.isShown || c.isDisposed)
                return false;
        return o.onStage;
    }

    private static bool IsWithin(UIObject o, UIObject ancestor)
    {
        for (UIObject? c = o; c != null; c = c.container)
            if (c == ancestor)
                return true;
        return false;
    }

    /// <summary>An object's names from the root down ("Popup.dialog.okButton").</summary>
    public static string PathOf(UIObject o)
    {
        var names = new List<string>();
        for (UIObject? c = o; c != null && c is not UIRoot; c = c.container) names.Add(string.IsNullOrEmpty(c.name) ? "?" : c.name);
        names.Reverse();
        return string.Join(".", names);
    }

    // ---- keys

    /// <summary>Presses and releases <paramref name="key"/> within the next frame, and runs it.</summary>
    public TSelf TapKey(Key key)
    {
        Backend.TapKey(key);
        return Step();
    }

    /// <summary>Holds or releases <paramref name="key"/> from the next frame on.</summary>
    public TSelf HoldKey(Key key, bool held = true)
    {
        Backend.SetKey(key, held);
        return Self;
    }

    /// <summary>Types <paramref name="text"/> as characters within the next frame, and runs it.</summary>
    public TSelf Type(string text)
    {
        Backend.Type(text);
        return Step();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            Host.Shutdown();
            _resetWorld();
        }
        finally
        {
            EngineLog.ConsoleEnabled = _console;
            if (DataDir != null)
            {
                try
                {
                    Directory.Delete(DataDir, recursive: true);
                }
                catch (IOException)
                {
                    // A temporary folder; the OS cleans it eventually.
                }
            }
            Log.Dispose();
        }
    }
}
