using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.Storage;

namespace CropSlide.Engine.Content;

/// <summary>
/// A game file the game can't run without is missing or damaged: from the first report on nothing is saved, the
/// game's scenes are dropped and one plain screen, drawn with the backend's own font, names the file until the player
/// clicks, presses a key or closes the window. The App then ends with exit code 1.
/// </summary>
public static class DamagedAsset
{
    private const string EmptySceneName = "[DamagedFile]";

    /// <summary>The first damaged file reported (a path in the assets folder), or null.</summary>
    public static string? File { get; private set; }

    /// <summary>What is wrong with <see cref="File"/>.</summary>
    public static string? Reason { get; private set; }

    /// <summary>The line the player and the log are given.</summary>
    public static string? Message => File == null ? null : $"the game file {File} is damaged or missing ({Reason}); reinstall the game";

    /// <summary>Stops the game on <paramref name="file"/>; later reports add nothing (one screen, one file).</summary>
    public static void Report(string file, string reason)
    {
        if (File != null) return;
        File = file;
        Reason = reason.ReplaceLineEndings(" ");
        // The player's records stay as they were on disk: a half-started game would save empty or partial values.
        Prefs.Store.Freeze();
        Log.Error(Message! + "; nothing is saved");
        Graphics.AddPass(new DamagedAssetScreen(file));
        if (!SceneManager.IsRegistered(EmptySceneName)) SceneManager.Register(EmptySceneName, _ => { });
        SceneManager.LoadScene(EmptySceneName);
    }

    internal static void Reset()
    {
        File = null;
        Reason = null;
    }
}

/// <summary>The damaged-file screen: an opaque panel over everything, the file's name, and how to leave.</summary>
public sealed class DamagedAssetScreen : IRenderPass
{
    private static readonly Color32 Back = new(40, 34, 30);
    private static readonly Color32 Ink = new(255, 246, 230);
    private static readonly Color32 Dim = new(200, 190, 175);

    public DamagedAssetScreen(string file)
    {
        Lines = ["A game file is damaged or missing:", file, "Please reinstall Crop Slide.", "Click or press a key to quit."];
    }

    /// <summary>The lines drawn, top to bottom.</summary>
    public IReadOnlyList<string> Lines { get; }

    public int Order => 1_000_000;

    public void Render(ICanvas canvas)
    {
        float w = canvas.Width, h = canvas.Height;
        canvas.SetTransform(System.Numerics.Matrix3x2.Identity);
        canvas.FillRect(0, 0, w, h, Back);
        var u = Math.Min(w / 1080f, h / 1920f);
        var size = Math.Max(14f, 44f * u);
        var y = h * 0.38f;
        for (var i = 0; i < Lines.Count; i++)
        {
            var s = size;
            var m = canvas.MeasureText(Lines[i], s);
            // A long path shrinks to the window's width.
            if (m.X > w - 60f * u)
            {
                s = Math.Max(8f, s * (w - 60f * u) / m.X);
                m = canvas.MeasureText(Lines[i], s);
            }
            canvas.DrawText(Lines[i], (w - m.X) / 2f, y, s, i == Lines.Count - 1 ? Dim : Ink);
            y += size * (i == 1 ? 2.2f : 1.6f);
        }
        if (Input.State.KeysDown.Any(k => k) || Input.inputString.Count > 0 || Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.touchCount > 0) Application.Quit();
    }
}
