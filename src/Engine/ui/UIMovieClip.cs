using CropSlide.Engine.Core;

namespace CropSlide.Engine.UI;

/// <summary>A picture animation: its frames shown one after another every <see cref="interval"/> seconds while on screen.</summary>
public sealed class UIMovieClip : UIObject, IUITicker
{
    private readonly List<UITexture> _frames = new();
    private float _elapsed;
    private int _frame;

    public IReadOnlyList<UITexture> frames => _frames;

    /// <summary>Seconds per frame (at least a thousandth).</summary>
    public float interval { get; set; } = 0.1f;

    public bool playing { get; set; } = true;

    /// <summary>Whether the clip starts again after the last frame (otherwise it stops there).</summary>
    public bool loop { get; set; } = true;

    public Color32 tint { get; set; } = Color32.White;

    public override Color32 color
    {
        get => tint;
        set => tint = value;
    }

    /// <summary>Index of the frame shown.</summary>
    public int frame
    {
        get => _frame;
        set => _frame = _frames.Count == 0 ? 0 : Math.Clamp(value, 0, _frames.Count - 1);
    }

    /// <summary>Raised when a clip that does not loop reaches its last frame.</summary>
    public event Action<UIMovieClip>? onPlayEnd;

    /// <summary>Replaces the frames; the first one's size becomes the clip's when it has none.</summary>
    public void SetFrames(IEnumerable<UITexture> textures)
    {
        _frames.Clear();
        _frames.AddRange(textures);
        _frame = 0;
        _elapsed = 0;
        if (width == 0 && height == 0 && _frames.Count > 0) SetSize(_frames[0].width, _frames[0].height);
    }

    internal override void SetStage(bool on)
    {
        base.SetStage(on);
        if (on) UIRoot.inst.AddTicker(this);
        else if (UIRoot.exists) UIRoot.inst.RemoveTicker(this);
    }

    void IUITicker.Tick(float dt)
    {
        if (!playing || _frames.Count < 2) return;
        _elapsed += dt;
        var step = Math.Max(0.001f, interval);
        while (_elapsed >= step)
        {
            _elapsed -= step;
            if (_frame < _frames.Count - 1) _frame++;
            else if (loop) _frame = 0;
            else
            {
                playing = false;
                _elapsed = 0;
                try
                {
                    onPlayEnd?.Invoke(this);
                }
                catch (Exception e)
                {
                    Log.Error($"UI: onPlayEnd of '{name}' failed: {e.Message}");
                }
                return;
            }
        }
    }

    protected internal override void Draw(UIDrawContext ctx)
    {
        if (_frames.Count == 0) return;
        UIImage.DrawTexture(ctx, _frames[_frame], null, tint, 0, 0, width, height);
    }
}
