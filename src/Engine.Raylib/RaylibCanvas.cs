/*
 * Draws the 2-D picture through raylib, with BeginFrame and EndFrame bracketing the drawing calls
 * of one frame. Textures are cached by path and font faces by name, so the first use loads them
 * and later frames reuse them until ReleaseImage, a reload under the same name or UnloadAll frees
 * them. SetTransform replaces the rlgl matrix and also records the scale, snapping and origin that
 * text drawing passes to the font faces. Clips live on a stack of rectangles, of which raylib
 * knows only the top one. Loading, drawing and UnloadAll need the window's GPU context, so the
 * backend calls UnloadAll before it closes the window.
 */
using System.Numerics;
using CropSlide.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;

namespace CropSlide.Engine.Backends.Raylib;

/// <summary>The window's 2-D canvas: raylib shapes, cached textures, atlas fonts and scissor clips.</summary>
internal sealed unsafe class RaylibCanvas : ICanvas
{
    /// <summary>
    /// A null value records a failed load: the path is neither read nor logged again until
    /// ReleaseImage or UnloadAll drops the entry. Grey copies share the table under a key of their
    /// own.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Each entry is already cut to the ones beneath it, so the top alone is the clip in force.
    /// </summary>
    private readonly Stack<RectF> _clips = new();
    private readonly Dictionary<string, RaylibFontFace> _fonts = new(StringComparer.Ordinal);
    /// <summary>
    /// True while a matrix pushed by SetTransform is on rlgl's stack; at most one is, because the
    /// old one is popped before the next push.
    /// </summary>
    private bool _pushed;

    // How much the current transform enlarges text, and whether glyphs can be snapped to screen pixels.
    private float _textScale = 1f;
    private bool _textSnap = true;
    private Vector2 _textOrigin;

    // The toolkit registration last loaded for the default font of untagged text.
    private int _registeredFonts = -1;

    /// <summary>
    /// The backend sets both sizes from the window before each BeginFrame.
    /// </summary>
    public int Width { get; set; }

    public int Height { get; set; }

    private static Color C(Color32 c) => new(c.r, c.g, c.b, c.a);

    /// <summary>
    /// Clears the bookkeeping without a raylib call, relying on EndFrame to have popped the matrix
    /// and ended the scissor of the previous frame.
    /// </summary>
    internal void BeginFrame()
    {
        _clips.Clear();
        _pushed = false;
    }

    internal void EndFrame()
    {
        // Identity pops a matrix the drawing left pushed and puts the text scale, snapping and
        // origin back to their untransformed values.
        SetTransform(Matrix3x2.Identity);
        // One call is enough however many clips were left open, since only the top one is active
        // in raylib.
        if (_clips.Count > 0) RL.EndScissorMode();
        _clips.Clear();
    }

    internal void UnloadAll()
    {
        foreach (var t in _textures.Values)
            if (t is { } tex)
                Unload(tex);
        _textures.Clear();
        foreach (var f in _fonts.Values) f.Unload();
        _fonts.Clear();
        // The faces are gone, so the version is forgotten to make DefaultFace load the
        // registrations again.
        _registeredFonts = -1;
    }

    public void Clear(Color32 color) => RL.ClearBackground(C(color));

    public void FillRect(float x, float y, float w, float h, Color32 color) =>
        RL.DrawRectangleRec(new Rectangle(x, y, w, h), C(color));

    /// <summary>
    /// raylib takes corner rounding as a fraction of half the shorter side. A 100x40 box with
    /// radius 10 gives 20 / 40 = 0.5, and a radius of 20 or more gives 1, fully round ends. The
    /// floor of 1 on the short side avoids dividing by zero.
    /// </summary>
    private static float Roundness(float w, float h, float radius)
    {
        var shortSide = Math.Max(1f, Math.Min(w, h));
        return Math.Clamp(2f * radius / shortSide, 0f, 1f);
    }

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color32 color) =>
        RL.DrawRectangleRounded(new Rectangle(x, y, w, h), Roundness(w, h, radius), 12, C(color));

    public void FillCircle(Vector2 centre, float radius, Color32 color) => RL.DrawCircleV(centre, radius, C(color));

    public void DrawText(string text, float x, float y, float size, Color32 color)
    {
        // The face can refuse the text by returning false; raylib's built-in font then draws it,
        // with the same size / 10 spacing that MeasureText uses.
        if (DefaultFace() is { } face && face.Draw(text, x, y, size, C(color), _textScale, _textSnap, _textOrigin)) return;
        RL.DrawTextEx(RL.GetFontDefault(), text, new Vector2(x, y), size, size / 10f, C(color));
    }

    public Vector2 MeasureText(string text, float size) =>
        DefaultFace() is { } face ? face.Measure(text, size) : RL.MeasureTextEx(RL.GetFontDefault(), text, size, size / 10f);

    // Text that names no font (splash, title cards) uses the toolkit's default font once one is registered,
    // loading the registered fonts itself when no UI root has done so yet.
    private RaylibFontFace? DefaultFace()
    {
        if (_registeredFonts != UIConfig.fontsVersion)
        {
            // Stored before loading, so a font that fails is not tried again at each text call,
            // only when the version changes.
            _registeredFonts = UIConfig.fontsVersion;
            foreach (var (fontName, path, chars) in UIConfig.Fonts) LoadFont(fontName, path, chars);
        }
        var name = UIConfig.defaultFont;
        return name.Length > 0 && _fonts.TryGetValue(name, out var face) ? face : null;
    }

    public bool LoadFont(string name, string path, string characters)
    {
        // The UI root and untagged text both load registrations: the same one again is already in place.
        if (_fonts.TryGetValue(name, out var known) && known.path == path && known.characters == characters) return true;
        if (!File.Exists(path))
        {
            Log.Error($"font {path} is missing");
            return false;
        }
        // The new face is loaded before the old one is removed, so a failed load leaves the
        // earlier font working.
        if (RaylibFontFace.Load(path, characters) is not { } face) return false;
        if (_fonts.Remove(name, out var old))
        {
            // A package added mid-game widens a font: glyphs already batched this frame still use the old atlas.
            Rlgl.DrawRenderBatchActive();
            old.Unload();
        }
        _fonts[name] = face;
        return true;
    }

    public void DrawText(string text, float x, float y, float size, Color32 color, string font)
    {
        // An unknown font name, or a face that refuses the text, falls back to the untagged
        // overload and its own fallback.
        if (!_fonts.TryGetValue(font, out var f) || !f.Draw(text, x, y, size, C(color), _textScale, _textSnap, _textOrigin))
            DrawText(text, x, y, size, color);
    }

    public Vector2 MeasureText(string text, float size, string font) =>
        _fonts.TryGetValue(font, out var f) ? f.Measure(text, size) : MeasureText(text, size);

    /// <summary>The transform the 2-D drawing follows now.</summary>
    internal Matrix3x2 transform { get; private set; } = Matrix3x2.Identity;

    /// <summary>
    /// Replaces the current transform instead of combining with it, so callers pass the complete
    /// matrix.
    /// </summary>
    public void SetTransform(Matrix3x2 m)
    {
        transform = m;
        _textScale = FontBuckets.Scale(m);
        // Snapping holds only for a pure translation; any scale, rotation or skew turns it off.
        _textSnap = m.M11 == 1f && m.M22 == 1f && m.M12 == 0f && m.M21 == 0f;
        _textOrigin = m.Translation;
        if (_pushed)
        {
            Rlgl.PopMatrix();
            _pushed = false;
        }
        if (m.IsIdentity) return;
        // rlgl takes an OpenGL column-major matrix acting on column vectors.
        var f = stackalloc float[16];
        for (var i = 0; i < 16; i++) f[i] = 0f;
        // Matrix3x2 multiplies row vectors, x' = x * M11 + y * M21 + M31, so each of its rows
        // becomes a column here. A translation of (30, 50) lands in f[12] = 30 and f[13] = 50.
        f[0] = m.M11;
        f[1] = m.M12;
        f[4] = m.M21;
        f[5] = m.M22;
        f[10] = 1f;
        f[12] = m.M31;
        f[13] = m.M32;
        f[15] = 1f;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(f);
        _pushed = true;
    }

    /// <summary>
    /// One segment per 4 units of the longer side: 200 gives 50, 40 is raised to 24 and 400 is
    /// lowered to 96. The upper limit also bounds the stack buffers of the ellipse methods.
    /// </summary>
    private static int Segments(float w, float h) => Math.Clamp((int)(MathF.Max(w, h) / 4f), 24, 96);

    public void FillEllipse(float x, float y, float w, float h, Color32 color)
    {
        var n = Segments(w, h);
        // Holds the centre and n + 1 rim points, the last repeating the first to close the fan.
        var pts = stackalloc Vector2[n + 2];
        var c = new Vector2(x + w / 2f, y + h / 2f);
        pts[0] = c;
        // Counter-clockwise on screen (y down) so raylib does not cull the fan.
        for (var i = 0; i <= n; i++)
        {
            var a = -i * MathF.Tau / n;
            pts[i + 1] = new Vector2(c.X + MathF.Cos(a) * w / 2f, c.Y + MathF.Sin(a) * h / 2f);
        }
        RL.DrawTriangleFan(pts, n + 2, C(color));
    }

    public void StrokeRect(float x, float y, float w, float h, float thickness, Color32 color) =>
        RL.DrawRectangleLinesEx(new Rectangle(x, y, w, h), thickness, C(color));

    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Color32 color)
    {
        var t = thickness / 2f;
        // The rectangle and radius shrink with the line: 100x40 with thickness 4 and radius 10 is
        // passed as 96x36, offset by 2, with radius 8.
        RL.DrawRectangleRoundedLinesEx(new Rectangle(x + t, y + t, w - thickness, h - thickness),
            Roundness(w - thickness, h - thickness, Math.Max(0f, radius - t)), 12, thickness, C(color));
    }

    public void StrokeEllipse(float x, float y, float w, float h, float thickness, Color32 color)
    {
        var n = Segments(w, h);
        var c = new Vector2(x + w / 2f, y + h / 2f);
        // Inner radii stop at zero, so a thickness beyond half the size fills the ellipse instead
        // of turning the ring inside out.
        float rxo = w / 2f, ryo = h / 2f, rxi = Math.Max(0f, rxo - thickness), ryi = Math.Max(0f, ryo - thickness);
        var strip = stackalloc Vector2[2 * (n + 1)];
        // Inner and outer points alternate to form the strip, and the extra step at i = n returns
        // to the start and closes the ring.
        for (var i = 0; i <= n; i++)
        {
            var a = i * MathF.Tau / n;
            var (cos, sin) = (MathF.Cos(a), MathF.Sin(a));
            strip[2 * i] = new Vector2(c.X + cos * rxi, c.Y + sin * ryi);
            strip[2 * i + 1] = new Vector2(c.X + cos * rxo, c.Y + sin * ryo);
        }
        RL.DrawTriangleStrip(strip, 2 * (n + 1), C(color));
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color32 color)
    {
        // The fan spreads from a single corner, so the outline should be convex; fewer than three
        // points draw nothing.
        if (points.Length < 3) return;
        var area = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            // Sums to twice the signed area. The points (0,0), (10,0), (10,10) give 0 + 100 + 0 =
            // 100, clockwise on screen, so they are reversed below.
            area += a.X * b.Y - b.X * a.Y;
        }
        var pts = stackalloc Vector2[points.Length];
        // raylib wants counter-clockwise on screen, which is a negative signed area with y down.
        for (var i = 0; i < points.Length; i++) pts[i] = area > 0 ? points[points.Length - 1 - i] : points[i];
        RL.DrawTriangleFan(pts, points.Length, C(color));
    }

    /// <summary>
    /// The colours run counter-clockwise from the top-left corner, so both upper corners get top
    /// and both lower ones bottom.
    /// </summary>
    public void FillRectGradient(float x, float y, float w, float h, Color32 top, Color32 bottom) =>
        RL.DrawRectangleGradientEx(new Rectangle(x, y, w, h), C(top), C(bottom), C(bottom), C(top));

    private Texture2D? Texture(string path)
    {
        if (_textures.TryGetValue(path, out var cached)) return cached;
        Texture2D? tex = null;
        // A picture may exist only in PictureMemory, so a missing file alone is not a failure.
        if (File.Exists(path) || PictureMemory.TryGet(path, out _))
        {
            var t = LoadTexture(path);
            if (RL.IsTextureValid(t))
            {
                RL.SetTextureFilter(t, TextureFilter.Bilinear);
                Count(t);
                tex = t;
            }
        }
        if (tex == null) Log.Error($"picture {path} could not be loaded");
        _textures[path] = tex;
        return tex;
    }

    public void DrawImage(string path, RectF source, RectF dest, Color32 tint) => DrawImage(path, source, dest, tint, false);

    /// <summary>Frees the texture of <paramref name="path"/> and its grey copy.</summary>
    internal void ReleaseImage(string path)
    {
        // Both entries go, failed ones included, so the next draw of the path loads it afresh.
        foreach (var key in new[] { path, path + "\n#grey" })
            if (_textures.Remove(key, out var t) && t is { } tex)
                Unload(tex);
    }

    private static void Unload(Texture2D tex)
    {
        // Mirrors Count, so every counted texture must be freed through here for the totals to
        // stay right.
        RaylibMemory.pictureBytes -= RaylibMemory.Bytes(tex);
        RaylibMemory.pictures--;
        RL.UnloadTexture(tex);
    }

    private static void Count(Texture2D tex)
    {
        RaylibMemory.pictureBytes += RaylibMemory.Bytes(tex);
        RaylibMemory.pictures++;
    }

    private static Texture2D LoadTexture(string path)
    {
        if (Path.HasExtension(path) && !path.StartsWith(PictureMemory.Scheme, StringComparison.Ordinal)) return RL.LoadTexture(path);
        var img = LoadImage(path);
        var t = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        return t;
    }

    /// <summary>raylib picks its decoder by the file's extension; files without one (the picture cache's) by their first bytes.</summary>
    private static Image LoadImage(string path)
    {
        var inMemory = PictureMemory.TryGet(path, out var bytes);
        if (!inMemory && Path.HasExtension(path)) return RL.LoadImage(path);
        if (!inMemory) bytes = File.ReadAllBytes(path);
        // Whatever is not recognised as JPEG is decoded as PNG.
        PictureFile.TryReadHeader(bytes, out var format, out _, out _);
        return RL.LoadImageFromMemory(format == PictureFormat.Jpeg ? ".jpg" : ".png", bytes);
    }

    private Texture2D? GreyTexture(string path)
    {
        var key = path + "\n#grey";
        if (_textures.TryGetValue(key, out var cached)) return cached;
        Texture2D? tex = null;
        // Loading the coloured picture first means a bad path is logged once, there, and is not
        // decoded again here.
        if (Texture(path) != null)
        {
            var img = LoadImage(path);
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            // Luminance into every channel, alpha kept: a grey picture that still has its shape.
            var colors = RL.LoadImageColors(img);
            var n = img.Width * img.Height;
            for (var i = 0; i < n; i++)
            {
                var c = colors[i];
                // Pure red (255, 0, 0) becomes 76, since 0.299 * 255 = 76.2 is cut to a byte.
                var l = (byte)Math.Clamp(0.299f * c.R + 0.587f * c.G + 0.114f * c.B, 0, 255);
                colors[i] = new Color(l, l, l, c.A);
            }
            // This image borrows the colors buffer without copying it, so the buffer is freed only
            // after the upload, and once: grey itself must not be unloaded.
            var grey = new Image { Data = colors, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = RL.LoadTextureFromImage(grey);
            RL.UnloadImageColors(colors);
            RL.UnloadImage(img);
            if (RL.IsTextureValid(t))
            {
                RL.SetTextureFilter(t, TextureFilter.Bilinear);
                Count(t);
                tex = t;
            }
        }
        _textures[key] = tex;
        return tex;
    }

    public void DrawImage(string path, RectF source, RectF dest, Color32 tint, bool grayscale)
    {
        if ((grayscale ? GreyTexture(path) : Texture(path)) is not { } tex) return;
        RL.DrawTexturePro(tex, new Rectangle(source.x, source.y, source.width, source.height),
            new Rectangle(dest.x, dest.y, dest.width, dest.height), Vector2.Zero, 0f, C(tint));
    }

    public void PushClip(RectF screenRect)
    {
        // Cutting to the enclosing clip keeps a nested one from drawing outside its parent.
        var r = _clips.Count > 0 ? _clips.Peek().Intersect(screenRect) : screenRect;
        // raylib's scissor does not nest, so the outer one ends before the inner begins.
        if (_clips.Count > 0) RL.EndScissorMode();
        _clips.Push(r);
        RL.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
    }

    /// <summary>The clip the 2-D pass draws inside now (window pixels), or null.</summary>
    internal RectF? clip => _clips.Count > 0 ? _clips.Peek() : null;

    public void PopClip()
    {
        // A pop without a matching push is ignored.
        if (_clips.Count == 0) return;
        _clips.Pop();
        RL.EndScissorMode();
        if (_clips.Count > 0)
        {
            // Ending the scissor removed clipping altogether, so the enclosing clip has to be
            // started again.
            var r = _clips.Peek();
            RL.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
        }
    }
}
