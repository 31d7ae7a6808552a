using System.Globalization;
using CropSlide.Engine;

namespace CropSlide.GamePlay;

/// <summary>
/// The board's own head-up display until the game's HUD screen is in: the level's name, its progress bar, a
/// "tap to start" prompt while the level is ready, a banner on a clear, and a message when the level data can't be
/// read. Drawn after the 3-D board; holds no state of its own beyond what the controller tells it.
/// </summary>
public sealed class PlayHud : Component, IRenderPass
{
    private static readonly Color32 Panel = new(255, 250, 235, 230);
    private static readonly Color32 Ink = new(92, 58, 30);
    private static readonly Color32 BarBack = new(225, 210, 180);
    private static readonly Color32 BarFill = new(120, 190, 70);
    private static readonly Color32 Shade = new(40, 30, 20, 150);

    private string _title = "";
    private bool _ready;
    private bool _progressVisible = true;
    private float _cleared;

    public int Order => 10;

    /// <summary>Completed share of the level last reported, 0 … 1.</summary>
    public float progress { get; private set; }

    /// <summary>The message shown over the board, or null.</summary>
    public string? error { get; private set; }

    protected override void OnCreate() => Graphics.AddPass(this);

    protected override void OnDestroy() => Graphics.RemovePass(this);

    /// <summary>Names the level: "Level N" for a normal level, "Bonus N" for a reward level (N from 1).</summary>
    public void SetLevel(bool bNormal, int lv) =>
        _title = (bNormal ? "Level " : "Bonus ") + (lv + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The level is in play with <paramref name="value"/> of it done (clamped to 0 … 1).</summary>
    public void UpdateMain_Game(float value)
    {
        progress = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        _ready = false;
    }

    /// <summary>The level waits for its first press.</summary>
    public void UpdateMain_Ready()
    {
        _ready = true;
        _cleared = 0f;
        progress = 0f;
    }

    public void SetProgressTopVisible(bool visible) => _progressVisible = visible;

    /// <summary>Shows the clear banner for a moment.</summary>
    public void ShowCleared() => _cleared = 1.2f;

    /// <summary>Shows a message over the board until the scene closes.</summary>
    public void ShowError(string message) => error = message;

    protected override void OnUpdate()
    {
        if (_cleared > 0f) _cleared -= Time.deltaTime;
    }

    public void Render(ICanvas canvas)
    {
        float w = canvas.Width, h = canvas.Height;
        var u = Math.Min(w / 1080f, h / 1920f);
        if (error != null)
        {
            canvas.FillRect(0, 0, w, h, Shade);
            var size = Math.Max(14f, 54f * u);
            var m = canvas.MeasureText(error, size);
            var pw = Math.Min(w - 20f, m.X + 80f * u);
            canvas.FillRoundedRect((w - pw) / 2f, h * 0.42f, pw, size * 3f, 24f * u, Panel);
            canvas.DrawText(error, (w - m.X) / 2f, h * 0.42f + size, size, Ink);
            return;
        }
        if (_title.Length == 0) return;

        var titleSize = Math.Max(14f, 64f * u);
        var pwTop = 600f * u;
        var x0 = (w - pwTop) / 2f;
        var y0 = 40f * u;
        canvas.FillRoundedRect(x0, y0, pwTop, 190f * u, 40f * u, Panel);
        var tm = canvas.MeasureText(_title, titleSize);
        canvas.DrawText(_title, (w - tm.X) / 2f, y0 + 28f * u, titleSize, Ink);
        if (_progressVisible)
        {
            var bx = x0 + 60f * u;
            var bw = pwTop - 120f * u;
            var by = y0 + 120f * u;
            canvas.FillRoundedRect(bx, by, bw, 36f * u, 18f * u, BarBack);
            if (progress > 0f) canvas.FillRoundedRect(bx, by, Math.Max(36f * u, bw * progress), 36f * u, 18f * u, BarFill);
        }

        // The first touch only starts the level, so the prompt says so before it asks for a swipe.
        string? banner = _cleared > 0f ? Text("play_cleared", "Harvested!") : _ready ? Text("play_ready", "Tap to start, then swipe") : null;
        if (banner == null) return;
        var bs = Math.Max(14f, 60f * u);
        var bm = canvas.MeasureText(banner, bs);
        if (bm.X > w - 120f * u)
        {
            bs = Math.Max(10f, bs * (w - 120f * u) / bm.X);
            bm = canvas.MeasureText(banner, bs);
        }
        var bwid = bm.X + 80f * u;
        var byy = h - 260f * u;
        canvas.FillRoundedRect((w - bwid) / 2f, byy, bwid, bs + 50f * u, 36f * u, Panel);
        canvas.DrawText(banner, (w - bm.X) / 2f, byy + 25f * u, bs, Ink);
    }

    private static string Text(string key, string english) =>
        CropSlide.Runtime.LanguageMgr.GetTextByKey(key, out var text) ? text : english;
}
