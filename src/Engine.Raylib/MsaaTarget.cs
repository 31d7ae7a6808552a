using System.Runtime.InteropServices;
using CropSlide.Engine.Core;
using Raylib_cs;

namespace CropSlide.Engine.Backends.Raylib;

/// <summary>
/// When the last window frame was done with, its framebuffer resolved and only the swap left, for the engine's
/// frames and the benchmark floors' alike.
/// </summary>
public static class WindowFrameClock
{
    /// <summary>Stopwatch timestamp of the last frame's end of drawing, after the resolve and before the swap.</summary>
    public static long resolvedAt { get; internal set; }
}

/// <summary>
/// The frame's 4× multisampled framebuffer: drawn into, then resolved into the window. A window asked for with
/// multisampling takes the driver about 0.1 s longer to open on software GL, before anything can be shown;
/// this framebuffer costs a few milliseconds once the window is up. The GL entry points are the ones raylib
/// loaded for its own context.
/// </summary>
internal sealed unsafe class MsaaTarget : IDisposable
{
    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    private const uint Rgba8 = 0x8058, Depth24Stencil8 = 0x88F0, ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A;
    private const uint FramebufferComplete = 0x8CD5, ColorBufferBit = 0x4000, Nearest = 0x2600, MaxSamples = 0x8D57;

    private readonly delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    private readonly delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private readonly delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;

    private readonly int _samples;
    private uint _fbo, _color, _depth;
    private int _width, _height;
    private long _counted;
    private bool _bound;

    /// <summary>The open window's target, or null (no window, or the window draws without multisampling).</summary>
    public static MsaaTarget? window { get; set; }

    /// <summary>The target a frame is being drawn into now, or null.</summary>
    public static MsaaTarget? active { get; private set; }

    /// <summary>Begins a frame drawn directly with raylib (between BeginDrawing and EndDrawing) in the window's target.</summary>
    public static void BeginWindowFrame() => window?.Begin(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());

    /// <summary>Resolves a frame begun by <see cref="BeginWindowFrame"/>, just before EndDrawing.</summary>
    public static void EndWindowFrame()
    {
        window?.Resolve();
        WindowFrameClock.resolvedAt = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    private MsaaTarget(nint library, int samples)
    {
        _samples = samples;
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Entry(library, "glGenFramebuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Entry(library, "glDeleteFramebuffers");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Entry(library, "glBindFramebuffer");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Entry(library, "glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Entry(library, "glDeleteRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Entry(library, "glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Entry(library, "glRenderbufferStorageMultisample");
        _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Entry(library, "glFramebufferRenderbuffer");
        _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Entry(library, "glCheckFramebufferStatus");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Entry(library, "glBlitFramebuffer");
    }

    /// <summary>
    /// A target of up to <paramref name="samples"/> samples on the current GL context, or null with the reason
    /// (the window then draws without multisampling).
    /// </summary>
    public static MsaaTarget? TryCreate(int samples, int width, int height, out string why)
    {
        why = "";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library))
        {
            why = "raylib's library can't be found for its GL entry points";
            return null;
        }
        var getIntegerv = (delegate* unmanaged<uint, int*, void>)Entry(library, "glGetIntegerv");
        var max = 0;
        if (getIntegerv != null) getIntegerv(MaxSamples, &max);
        var target = new MsaaTarget(library, Math.Min(samples, max));
        if (!target.HasEntryPoints)
        {
            why = "the GL context has no multisampled framebuffers";
            return null;
        }
        if (max < 2)
        {
            why = "the GL context offers no multisampling";
            return null;
        }
        if (!target.Allocate(width, height))
        {
            target.Dispose();
            why = "the multisampled framebuffer is incomplete on this GL context";
            return null;
        }
        return target;
    }

    private bool HasEntryPoints =>
        _genFramebuffers != null && _deleteFramebuffers != null && _bindFramebuffer != null && _genRenderbuffers != null
        && _deleteRenderbuffers != null && _bindRenderbuffer != null && _renderbufferStorageMultisample != null
        && _framebufferRenderbuffer != null && _checkFramebufferStatus != null && _blitFramebuffer != null;

    /// <summary>Starts the frame in the target, at the window's drawing size now.</summary>
    public void Begin(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        if ((width != _width || height != _height) && width > 0 && height > 0 && !Allocate(width, height))
        {
            // A framebuffer the driver refuses at the new size would draw nothing: the window draws plain instead.
            Log.Warning($"the window draws without multisampling from now on: no multisampled framebuffer of {width}x{height}");
            Dispose();
            return;
        }
        _bindFramebuffer(Framebuffer, _fbo);
        _bound = true;
        active = this;
    }

    /// <summary>Binds the target again after a picture's render texture (raylib binds the window when it ends).</summary>
    public void Rebind()
    {
        if (_bound) _bindFramebuffer(Framebuffer, _fbo);
    }

    /// <summary>Resolves the frame into the window's back buffer and leaves the window bound for the swap.</summary>
    public void Resolve()
    {
        if (!_bound) return;
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(ReadFramebuffer, _fbo);
        _bindFramebuffer(DrawFramebuffer, 0);
        _blitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, 0);
        _bound = false;
        active = null;
    }

    private bool Allocate(int width, int height)
    {
        Release();
        _width = width;
        _height = height;
        uint id;
        _genRenderbuffers(1, &id);
        _color = id;
        _bindRenderbuffer(Renderbuffer, _color);
        _renderbufferStorageMultisample(Renderbuffer, _samples, Rgba8, width, height);
        _genRenderbuffers(1, &id);
        _depth = id;
        _bindRenderbuffer(Renderbuffer, _depth);
        _renderbufferStorageMultisample(Renderbuffer, _samples, Depth24Stencil8, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        _genFramebuffers(1, &id);
        _fbo = id;
        _bindFramebuffer(Framebuffer, _fbo);
        _framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, _color);
        _framebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, _depth);
        var complete = _checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        // Colour and depth-stencil, four bytes each, every sample.
        _counted = (long)width * height * _samples * 8;
        RaylibMemory.framebufferBytes += _counted;
        _bindFramebuffer(Framebuffer, 0);
        return complete;
    }

    private void Release()
    {
        RaylibMemory.framebufferBytes -= _counted;
        _counted = 0;
        Delete(ref _fbo, _deleteFramebuffers);
        Delete(ref _color, _deleteRenderbuffers);
        Delete(ref _depth, _deleteRenderbuffers);
    }

    private static void Delete(ref uint id, delegate* unmanaged<int, uint*, void> delete)
    {
        if (id == 0) return;
        var copy = id;
        delete(1, &copy);
        id = 0;
    }

    public void Dispose()
    {
        if (ReferenceEquals(active, this)) active = null;
        if (ReferenceEquals(window, this)) window = null;
        if (HasEntryPoints) Release();
    }

    // raylib's loader keeps each entry point in an exported variable named after it.
    private static nint Entry(nint library, string name) =>
        NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) ? *(nint*)slot : 0;
}
