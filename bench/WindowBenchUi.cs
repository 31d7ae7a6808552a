/*
 * Builds a synthetic screen and draws it along two paths: the whole engine, and a flat list of
 * drawings replayed by RaylibFloor2D. Setup lays the screen out, then renders the UI root into a
 * RecordingCanvas, which turns the drawing calls into floor items and a table of picture paths.
 * EngineFrame and FloorFrame advance separate counters through the same pointer and scroll
 * functions, so the nth frame of each gets the same input. The other window cases record with the
 * same canvas, so changing it changes their floors too.
 */
using System.Numerics;
using CropSlide.Engine.Backends.Raylib;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.UI;

namespace CropSlide.Bench;

/// <summary>
/// A 300-object screen from bench/assets/ui/BenchScreen.json (texts, pictures, shapes and a scrolling list of 50
/// rows): per engine frame the list scrolls, the pointer moves, the root hit-tests it and the tree is laid out and
/// drawn. The floor draws the same drawings, recorded once from the toolkit, straight with raylib and hit-tests
/// them as plain boxes.
/// </summary>
internal sealed class WindowBenchUi : IWindowCase
{
    private EngineHost _host = null!;
    private UIList _list = null!;
    private RaylibFloor2D _floor = null!;
    private FloorItem2D[] _items = Array.Empty<FloorItem2D>();
    /// <summary>
    /// Stays 0 until Setup has counted the tree, so Name shows the real number only after that.
    /// </summary>
    private int _objects;
    private int _engineFrame, _floorFrame;

    public string Name => $"UI screen, {_objects} objects (50-row scrolling list), 540×960";

    public void Setup(EngineHost host)
    {
        _host = host;
        Application.assetsPath = Path.Combine(AppContext.BaseDirectory, "assets");
        var screen = UIPackage.AddPackage("BenchScreen")?.CreateObject("Main") as UIComponent
                     ?? throw new InvalidOperationException("BenchScreen.json did not load");
        _list = screen.GetChild("list") as UIList ?? throw new InvalidOperationException("BenchScreen has no list");
        // Row texts depend on the index alone, so rendering a row again gives the same content:
        // index 3 gives "Field 4" and, from 111 % 100, "11 crops ready".
        _list.itemRenderer = (i, item) =>
        {
            if (item is not UIComponent row) return;
            row.GetChild("label")!.text = $"Field {i + 1}";
            row.GetChild("value")!.text = $"{(i * 37) % 100} crops ready";
        };
        _list.numItems = 50;
        UIRoot.inst.AddChild(screen);
        // Counted after numItems is set, so that the list's rows can be part of it; the 1 stands
        // for the screen itself.
        _objects = 1 + screen.Descendants().Count();

        // A first frame lays everything out at the window's scale; then the drawings are recorded at scroll 0.
        host.Frame();
        var recorder = new RecordingCanvas(Screen.width, Screen.height);
        UIRoot.inst.Render(recorder);
        _items = recorder.items.ToArray();
        _floor = new RaylibFloor2D(recorder.pictures);
        if (recorder.unsupported > 0)
            Console.Error.WriteLine($"warning: {recorder.unsupported} drawings of the screen have no floor counterpart");
    }

    // Back and forth over the whole list, a few pixels a frame.
    private float Scroll(int frame)
    {
        var max = _list.maxScroll;
        if (max <= 0) return 0;
        var t = frame * 6f % (2 * max);
        return t < max ? t : 2 * max - t;
    }

    /// <summary>
    /// The remainders keep the pointer inside 540×960 and make its path repeatable: frame 100 puts
    /// it at (160, 340).
    /// </summary>
    private static void Pointer(int frame) => RaylibFloor2D.MovePointer(frame * 7 % 540, frame * 13 % 960);

    public long EngineFrame()
    {
        _engineFrame++;
        // Input is set before the frame runs, so this frame already hit-tests the new pointer
        // position and draws the new scroll.
        Pointer(_engineFrame);
        _list.scrollPos = Scroll(_engineFrame);
        _host.Frame();
        return WindowFrameClock.resolvedAt;
    }

    public long FloorFrame()
    {
        _floorFrame++;
        Pointer(_floorFrame);
        // The items were recorded at scroll 0 in window pixels, so the list's offset is scaled
        // from UI units before it shifts them.
        _floor.Frame(_items, Scroll(_floorFrame) * UIRoot.inst.contentScale, Graphics.clearColor);
        return WindowFrameClock.resolvedAt;
    }

    public void Teardown()
    {
        _floor?.Dispose();
        UIRoot.Reset();
    }

    /// <summary>
    /// Turns the toolkit's drawing calls into flat floor entries in window pixels; ellipses, gradients, outlines and
    /// polygons only with <paramref name="allShapes"/> (the screens measured before the floor had them count them).
    /// </summary>
    internal sealed class RecordingCanvas(int width, int height, bool allShapes = false) : ICanvas
    {
        /// <summary>
        /// Kept in drawing order, with clip markers in between, so a replay paints and clips in the
        /// same sequence.
        /// </summary>
        public readonly List<FloorItem2D> items = new();
        /// <summary>
        /// Holds each path once; an image item refers to it by index, so entries must not be
        /// reordered.
        /// </summary>
        public readonly List<string> pictures = new();
        public int unsupported;
        private Matrix3x2 _m = Matrix3x2.Identity;
        /// <summary>
        /// Above 0 means inside a clip, which is what marks an item as scrolling; the canvas has no
        /// other sign that a drawing belongs to the list.
        /// </summary>
        private int _clipDepth;

        public int Width => width;

        public int Height => height;

        /// <summary>
        /// Nothing is recorded, because the floor gets its clear colour with each frame.
        /// </summary>
        public void Clear(Color32 color)
        {
        }

        public void SetTransform(Matrix3x2 transform) => _m = transform;

        private void Add(FloorKind2D kind, float x, float y, float w, float h, Color32 color, float radius = 0, float thickness = 0,
            Color32 color2 = default)
        {
            // This depends on the declaration order of FloorKind2D: kinds after ClipEnd are the
            // optional shapes, so a new kind's place in the enum decides whether the default
            // recorder keeps it.
            if (!allShapes && kind > FloorKind2D.ClipEnd)
            {
                unsupported++;
                return;
            }
            // The screen's drawings are upright: scale and move only.
            var p = Vector2.Transform(new Vector2(x, y), _m);
            // The position takes the full matrix, sizes only its scale. With scale 2 and offset
            // (10, 20), a 30×40 box at (5, 5) becomes 60×80 at (20, 30). Radius and thickness
            // follow the horizontal scale.
            items.Add(new FloorItem2D
            {
                kind = kind, x = p.X, y = p.Y, width = w * _m.M11, height = h * _m.M22, color = color,
                radius = radius * _m.M11, scrolls = _clipDepth > 0, touchable = true, thickness = thickness * _m.M11, color2 = color2,
            });
        }

        public void FillRect(float x, float y, float w, float h, Color32 color) => Add(FloorKind2D.Rect, x, y, w, h, color);

        public void FillRoundedRect(float x, float y, float w, float h, float radius, Color32 color) =>
            Add(FloorKind2D.RoundedRect, x, y, w, h, color, radius);

        /// <summary>
        /// Recorded as an ellipse by its bounding box: centre (50, 50) with radius 10 gives a 20×20
        /// box at (40, 40).
        /// </summary>
        public void FillCircle(Vector2 centre, float radius, Color32 color) =>
            Add(FloorKind2D.Ellipse, centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius, color);

        public void DrawText(string text, float x, float y, float size, Color32 color)
        {
            var p = Vector2.Transform(new Vector2(x, y), _m);
            // Built without Add, as text has a size but no known width here; it also leaves
            // touchable unset, unlike the shapes.
            items.Add(new FloorItem2D
            {
                kind = FloorKind2D.Text, x = p.X, y = p.Y, height = size * _m.M22, color = color, text = text,
                scrolls = _clipDepth > 0,
            });
        }

        public void DrawText(string text, float x, float y, float size, Color32 color, string font) => DrawText(text, x, y, size, color);

        public Vector2 MeasureText(string text, float size) => RaylibFloor2D.MeasureText(text, size);

        public Vector2 MeasureText(string text, float size, string font) => MeasureText(text, size);

        public void DrawImage(string path, RectF source, RectF dest, Color32 tint) => DrawImage(path, source, dest, tint, false);

        public void DrawImage(string path, RectF source, RectF dest, Color32 tint, bool grayscale)
        {
            var index = pictures.IndexOf(path);
            if (index < 0)
            {
                index = pictures.Count;
                pictures.Add(path);
            }
            Add(FloorKind2D.Image, dest.x, dest.y, dest.width, dest.height, tint);
            // Add has just appended the image, so the last item is the one to complete. This holds
            // only while Add never filters out the Image kind. Storing it back matters if
            // FloorItem2D is a value type, where last is a copy.
            var last = items[^1];
            last.picture = index;
            last.source = source;
            items[^1] = last;
        }

        public void PushClip(RectF screenRect)
        {
            // The rectangle is already in screen space, so the transform is not applied. The
            // marker itself doesn't scroll: the clip window stays put while its contents move.
            items.Add(new FloorItem2D
            {
                kind = FloorKind2D.ClipBegin, x = screenRect.x, y = screenRect.y, width = screenRect.width,
                height = screenRect.height,
            });
            _clipDepth++;
        }

        public void PopClip()
        {
            // With nested clips, closing the inner one leaves the depth at 1, so later items still
            // count as scrolling.
            _clipDepth--;
            items.Add(new FloorItem2D { kind = FloorKind2D.ClipEnd });
        }

        public void StrokeRect(float x, float y, float w, float h, float thickness, Color32 color) =>
            Add(FloorKind2D.StrokeRect, x, y, w, h, color, thickness: thickness);

        public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Color32 color) =>
            Add(FloorKind2D.StrokeRoundedRect, x, y, w, h, color, radius, thickness);

        public void StrokeEllipse(float x, float y, float w, float h, float thickness, Color32 color) =>
            Add(FloorKind2D.StrokeEllipse, x, y, w, h, color, thickness: thickness);

        public void FillPolygon(ReadOnlySpan<Vector2> points, Color32 color)
        {
            if (!allShapes || points.Length < 3)
            {
                unsupported++;
                return;
            }
            // A span can't be kept in the item, so the points are copied. They are transformed
            // before the area is summed, since a mirroring matrix would flip the winding.
            var pts = new Vector2[points.Length];
            var area = 0f;
            for (var i = 0; i < pts.Length; i++) pts[i] = Vector2.Transform(points[i], _m);
            for (var i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                // Sums to twice the signed area: (0,0), (10,0), (0,10) gives 100, so that triangle
                // is reversed below.
                area += a.X * b.Y - b.X * a.Y;
            }
            // raylib culls clockwise triangles; in y-down pixels that is a positive area.
            if (area > 0) Array.Reverse(pts);
            items.Add(new FloorItem2D { kind = FloorKind2D.Polygon, color = color, points = pts, scrolls = _clipDepth > 0 });
        }

        public void FillRectGradient(float x, float y, float w, float h, Color32 top, Color32 bottom) =>
            Add(FloorKind2D.Gradient, x, y, w, h, top, color2: bottom);

        public void FillEllipse(float x, float y, float w, float h, Color32 color) => Add(FloorKind2D.Ellipse, x, y, w, h, color);
    }
}
