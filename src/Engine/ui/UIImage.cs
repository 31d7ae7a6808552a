using CropSlide.Engine.Core;
using CropSlide.Engine.Host;

namespace CropSlide.Engine.UI;

/// <summary>Insets of a 9-slice picture: the corners keep their size, the edges and middle stretch.</summary>
public readonly record struct Scale9(float left, float top, float right, float bottom);

/// <summary>A PNG or JPEG picture on disk with its pixel size, read from the file's header without decoding it.</summary>
public sealed class UITexture
{
    private UITexture(string path, int width, int height)
    {
        this.path = path;
        this.width = width;
        this.height = height;
    }

    public string path { get; }

    public int width { get; }

    public int height { get; }

    /// <summary>The picture at <paramref name="path"/>, or null (logged) when the file is missing or not a PNG or JPEG.</summary>
    public static UITexture? FromFile(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            // A JPEG's frame header may follow a few kilobytes of metadata.
            Span<byte> head = stackalloc byte[8192];
            var n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            var found = PictureFile.TryReadHeader(head[..n], out _, out var w, out var h);
            if (!found && n == head.Length && head[0] == 0xFF && head[1] == 0xD8)
            {
                // A JPEG with large metadata: its frame header comes later.
                var more = new byte[Math.Min(f.Length, 1 << 20)];
                f.Position = 0;
                var m = f.ReadAtLeast(more, more.Length, throwOnEndOfStream: false);
                found = PictureFile.TryReadHeader(more.AsSpan(0, m), out _, out w, out h);
            }
            if (!found)
            {
                Log.Error($"UI: {path} is not a PNG or JPEG picture");
                return null;
            }
            return new UITexture(path, w, h);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"UI: picture {path} can't be read: {e.Message}");
            return null;
        }
    }

    /// <summary>A picture whose bytes were already checked (<see cref="PictureFile"/>) and stored at <paramref name="path"/>.</summary>
    public static UITexture FromChecked(string path, int width, int height) => new(path, width, height);

    /// <summary>A checked picture kept in memory under <paramref name="name"/>, for bytes that have no file.</summary>
    public static UITexture FromMemory(string name, byte[] bytes, int width, int height) => new(PictureMemory.Add(name, bytes), width, height);

    /// <summary>Whether <see cref="Release"/> was called.</summary>
    public bool isReleased { get; private set; }

    /// <summary>
    /// Lets the picture go: the canvas frees its engine texture (drawn again, it is loaded again from the file) and
    /// a memory picture's bytes are dropped.
    /// </summary>
    public void Release()
    {
        if (isReleased) return;
        isReleased = true;
        PictureMemory.Remove(path);
        EngineHost.Current?.Backend.ReleaseImage(path);
    }
}

/// <summary>A picture stretched over the object's box, optionally as a 9-slice, tinted by <see cref="color"/>.</summary>
public sealed class UIImage : UIObject
{
    public UITexture? texture { get; set; }

    public Scale9? scale9 { get; set; }

    public Color32 tint { get; set; } = Color32.White;

    public override Color32 color
    {
        get => tint;
        set => tint = value;
    }

    /// <summary>Takes the picture's own size.</summary>
    public void SetNativeSize()
    {
        if (texture != null) SetSize(texture.width, texture.height);
    }

    protected internal override void Draw(UIDrawContext ctx) => DrawTexture(ctx, texture, scale9, tint, 0, 0, width, height);

    internal static void DrawTexture(UIDrawContext ctx, UITexture? tex, Scale9? grid, Color32 tint, float x, float y, float w, float h)
    {
        if (tex == null || w <= 0 || h <= 0) return;
        // The tint is greyed by the context; the picture itself is drawn from its grey copy.
        var c = ctx.Tint(tint);
        if (c.a == 0) return;
        var grey = ctx.grayed;
        if (grid is not { } g)
        {
            ctx.canvas.DrawImage(tex.path, new RectF(0, 0, tex.width, tex.height), new RectF(x, y, w, h), c, grey);
            return;
        }
        // Corners keep their pixel size unless the box is smaller than both corners together.
        var sx = Math.Min(1f, w / Math.Max(1f, g.left + g.right));
        var sy = Math.Min(1f, h / Math.Max(1f, g.top + g.bottom));
        // On the stack: a 9-slice picture is drawn every frame.
        Span<float> srcX = stackalloc float[] { 0, g.left, tex.width - g.right, tex.width };
        Span<float> srcY = stackalloc float[] { 0, g.top, tex.height - g.bottom, tex.height };
        Span<float> dstX = stackalloc float[] { x, x + g.left * sx, x + w - g.right * sx, x + w };
        Span<float> dstY = stackalloc float[] { y, y + g.top * sy, y + h - g.bottom * sy, y + h };
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var sw = srcX[col + 1] - srcX[col];
            var sh = srcY[row + 1] - srcY[row];
            var dw = dstX[col + 1] - dstX[col];
            var dh = dstY[row + 1] - dstY[row];
            if (sw <= 0 || sh <= 0 || dw <= 0 || dh <= 0) continue;
            ctx.canvas.DrawImage(tex.path, new RectF(srcX[col], srcY[row], sw, sh), new RectF(dstX[col], dstY[row], dw, dh), c, grey);
        }
    }
}
