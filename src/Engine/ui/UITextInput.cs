using CropSlide.Engine.Core;
using CropSlide.Engine.Inputs;

namespace CropSlide.Engine.UI;

/// <summary>
/// A one-line (by default) editable text. A press on it takes the keyboard focus, a press elsewhere drops it.
/// While focused it takes typed characters, Backspace, Delete, Left, Right, Home, End, Ctrl+V (through
/// <see cref="UIConfig.getClipboard"/>) and Enter (<see cref="onSubmit"/>). The prompt shows while it is empty.
/// </summary>
public sealed class UITextInput : UIText
{
    private int _caret;
    private string _prompt = "";

    public UITextInput()
    {
        autoSize = TextAutoSize.None;
        singleLine = true;
    }

    /// <summary>Shown in <see cref="promptColor"/> while the input is empty.</summary>
    public string promptText
    {
        get => _prompt;
        set
        {
            _prompt = value ?? "";
            Relayout();
        }
    }

    public Color32 promptColor { get; set; } = new(160, 160, 160);

    /// <summary>Longest text accepted in characters; 0 for no limit.</summary>
    public int maxLength { get; set; }

    /// <summary>Shows every character as '*'.</summary>
    public bool password
    {
        get => _password;
        set
        {
            _password = value;
            Relayout();
        }
    }

    private bool _password;

    /// <summary>Whether the input takes no keys (still shows its text).</summary>
    public bool editable { get; set; } = true;

    /// <summary>Caret position, 0..text length.</summary>
    public int caretPosition
    {
        get => Math.Clamp(_caret, 0, text.Length);
        set => _caret = ElementStartAtOrBefore(text, Math.Clamp(value, 0, text.Length));
    }

    public bool focused => UIRoot.exists && UIRoot.inst.focus == this;

    /// <summary>Raised after the text changed by typing, deleting or pasting.</summary>
    public event Action<UITextInput>? onChanged;

    /// <summary>Raised when Enter is pressed while focused.</summary>
    public event Action<UITextInput>? onSubmit;

    /// <summary>Whether anything listens to Enter.</summary>
    public bool hasSubmitHandlers => onSubmit != null;

    /// <summary>Raised when the input gets or loses the focus (true: got it).</summary>
    public event Action<UITextInput, bool>? onFocusChanged;

    protected override bool readsMarkup => false;

    private bool showingPrompt => text.Length == 0 && _prompt.Length > 0;

    protected override string Shown(string raw) =>
        raw.Length == 0 ? _prompt : password ? new string('*', raw.Length) : raw;

    protected override Color32 drawColor => showingPrompt ? promptColor : textColor;

    internal void RaiseFocus(bool on)
    {
        if (on) caretPosition = text.Length;
        try
        {
            onFocusChanged?.Invoke(this, on);
        }
        catch (Exception e)
        {
            Log.Error($"UI: focus handler of input '{name}' failed: {e.Message}");
        }
    }

    /// <summary>Inserts <paramref name="s"/> at the caret as if typed (control characters dropped, the length limit kept).</summary>
    public void Insert(string s)
    {
        if (!editable || string.IsNullOrEmpty(s)) return;
        var clean = new string(s.Where(c => !char.IsControl(c) && (!singleLine || c != '\n')).ToArray());
        // Cut at a whole visible character: half of a surrogate pair would show as two U+FFFD.
        if (maxLength > 0) clean = clean[..ElementStartAtOrBefore(clean, Math.Min(clean.Length, Math.Max(0, maxLength - text.Length)))];
        if (clean.Length == 0) return;
        var at = caretPosition;
        text = text.Insert(at, clean);
        _caret = at + clean.Length;
        Changed();
    }

    private void Changed()
    {
        try
        {
            onChanged?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Error($"UI: onChanged of input '{name}' failed: {e.Message}");
        }
    }

    /// <summary>The start of the text element that holds the unit at <paramref name="index"/> (or the end when it is the length).</summary>
    private static int ElementStartAtOrBefore(string s, int index)
    {
        if (index >= s.Length) return s.Length;
        var start = 0;
        foreach (var e in System.Globalization.StringInfo.ParseCombiningCharacters(s))
        {
            if (e > index) break;
            start = e;
        }
        return start;
    }

    /// <summary>Where the text element after the one that begins at or holds <paramref name="index"/> begins.</summary>
    private static int NextElementStart(string s, int index)
    {
        foreach (var e in System.Globalization.StringInfo.ParseCombiningCharacters(s))
            if (e > index) return e;
        return s.Length;
    }

    /// <summary>Applies this frame's keyboard input; the root calls it for the focused input.</summary>
    internal void ProcessKeys()
    {
        if (!editable) return;
        var typed = Input.inputString;
        if (typed.Count > 0) Insert(new string(typed.ToArray()));
        // The caret moves and deletes by visible character (a text element): an emoji, or a letter with its marks, is one.
        var at = caretPosition;
        if (Input.GetKeyDown(Key.Backspace) && at > 0)
        {
            var from = ElementStartAtOrBefore(text, at - 1);
            text = text.Remove(from, at - from);
            _caret = from;
            Changed();
        }
        at = caretPosition;
        if (Input.GetKeyDown(Key.Delete) && at < text.Length)
        {
            text = text.Remove(at, NextElementStart(text, at) - at);
            Changed();
        }
        if (Input.GetKeyDown(Key.Left) && caretPosition > 0) _caret = ElementStartAtOrBefore(text, caretPosition - 1);
        if (Input.GetKeyDown(Key.Right) && caretPosition < text.Length) _caret = NextElementStart(text, caretPosition);
        if (Input.GetKeyDown(Key.Home)) caretPosition = 0;
        if (Input.GetKeyDown(Key.End)) caretPosition = text.Length;
        var ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (ctrl && Input.GetKeyDown(Key.V) && UIConfig.getClipboard != null)
        {
            string? clip = null;
            try
            {
                clip = UIConfig.getClipboard();
            }
            catch (Exception e)
            {
                Log.Error($"UI: clipboard read failed: {e.Message}");
            }
            if (clip != null) Insert(clip);
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            try
            {
                onSubmit?.Invoke(this);
            }
            catch (Exception e)
            {
                Log.Error($"UI: onSubmit of input '{name}' failed: {e.Message}");
            }
        }
    }

    protected internal override void Draw(UIDrawContext ctx)
    {
        base.Draw(ctx);
        if (!focused || !editable) return;
        // Blinks at 2 Hz on the unscaled clock so a paused game still shows it.
        if ((long)(Time.unscaledTime * 2) % 2 == 1) return;
        var p = CharPosition(showingPrompt ? 0 : caretPosition);
        ctx.canvas.SetTransform(ctx.matrix);
        ctx.canvas.FillRect(p.X, p.Y, Math.Max(2f, fontSize / 16f), drawnFontSize, ctx.Tint(textColor));
    }
}
