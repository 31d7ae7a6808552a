/*
 * Gives UI tests a running headless engine, a ready-made package and a canvas that records
 * drawing. UiHarness wraps the test host, makes the UI root and turns pointer actions in root
 * coordinates into engine input, running a frame after each so that the UI has handled it before
 * the next call. Fixtures supplies the package text and the assets folder. RecordingCanvas stands
 * alone: it can be passed wherever an ICanvas is wanted, and its lists are read afterwards.
 */
using System.Numerics;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.UI;

namespace CropSlide.Tests.UI;

/// <summary>
/// The shared test host with the UI root made, stepped frame by frame; pointer helpers take root coordinates (design
/// units, y down) and feed the engine's pointer (pixels, y up) like a real mouse.
/// </summary>
internal sealed class UiHarness : IDisposable
{
    /// <summary>
    /// Owned by the harness and disposed with it; the members below forward to it.
    /// </summary>
    public readonly EngineTestHost Test;

    public UiHarness(int width = 540, int height = 960)
    {
        // The host comes first, because the root made on the next line lives in the engine that
        // the host starts.
        Test = new EngineTestHost(width: width, height: height);
        // Reading the property is what makes the root; the value itself is not needed.
        _ = UIRoot.inst;
        Step();
    }

    public HeadlessBackend Backend => Test.Backend;

    public EngineHost Host => Test.Host;

    public LogCapture Log => Test.Log;

    public IReadOnlyList<string> Errors => Test.Log.Errors;

    public UIRoot Root => UIRoot.inst;

    public void Step(int frames = 1) => Test.Step(frames);

    /// <summary>
    /// Only converts the point; the pointer does not move and no frame runs.
    /// </summary>
    public Vector2 ToEngine(Vector2 rootPoint) => Test.RootToScreen(rootPoint);

    /// <summary>
    /// The frame lets the UI see the new position before a following Down or Up, so a move and a
    /// press never arrive together.
    /// </summary>
    public void MoveTo(Vector2 rootPoint)
    {
        Test.PointerAtRoot(rootPoint);
        Step();
    }

    public void Down()
    {
        Test.Press();
        Step();
    }

    public void Up()
    {
        // The same host call as in Down, with false for the release.
        Test.Press(false);
        Step();
    }

    /// <summary>Press at <paramref name="from"/>, release at <paramref name="to"/>, a frame each.</summary>
    public void Press(Vector2 from, Vector2 to)
    {
        MoveTo(from);
        Down();
        // The pointer reaches the end point a frame before the release, so the UI sees a held move
        // first and then a release there. The whole gesture takes four frames.
        Test.PointerAtRoot(to);
        Step();
        Up();
    }

    /// <summary>
    /// Goes through the same four frames as Press, so time-based state such as tweens moves on by
    /// that much during a tap.
    /// </summary>
    public void Tap(Vector2 at) => Press(at, at);

    /// <summary>The centre of an object in root coordinates.</summary>
    public static Vector2 CentreOf(UIObject o) => EngineTestHost.CentreOf(o);

    public void Dispose() => Test.Dispose();
}

/// <summary>
/// Component names in the package text are also references: renaming Btn means changing the src of
/// closeButton and the loader address in Main as well. That address also relies on the package
/// being registered as Test.
/// </summary>
internal static class Fixtures
{
    /// <summary>A small package: a button with looks, a panel with a close button pinned to its corner, and a main view with a controller.</summary>
    public const string TestPackage = """
    {
      "name": "Test",
      "components": {
        "Btn": {
          "kind": "button", "width": 200, "height": 80,
          "controllers": [ { "name": "button", "pages": ["up", "down", "over", "disabled"] } ],
          "nodes": [
            { "type": "graph", "name": "bg", "shape": "roundRect", "radius": 20, "width": 200, "height": 80, "fill": "#88CC88",
              "relations": { "": ["size"] }, "gears": { "button": { "color": { "down": "#448844" } } } },
            { "type": "text", "name": "title", "text": "OK", "width": 200, "height": 80, "align": "center", "valign": "middle" }
          ]
        },
        "Check": { "kind": "button", "mode": "check", "width": 80, "height": 80,
          "nodes": [ { "type": "graph", "name": "box", "width": 80, "height": 80 } ] },
        "Bar": { "kind": "progress", "width": 400, "height": 40, "max": 200, "value": 50,
          "nodes": [ { "type": "graph", "name": "bar", "width": 400, "height": 40 },
                     { "type": "text", "name": "title", "text": "" } ] },
        "Panel": {
          "width": 600, "height": 400,
          "nodes": [
            { "type": "graph", "name": "frame", "shape": "roundRect", "radius": 30, "width": 600, "height": 400, "fill": "#FFF5E6",
              "relations": { "": ["size"] } },
            { "type": "button", "name": "closeButton", "src": "Btn", "x": 380, "y": 300,
              "relations": { "": ["right-right", "bottom-bottom"] } }
          ]
        },
        "Main": {
          "width": 1080, "height": 1920, "opaque": false,
          "controllers": [ { "name": "tab", "pages": ["a", "b"] } ],
          "nodes": [
            { "type": "component", "name": "node", "src": "Panel", "x": 100, "y": 200 },
            { "type": "text", "name": "label", "text": "Hello {AppName=Game}", "templateVars": true, "y": 700,
              "gears": { "tab": { "visible": ["a"] } } },
            { "type": "graph", "name": "dot", "shape": "ellipse", "width": 100, "height": 100, "x": 0, "y": 1000,
              "gears": { "tab": { "xy": { "b": [500, 1000] }, "size": { "b": [50, 50] } } } },
            { "type": "text", "name": "caption", "text": "first", "y": 1200, "color": "#000000",
              "gears": { "tab": { "text": { "b": "second" }, "color": { "b": "#FF0000" } } } },
            { "type": "progress", "name": "bar", "src": "Bar", "y": 1400 },
            { "type": "loader", "name": "holder", "url": "ui://Test/Btn", "width": 400, "height": 160, "y": 1600, "fill": "scale" }
          ]
        }
      }
    }
    """;

    public static UIPackage LoadTest()
    {
        // Registers the package in the static UIPackage, so a UiHarness should be made first. The
        // assertion stops the test here if the text is refused, rather than at a later lookup.
        var pkg = UIPackage.AddPackage("Test", TestPackage, "test/Test.json");
        Assert.NotNull(pkg);
        return pkg!;
    }

    /// <summary>The repository's assets folder.</summary>
    public static string AssetsFolder() => Repo.Assets;
}

/// <summary>A full-HD canvas that records the texts and pictures drawn into it (20 units per letter at size 40).</summary>
internal sealed class RecordingCanvas : ICanvas
{
    /// <summary>
    /// Both lists grow in drawing order and are never emptied by the canvas, so a test that draws
    /// several frames must clear them itself to look at one.
    /// </summary>
    public readonly List<(string text, float x)> texts = new();
    public readonly List<(RectF source, RectF dest)> images = new();

    public int Width => 1080;

    public int Height => 1920;

    /// <summary>
    /// Leaves the recorded lists as they are; like the shape calls below, it draws nothing.
    /// </summary>
    public void Clear(Color32 color)
    {
    }

    public void FillRect(float x, float y, float w, float h, Color32 color)
    {
    }

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color32 color)
    {
    }

    public void FillCircle(Vector2 centre, float radius, Color32 color)
    {
    }

    /// <summary>
    /// Keeps only the text and its x; a test cannot check y, size or colour through this canvas.
    /// </summary>
    public void DrawText(string text, float x, float y, float size, Color32 color) => texts.Add((text, x));

    /// <summary>
    /// Each character is half the size wide, so "abc" at size 40 measures 60 by 40. Layout results
    /// thus do not depend on a real font.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size / 2, size);

    /// <summary>
    /// The path, tint and grey flag are dropped; the two rectangles show which part of a picture
    /// went where.
    /// </summary>
    public void DrawImage(string path, RectF source, RectF dest, Color32 tint, bool grayscale) => images.Add((source, dest));
}
