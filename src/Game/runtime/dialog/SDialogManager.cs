using CropSlide.Engine.Inputs;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Language;

namespace CropSlide.Runtime.Dialog;

/// <summary>
/// Keeps at most one dialog per class, opens and closes dialogs by class, and keeps the game's running flag off
/// while any dialog is registered. On the desktop, Esc presses the close button of the top dialog. Main thread only.
/// </summary>
public sealed class SDialogManager
{
    private static SDialogManager? _instance;
    private readonly Dictionary<string, SDialog> _dialogs = new(StringComparer.Ordinal);

    private SDialogManager()
    {
        // The world reset forgets the manager with the rest of the runtime.
        SPlayer.OnInstanceCached(() => _instance = null);
        var keys = new SceneObject("[SDialogManager]");
        SceneManager.DontDestroyOnLoad(keys);
        keys.AddComponent(new SDialogKeys(this));
    }

    /// <summary>The one manager, created on first use.</summary>
    public static SDialogManager instance => _instance ??= new SDialogManager();

    /// <summary>Whether at least one dialog is registered (open and not yet closed).</summary>
    public bool hasAnyDialog => _dialogs.Count > 0;

    public int dialogCount => _dialogs.Count;

    /// <summary>
    /// The dialog of class <typeparamref name="T"/>, created (named after its class) and registered when none is,
    /// then opened with <paramref name="args"/>. A dialog already open is returned as it is, nothing re-run.
    /// </summary>
    public T OpenDialog<T>(params object?[]? args) where T : SDialog, new()
    {
        var key = typeof(T).Name;
        if (!_dialogs.TryGetValue(key, out var existing) || existing is not T dialog)
        {
            dialog = new T { name = key };
            _dialogs[key] = dialog;
        }
        dialog.Open(args);
        return dialog;
    }

    /// <summary>The registered dialog of class <typeparamref name="T"/>, or null.</summary>
    public T? GetDialog<T>() where T : SDialog => _dialogs.GetValueOrDefault(typeof(T).Name) as T;

    public bool HasDialog<T>() where T : SDialog => GetDialog<T>() != null;

    /// <summary>Closes the dialog of class <typeparamref name="T"/> when it is registered and open.</summary>
    public void CloseDialog<T>() where T : SDialog
    {
        if (GetDialog<T>() is { isOpen: true } d) d.Close();
    }

    /// <summary>Closes every registered dialog (the main scene is going away).</summary>
    public void CloseAllDialog()
    {
        foreach (var d in _dialogs.Values.ToArray()) d.Close();
    }

    /// <summary>The game stops running while a dialog is registered.</summary>
    public void OnDialogOpen(SDialog dialog)
    {
        // A dialog opened on its own (not through OpenDialog) still pauses the game and is found by class.
        _dialogs.TryAdd(dialog.GetType().Name, dialog);
        SPlayer.isRunning = _dialogs.Count == 0;
    }

    /// <summary>Unregisters <paramref name="dialog"/>; the game runs again when no dialog is left.</summary>
    public void OnDialogClose(SDialog dialog)
    {
        var key = dialog.GetType().Name;
        // Only the dialog's own entry: another object of the same class may be the registered one.
        if (_dialogs.TryGetValue(key, out var registered) && registered == dialog) _dialogs.Remove(key);
        SPlayer.isRunning = _dialogs.Count == 0;
    }

    /// <summary>The registered dialog drawn on top (highest drawing order, then added last), or null.</summary>
    public SDialog? topDialog
    {
        get
        {
            if (_dialogs.Count == 0 || !UIRoot.exists) return null;
            var root = UIRoot.inst;
            SDialog? top = null;
            int topOrder = int.MinValue, topIndex = -1;
            foreach (var d in _dialogs.Values)
            {
                if (d.parent != root) continue;
                var index = root.GetChildIndex(d);
                if (d.sortingOrder > topOrder || (d.sortingOrder == topOrder && index > topIndex))
                {
                    top = d;
                    topOrder = d.sortingOrder;
                    topIndex = index;
                }
            }
            return top;
        }
    }

    /// <summary>What Esc does while no dialog is open (the main screen asks whether to quit); null: nothing.</summary>
    public Action? escapeWithoutDialog;

    /// <summary>Shows a short floating message (filled by the composition root; the tips live above this layer).</summary>
    public static Action<string>? showTip;

    /// <summary>
    /// Esc: the top dialog closes when it allows it; a dialog under another is never reached. One that must be
    /// answered says why in a tip, when it has a reason to give.
    /// </summary>
    internal void OnEscapePressed()
    {
        var top = topDialog;
        if (top == null) escapeWithoutDialog?.Invoke();
        else if (top.closeOnEscape) top.OnEscape();
        else if (top.isOpen && top.touchable && top.escapeRefusedTip is { } key) showTip?.Invoke(LanguageMgr.GetLanguageText(key));
    }
}

/// <summary>
/// Reads the desktop keys for the dialogs once per frame, on the persistent object "[SDialogManager]": Esc and the
/// pad's B go back, and the top dialog is where the UI's key focus lives.
/// </summary>
internal sealed class SDialogKeys : Component
{
    private readonly SDialogManager _manager;
    private readonly Func<UIComponent?> _scope;

    public SDialogKeys(SDialogManager manager)
    {
        _manager = manager;
        _scope = () => _manager.topDialog;
    }

    protected override void OnUpdate()
    {
        // Set each frame: a root made again (a reset) starts without it.
        if (UIRoot.exists && UIRoot.inst.topFocusScope == null) UIRoot.inst.topFocusScope = _scope;
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetKeyDown(Key.GamepadB)) return;
        // An open list over a dialog closes first; back from the main screen's buttons to the board next.
        if (UIRoot.exists && UIRoot.inst.BackToOverlayOwner()) return;
        if (UIRoot.exists && _manager.topDialog == null && UIRoot.inst.ReleaseScreenFocus()) return;
        _manager.OnEscapePressed();
    }
}
