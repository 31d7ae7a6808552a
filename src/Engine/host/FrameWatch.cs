/*
 * Turns a frame's drawing calls into a byte record and a list of object references, so that two
 * passes can be compared without the GPU. Begin empties the record and puts this object in place
 * of Scene3D's device; the drawing methods then append a code and their arguments, and pass the
 * call on only when a canvas was given. End puts the device back, compares both parts with the
 * previous pass and keeps the new ones for the next. Begin and End must pair up, which EngineHost
 * ensures with a finally around its look and its drawing alike.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CropSlide.Engine.Core;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;

namespace CropSlide.Engine.Host;

/// <summary>
/// Stands between the frame and the backend's canvas and 3-D device, writing down every drawing call with all
/// it depends on, and tells whether a frame asks for exactly what the one before asked. Drawing passes it on;
/// a look-only pass passes nothing, so an unchanged frame costs the walk of the scene and the UI, not the GPU.
/// Calls are compared in full (no hash), objects by reference, so "unchanged" is never a guess.
/// </summary>
internal sealed class FrameWatch : ICanvas, IRenderDevice3D
{
    /// <summary>
    /// Only the first _nowLength bytes belong to this pass; what lies beyond is left over from
    /// earlier ones, since the two buffers swap roles at End.
    /// </summary>
    private byte[] _now = new byte[4096];
    private byte[] _last = new byte[4096];
    private int _nowLength;
    /// <summary>
    /// -1 equals no real length, so the next comparison fails: the state before the first pass,
    /// after Forget and after a forced pass.
    /// </summary>
    private int _lastLength = -1;
    /// <summary>
    /// Objects in the order the calls named them, compared by identity; values that can change
    /// inside the same object go into the bytes as well.
    /// </summary>
    private readonly List<object> _nowRefs = new();
    private readonly List<object> _lastRefs = new();
    /// <summary>
    /// Set when something changed that the record can't show. End then returns false and leaves no
    /// record, so the pass after it counts as changed too.
    /// </summary>
    private bool _forced;
    /// <summary>
    /// Outlives End on purpose: a look-only pass still measures text with the canvas of the last
    /// drawn frame.
    /// </summary>
    private ICanvas? _canvas;
    private IRenderDevice3D _device = NullRenderDevice3D.Instance;
    private bool _drawing;

    /// <summary>A frame has been drawn through the watch, so a later look-only pass has a canvas to measure text with.</summary>
    public bool CanLook => _canvas != null;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Starts a frame; <paramref name="canvas"/> non-null draws on it, null only looks.</summary>
    public void Begin(ICanvas? canvas, int width, int height)
    {
        _drawing = canvas != null;
        if (canvas != null) _canvas = canvas;
        Width = width;
        Height = height;
        _nowLength = 0;
        _nowRefs.Clear();
        _forced = false;
        // The real device must be read before it is replaced. A second Begin without an End would
        // store this object as its own target, and forwarded calls would never return.
        _device = Scene3D.device;
        Scene3D.UseDevice(this);
        // The size and the release count head the record, so a change in them alone makes two
        // passes differ even when the calls match.
        Put(width);
        Put(height);
        Put(RenderTexture.releases);
    }

    /// <summary>Ends the frame: true when it asked for exactly what the frame before did. It becomes the one to compare with.</summary>
    public bool End()
    {
        Scene3D.UseDevice(_device);
        // The length test has to come first: it stops the slice of _last from being taken with a
        // length of -1, which would throw.
        var same = !_forced && _nowLength == _lastLength && _now.AsSpan(0, _nowLength).SequenceEqual(_last.AsSpan(0, _lastLength)) &&
                   SameRefs();
        (_now, _last) = (_last, _now);
        // A look-only pass is stored here too, so a frame drawn right after a look is compared
        // with that look, not with the last drawn frame.
        _lastLength = _forced ? -1 : _nowLength;
        _lastRefs.Clear();
        // The references are copied because _nowRefs is cleared by the next Begin; until the next
        // End this list keeps the objects alive.
        _lastRefs.AddRange(_nowRefs);
        return same;
    }

    /// <summary>Forgets the last frame, so the next one counts as changed.</summary>
    public void Forget() => _lastLength = -1;

    private bool SameRefs()
    {
        if (_nowRefs.Count != _lastRefs.Count) return false;
        for (var i = 0; i < _nowRefs.Count; i++)
            if (!ReferenceEquals(_nowRefs[i], _lastRefs[i]))
                return false;
        return true;
    }

    /// <summary>
    /// Appends the value's raw bytes, so equality is by bits: 0f and -0f count as different, which
    /// costs one more draw and never hides a change.
    /// </summary>
    private void Put<T>(T value) where T : unmanaged
    {
        var size = Unsafe.SizeOf<T>();
        Grow(size);
        MemoryMarshal.Write(_now.AsSpan(_nowLength), in value);
        _nowLength += size;
    }

    private void Put<T>(ReadOnlySpan<T> values) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(values);
        // The byte count goes first so that a list's end can't be confused with the values after
        // it: two Vector2 points write 16 as an int, then their 16 bytes.
        Put(bytes.Length);
        Grow(bytes.Length);
        bytes.CopyTo(_now.AsSpan(_nowLength));
        _nowLength += bytes.Length;
    }

    /// <summary>
    /// Two bytes per char after the length: "ab" takes 4 + 4 = 8 bytes.
    /// </summary>
    private void Put(string text) => Put(text.AsSpan());

    private void Put(RectF r)
    {
        Put(r.x);
        Put(r.y);
        Put(r.width);
        Put(r.height);
    }

    private void Grow(int size)
    {
        if (_nowLength + size <= _now.Length) return;
        // Doubles, or takes the exact need if that is larger: 4090 bytes used and 162 wanted gives
        // 8192. Resizing replaces the array, so a reference to _now taken before this call is
        // stale.
        Array.Resize(ref _now, Math.Max(_now.Length * 2, _nowLength + size));
    }

    /// <summary>
    /// The code tells calls with equal arguments apart: FillRect and FillEllipse with the same box
    /// and colour differ only in 2 and 7. A new call needs a code of its own.
    /// </summary>
    private void Op(byte code) => Put(code);

    // ---- canvas ----

    public void Clear(Color32 color)
    {
        Op(1);
        Put(color);
        // The canvas can't be null here, since Begin sets it whenever it sets _drawing; the other
        // forwarding calls rest on the same rule.
        if (_drawing) _canvas!.Clear(color);
    }

    public void FillRect(float x, float y, float w, float h, Color32 color)
    {
        Op(2);
        Put(new RectF(x, y, w, h));
        Put(color);
        if (_drawing) _canvas!.FillRect(x, y, w, h, color);
    }

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color32 color)
    {
        Op(3);
        Put(new RectF(x, y, w, h));
        Put(radius);
        Put(color);
        if (_drawing) _canvas!.FillRoundedRect(x, y, w, h, radius, color);
    }

    public void FillCircle(Vector2 centre, float radius, Color32 color)
    {
        Op(4);
        Put(centre);
        Put(radius);
        Put(color);
        if (_drawing) _canvas!.FillCircle(centre, radius, color);
    }

    public void DrawText(string text, float x, float y, float size, Color32 color)
    {
        Op(5);
        Put(text);
        Put(new Vector3(x, y, size));
        Put(color);
        if (_drawing) _canvas!.DrawText(text, x, y, size, color);
    }

    /// <summary>
    /// Not recorded, as it draws nothing, but answered in a look as well, because layout may depend
    /// on the size. Before any frame is drawn the answer is zero, which is why CanLook is asked
    /// first.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => _canvas?.MeasureText(text, size) ?? Vector2.Zero;

    public void SetTransform(Matrix3x2 transform)
    {
        // Recorded like a shape, since the same shapes under another transform land elsewhere.
        Op(6);
        Put(transform);
        if (_drawing) _canvas!.SetTransform(transform);
    }

    public void FillEllipse(float x, float y, float w, float h, Color32 color)
    {
        Op(7);
        Put(new RectF(x, y, w, h));
        Put(color);
        if (_drawing) _canvas!.FillEllipse(x, y, w, h, color);
    }

    public void StrokeRect(float x, float y, float w, float h, float thickness, Color32 color)
    {
        Op(8);
        Put(new RectF(x, y, w, h));
        Put(thickness);
        Put(color);
        if (_drawing) _canvas!.StrokeRect(x, y, w, h, thickness, color);
    }

    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Color32 color)
    {
        Op(9);
        Put(new RectF(x, y, w, h));
        Put(new Vector2(radius, thickness));
        Put(color);
        if (_drawing) _canvas!.StrokeRoundedRect(x, y, w, h, radius, thickness, color);
    }

    public void StrokeEllipse(float x, float y, float w, float h, float thickness, Color32 color)
    {
        Op(10);
        Put(new RectF(x, y, w, h));
        Put(thickness);
        Put(color);
        if (_drawing) _canvas!.StrokeEllipse(x, y, w, h, thickness, color);
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color32 color)
    {
        Op(11);
        // Copies the points themselves, as a span's memory may hold other values by the next
        // frame.
        Put(points);
        Put(color);
        if (_drawing) _canvas!.FillPolygon(points, color);
    }

    public void FillRectGradient(float x, float y, float w, float h, Color32 top, Color32 bottom)
    {
        Op(12);
        Put(new RectF(x, y, w, h));
        Put(top);
        Put(bottom);
        if (_drawing) _canvas!.FillRectGradient(x, y, w, h, top, bottom);
    }

    /// <summary>
    /// Goes through the longer overload, so the call is recorded once, with grayscale false.
    /// </summary>
    public void DrawImage(string path, RectF source, RectF dest, Color32 tint) => DrawImage(path, source, dest, tint, false);

    public void DrawImage(string path, RectF source, RectF dest, Color32 tint, bool grayscale)
    {
        Op(13);
        Put(path);
        Put(source);
        Put(dest);
        Put(tint);
        Put(grayscale);
        if (_drawing) _canvas!.DrawImage(path, source, dest, tint, grayscale);
    }

    // A font loaded (or replaced) changes glyphs no call shows: the frame counts as changed.
    public bool LoadFont(string name, string path, string characters)
    {
        _forced = true;
        // Passed on even in a look, to the canvas of the last drawn frame; false when there is
        // none yet.
        return _canvas?.LoadFont(name, path, characters) ?? false;
    }

    public void DrawText(string text, float x, float y, float size, Color32 color, string font)
    {
        Op(14);
        Put(text);
        Put(font);
        Put(new Vector3(x, y, size));
        Put(color);
        if (_drawing) _canvas!.DrawText(text, x, y, size, color, font);
    }

    public Vector2 MeasureText(string text, float size, string font) =>
        _canvas?.MeasureText(text, size, font) ?? Vector2.Zero;

    public void PushClip(RectF screenRect)
    {
        Op(15);
        Put(screenRect);
        if (_drawing) _canvas!.PushClip(screenRect);
    }

    public void PopClip()
    {
        Op(16);
        if (_drawing) _canvas!.PopClip();
    }

    // ---- 3-D device ----

    public void BeginCamera(Camera camera, in Matrix4x4 view, in Matrix4x4 projection, RenderTexture? target)
    {
        Op(32);
        _nowRefs.Add(camera);
        Put(view);
        Put(projection);
        // The camera's own settings are written out because they can change while the reference
        // stays the same.
        Put((int)camera.clearFlags);
        Put(camera.backgroundColor);
        Put(camera.mirrorX);
        if (target != null) _nowRefs.Add(target);
        // The flag keeps "no target" distinct in the bytes, whatever references follow in the
        // list.
        Put(target != null);
        if (_drawing) _device.BeginCamera(camera, view, projection, target);
    }

    public void BeginCameraInPlace(Camera camera, in Matrix4x4 view, in Matrix4x4 projection, RectF window)
    {
        Op(37);
        _nowRefs.Add(camera);
        Put(view);
        Put(projection);
        Put(window);
        Put(camera.mirrorX);
        if (_drawing) _device.BeginCameraInPlace(camera, view, projection, window);
    }

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world, in LightingState light)
    {
        // The commonest entry, hundreds a frame: room is made once, and the bytes are those a Put of each value in
        // turn writes (the material's as PutMaterial has them).
        var size = 1 + sizeof(int) + Unsafe.SizeOf<Color32>() + 2 + sizeof(float) + 2 + Unsafe.SizeOf<Matrix4x4>() +
                   6 * Unsafe.SizeOf<Vector3>() + 1 + Unsafe.SizeOf<Vector2>();
        _nowRefs.Add(mesh);
        _nowRefs.Add(material);
        // The size comes to 162 bytes, 64 of them the matrix and 72 the six Vector3 values. Write
        // never grows the buffer, so a value added below must be counted in the sum above.
        Grow(size);
        ref var at = ref _nowLength;
        // Taken after Grow, which may have replaced the array.
        var to = _now;
        Write(to, ref at, (byte)33);
        // The mesh's contents aren't copied; a new version on the same mesh object makes the
        // record differ.
        Write(to, ref at, mesh.version);
        Write(to, ref at, material.color);
        Write(to, ref at, material.vertexColors);
        Write(to, ref at, material.lit);
        Write(to, ref at, material.rim);
        Write(to, ref at, material.doubleSided);
        Write(to, ref at, material.transparent);
        Write(to, ref at, world);
        Write(to, ref at, light.lightDirection);
        Write(to, ref at, light.lightColor);
        Write(to, ref at, light.skyColor);
        Write(to, ref at, light.groundColor);
        Write(to, ref at, light.cameraPosition);
        Write(to, ref at, light.fog);
        Write(to, ref at, light.fogColor);
        Write(to, ref at, new Vector2(light.fogStart, light.fogEnd));
        if (_drawing) _device.DrawMesh(mesh, material, world, light);
    }

    private static void Write<T>(byte[] to, ref int at, in T value) where T : unmanaged
    {
        // Only the first byte's index is checked against the array; the rest is written unchecked,
        // so the caller must have made room for the whole value.
        Unsafe.WriteUnaligned(ref to[at], value);
        at += Unsafe.SizeOf<T>();
    }

    public void DrawDynamic(DynamicMesh mesh, Material material)
    {
        Op(34);
        // The contents are written in full and the mesh object itself is not, so a different
        // DynamicMesh with equal data counts as unchanged.
        Put(mesh.positions);
        Put(mesh.colors);
        Put(mesh.indices);
        PutMaterial(material);
        if (_drawing) _device.DrawDynamic(mesh, material);
    }

    private void PutMaterial(Material material)
    {
        // Both the reference and the values are kept, since a material can be altered in place.
        // DrawMesh writes the same values in the same order by hand; change the two together.
        _nowRefs.Add(material);
        Put(material.color);
        Put(material.vertexColors);
        Put(material.lit);
        Put(material.rim);
        Put(material.doubleSided);
        Put(material.transparent);
    }

    public void EndCamera()
    {
        Op(35);
        if (_drawing) _device.EndCamera();
    }

    public void DrawTexture(RenderTexture texture, float x, float y, float w, float h, Color32 tint)
    {
        Op(36);
        // Known by reference; what cameras draw into it during the pass is covered by their own
        // recorded calls.
        _nowRefs.Add(texture);
        Put(new RectF(x, y, w, h));
        Put(tint);
        if (_drawing) _device.DrawTexture(texture, x, y, w, h, tint);
    }

    // A released picture loses what was drawn into it: the next frame must draw.
    public void Release(Mesh mesh)
    {
        _forced = true;
        // Passed on in a look too, unlike drawing calls, so the release isn't lost when the frame
        // is not drawn.
        _device.Release(mesh);
    }

    public void Release(RenderTexture texture)
    {
        // Makes End report a change and drop the record, so neither this pass nor the next can be
        // taken as unchanged.
        _forced = true;
        _device.Release(texture);
    }
}
