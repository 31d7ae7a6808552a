using CropSlide.Engine.Core;
using CropSlide.Engine.UI;

namespace CropSlide.Runtime.Dialog;

public abstract partial class SDialog
{
    private readonly Dictionary<object, float> _lastButtonClickTimes = new();
    private UIObject? _escapeButton;

    /// <summary>
    /// Wires the object at the '.'-separated child path <paramref name="childPath"/> of the content (see
    /// <see cref="AddButtonClick(UIObject, Action, float)"/>); returns it, or null after an error line when it is missing.
    /// </summary>
    protected UIObject? AddButtonClick(string childPath, Action callback, float clickInterval = 0f)
    {
        var obj = _contentPane?.GetChildByPath(childPath);
        if (obj == null)
        {
            Log.Error("Dialog:AddButtonClick could not found button:" + name + ", in:" + (_contentPane?.resourceURL ?? ""));
            return null;
        }
        return AddButtonClick(obj, callback, clickInterval);
    }

    /// <summary>
    /// Runs <paramref name="callback"/> on every click of <paramref name="obj"/>; with a positive
    /// <paramref name="clickInterval"/>, only when that many seconds of game time passed since its last accepted
    /// click (its first click is always accepted). A button wired to <see cref="Close"/> is also what Esc presses.
    /// </summary>
    protected UIObject? AddButtonClick(UIObject? obj, Action callback, float clickInterval = 0f)
    {
        if (obj == null)
        {
            Log.Error("Dialog:AddButtonClick could not found button:" + name + ", in:" + (_contentPane?.resourceURL ?? ""));
            return null;
        }
        if (clickInterval > 0f)
        {
            obj.onClick += _ =>
            {
                var now = (float)Time.time;
                if (_lastButtonClickTimes.TryGetValue(obj, out var last) && now - last < clickInterval) return;
                _lastButtonClickTimes[obj] = now;
                callback();
            };
        }
        else
        {
            obj.onClick += _ => callback();
        }
        if (callback.Equals(new Action(Close))) MarkEscape(obj);
        return obj;
    }

    /// <summary>Makes <paramref name="button"/> what Esc presses, for a close button with handlers of its own; returns it.</summary>
    protected UIObject? SetEscapeButton(UIObject? button)
    {
        if (button != null) MarkEscape(button);
        return button;
    }

    // What Esc presses is also where the keys start: the way out that changes nothing.
    private void MarkEscape(UIObject button)
    {
        if (_escapeButton != null && _escapeButton != button) _escapeButton.focusFirst = false;
        _escapeButton = button;
        button.focusFirst = true;
    }

    /// <summary>
    /// Language key of the tip Esc shows where this dialog must be answered first; null shows nothing (a dialog
    /// that only refuses Esc for a moment, or has no choice to offer).
    /// </summary>
    public virtual string? escapeRefusedTip => null;

    /// <summary>Whether Esc closes this dialog: by default when it has a button wired to <see cref="Close"/>.</summary>
    public virtual bool closeOnEscape => _escapeButton is { isDisposed: false };

    /// <summary>
    /// Esc on the desktop: presses the dialog's close button (so its sound and handlers run as for a click), or
    /// closes the dialog when it has none. Only while the dialog is open and takes touches.
    /// </summary>
    public virtual void OnEscape()
    {
        if (!isOpen || !touchable) return;
        if (_escapeButton is { isDisposed: false } button) button.FireClick();
        else Close();
    }
}
