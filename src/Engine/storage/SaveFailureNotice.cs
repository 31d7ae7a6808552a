using CropSlide.Engine.Core;
using CropSlide.Engine.Host;

namespace CropSlide.Engine.Storage;

/// <summary>
/// The one time a player hears that the game can't be saved: a panel over every screen for a few seconds,
/// with the system's reason. Drawn last, above the game; the store raises it at its first failed flush.
/// </summary>
public sealed class SaveFailureNotice : IRenderPass
{
    public const float ShowSeconds = 8f;

    private static readonly Color32 Panel = new(120, 40, 30, 235);
    private static readonly Color32 Ink = new(255, 246, 230);

    private double _until;

    public SaveFailureNotice(string reason)
    {
        Text = "Progress can't be saved: " + reason;
    }

    /// <summary>The line shown.</summary>
    public string Text { get; }

    public int Order => 100_000;

    /// <summary>Whether the notice is still on screen.</summary>
    public bool IsShown => Time.unscaledTime < _until;

    /// <summary>Shows the notice for <see cref="ShowSeconds"/> from now.</summary>
    public static SaveFailureNotice Show(string reason)
    {
        Log.Warning("the player was told: progress can't be saved (" + reason + ")");
        var notice = new SaveFailureNotice(reason) { _until = Time.unscaledTime + ShowSeconds };
        Graphics.AddPass(notice);
        return notice;
    }

    public void Render(ICanvas canvas)
    {
        if (!IsShown)
        {
            Graphics.RemovePass(this);
            return;
        }
        float w = canvas.Width, h = canvas.Height;
        var u = Math.Min(w / 1080f, h / 1920f);
        var size = Math.Max(13f, 40f * u);
        // Long reasons shrink to fit the window's width.
        var m = canvas.MeasureText(Text, size);
        var room = w - 80f * u;
        if (m.X > room)
        {
            size = Math.Max(9f, size * room / m.X);
            m = canvas.MeasureText(Text, size);
        }
        var pw = Math.Min(w - 20f * u, m.X + 60f * u);
        var ph = size + 50f * u;
        var y = h - ph - 40f * u;
        canvas.FillRoundedRect((w - pw) / 2f, y, pw, ph, 24f * u, Panel);
        canvas.DrawText(Text, (w - m.X) / 2f, y + (ph - m.Y) / 2f, size, Ink);
    }
}
