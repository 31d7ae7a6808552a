using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Language;
using CropSlide.Runtime.Utils;

namespace CropSlide.Runtime.Dialog;

/// <summary>
/// A pop-up screen: one component of a UI package shown above a dimming modal layer, with a short open and close
/// animation. Opened and closed through <see cref="SDialogManager"/>; while any dialog is open the game does not
/// run. A dialog object lives once: after it closes the next open of its class makes a new one. Main thread only.
/// </summary>
public abstract partial class SDialog : UIComponent
{
    /// <summary>Name of the dimming layer under every dialog.</summary>
    public const string ModalLayerName = "DialogModalLayer";

    private bool _isRemovePlayerListener;
    private UIComponent? _contentPane;
    private UIGraph? _modalLayer;
    private SDialogEvent? _onClose;
    private SNameTree? _names;
    private bool _removalWatched;
    private bool _exited;

    protected SDialog() => name = GetType().Name;

    /// <summary>Between <see cref="Open"/> and <see cref="Close"/>.</summary>
    public bool isOpen { get; private set; }

    /// <summary>The package component the dialog shows, or null before <see cref="SetContentWith"/>.</summary>
    public UIComponent? contentPane => _contentPane;

    /// <summary>The dimming layer under the dialog while it is shown, or null.</summary>
    public UIGraph? modalLayer => _modalLayer;

    /// <summary>Raised once when the dialog closes (before its close animation).</summary>
    public SDialogEvent onClose => _onClose ??= new SDialogEvent("onClose");

    /// <summary>Named-child lookups rooted at the content.</summary>
    public SNameTree names => _names ??= new SNameTree(_contentPane);

    /// <summary>Whether the content animates itself on open (the dialog then only waits for it).</summary>
    protected virtual bool useContentAnimation => false;

    /// <summary>How dark the modal layer gets, 0..1.</summary>
    protected virtual float modalLayerAlpha => 0.7f;

    protected virtual float closeScaleDur => 0.2f;

    protected virtual float closeFadeDur => 0.2f;

    /// <summary>Reads the arguments given to <see cref="SDialogManager.OpenDialog{T}"/>; runs before <see cref="OnInit"/>, only when there are any.</summary>
    protected virtual void InitData(object?[] args)
    {
    }

    /// <summary>Builds the content (calls <see cref="SetContentWith"/>).</summary>
    protected abstract void OnInit();

    /// <summary>Fills the view and subscribes to presenters (with the dialog as owner key).</summary>
    protected abstract void OnEnter();

    /// <summary>Runs once when the dialog leaves the screen, after its subscriptions were dropped.</summary>
    protected abstract void OnExit();

    /// <summary>Wires the buttons (<see cref="AddButtonClick(string, Action, float)"/>).</summary>
    protected abstract void InitTouchListener();

    /// <summary>Runs when the dialog closes, before <see cref="onClose"/> is raised.</summary>
    protected virtual void OnClose()
    {
    }

    /// <summary>
    /// Shows the dialog: modal layer, then the dialog on top of the root; pauses the game; then
    /// <see cref="OnInit"/>, the show animation, <see cref="OnEnter"/> and <see cref="InitTouchListener"/>.
    /// Does nothing while already open. A dialog whose building throws is logged and taken away at once.
    /// </summary>
    public void Open(object?[]? args = null)
    {
        if (isOpen) return;
        isOpen = true;
        if (!_removalWatched)
        {
            _removalWatched = true;
            removedFromStage += OnRemovedFromStage;
        }
        try
        {
            if (args is { Length: > 0 }) InitData(args);
            ShowModelLayer();
            UIRoot.inst.AddChild(this);
            opaque = false;
            SDialogManager.instance.OnDialogOpen(this);
            OnInit();
            DoShowAnimation();
            OnEnter();
            InitTouchListener();
        }
        catch (Exception e)
        {
            // A dialog that fails to build must not stay on screen half made with the game paused behind it.
            Log.Error($"Dialog:{name} could not open: {e}");
            if (!isDisposed) Dispose();
            RemoveModalLayer();
            isOpen = false;
            SDialogManager.instance.OnDialogClose(this);
        }
    }

    /// <summary>
    /// Closes the dialog once: unregisters it (the game runs again when no dialog is left), raises
    /// <see cref="onClose"/>, plays the close animation with every touch refused, fades the modal layer and drops
    /// the dialog's subscriptions at once. The object is disposed when the animation ends.
    /// </summary>
    public void Close()
    {
        if (!isOpen) return;
        isOpen = false;
        SDialogManager.instance.OnDialogClose(this);
        OnClose();
        _onClose?.Call();
        // The show animation must not fight the hide animation, nor make the dialog touchable again.
        UITween.Kill(this);
        DoHideAnimation();
        SetTouchableDeep(false);
        RemoveModalLayer();
        DropPlayerListeners();
    }

    /// <summary>
    /// Builds the content from component <paramref name="resName"/> of package <paramref name="pkgName"/> (loading
    /// the package when needed), sizes and places the dialog by <paramref name="fixMode"/>, and wires a
    /// "frame.closeButton" and a "closeButton" to <see cref="Close"/>; its texts are translated now and on every
    /// language change. A missing package or component is logged and
    /// leaves the dialog without content.
    /// </summary>
    protected void SetContentWith(string pkgName, string resName, FixMode fixMode = FixMode.Center)
    {
        if (_contentPane != null)
        {
            RemoveChild(_contentPane);
            _contentPane = null;
        }
        if (UIPackage.GetByName(pkgName) == null) UIPackage.AddPackage(pkgName);
        if (UIPackage.GetByName(pkgName)?.CreateObject(resName) is not UIComponent content)
        {
            Log.Error("Dialog:SetContentWith could not create ui://" + pkgName + "/" + resName + " for " + name);
            return;
        }
        content.name = name;
        _contentPane = content;
        SetSize(content.width, content.height);
        AddChild(content);
        content.SetXY(0, 0);
        content.AddRelation(this, RelationType.Size);
        touchable = false;

        if (content.GetChildByPath("frame.closeButton") is { } frameClose) AddButtonClick(frameClose, Close, 0);
        if (content.GetChild("closeButton") is { } close) AddButtonClick(close, Close, 0);

        content.opaque = false;
        names.Reset(content);

        var root = UIRoot.inst;
        if (fixMode == FixMode.Full)
        {
            SetXY(0, 0);
            SetSize(root.width, root.height);
            AddRelation(root, RelationType.Size);
        }
        else
        {
            SetXY(MathF.Round((root.width - width) / 2f), MathF.Round((root.height - height) / 2f));
            AddRelation(root, RelationType.CenterCenter);
            AddRelation(root, RelationType.MiddleMiddle);
        }
        SetPivot(0.5f, 0.5f);
        LanguageMgr.AddObserver(content);
    }

    /// <summary>Reads argument <paramref name="index"/> as <typeparamref name="T"/>, or <paramref name="defaultValue"/> when it is missing or of another type.</summary>
    protected static T TryGetArgs<T>(object?[]? args, int index, T defaultValue) => Util.TryGetArgs(args, index, defaultValue);

    /// <summary>The default open animation: a pop from 0.7 with a bounce, or a plain wait when the content animates itself.</summary>
    protected virtual void DoShowAnimation()
    {
        if (useContentAnimation)
        {
            alpha = 1f;
            UITween.Fade(this, 1f, 0.6f).OnComplete(OnShowAnimationFinish);
            return;
        }
        SetScale(0.7f, 0.7f);
        alpha = 0f;
        UITween.Fade(this, 1f, 0.4f);
        UITween.Scale(this, Vector2.One, 0.4f).SetEase(Ease.BounceOut).OnComplete(OnShowAnimationFinish);
    }

    /// <summary>Makes the dialog take touches once it has finished appearing (not when it closed meanwhile).</summary>
    protected virtual void OnShowAnimationFinish()
    {
        if (!isOpen) return;
        touchable = true;
    }

    /// <summary>The default close animation: grow to 1.2 and fade out; the fade's end disposes the dialog.</summary>
    protected virtual void DoHideAnimation()
    {
        UITween.Scale(this, new Vector2(1.2f, 1.2f), closeScaleDur).SetEase(Ease.CircIn);
        UITween.Fade(this, 0f, closeFadeDur).OnComplete(OnCloseAnimationFinish);
    }

    /// <summary>Disposes the dialog, which takes it off the screen (and runs <see cref="OnExit"/>).</summary>
    protected virtual void OnCloseAnimationFinish()
    {
        if (!isDisposed) Dispose();
    }

    /// <summary>Puts a black layer the size of the screen under the dialog and fades it in; it blocks every touch under it.</summary>
    protected virtual void ShowModelLayer()
    {
        if (_modalLayer != null) return;
        var root = UIRoot.inst;
        var layer = new UIGraph { name = ModalLayerName };
        layer.DrawRect(root.width, root.height, 0, Color32.Clear, Color32.Black);
        layer.AddRelation(root, RelationType.Size);
        root.AddChild(layer);
        layer.alpha = 0f;
        UITween.Fade(layer, modalLayerAlpha, 0.2f);
        layer.onClick += _ =>
        {
            if (isOpen) OnTouchModalLayer();
        };
        _modalLayer = layer;
    }

    /// <summary>A touch outside the dialog's content, on the modal layer; a dialog that closes on an outside tap overrides it.</summary>
    protected virtual void OnTouchModalLayer()
    {
    }

    /// <summary>Fades the modal layer out and disposes it; the dialog forgets it at once.</summary>
    protected virtual void RemoveModalLayer()
    {
        var layer = _modalLayer;
        if (layer == null) return;
        _modalLayer = null;
        UITween.Kill(layer);
        // The dialog is gone and the game runs again: the fading shade no longer stands between a press and the board.
        layer.touchable = false;
        UITween.Fade(layer, 0f, 0.2f).OnComplete(layer.Dispose);
    }

    private void DropPlayerListeners()
    {
        if (_isRemovePlayerListener) return;
        _isRemovePlayerListener = true;
        SPlayer.RemoveAllListener(this);
    }

    // Leaving the screen without Close (a scene change, a world reset) must not leave the game paused or the
    // class blocked: the dialog is unregistered as if closed.
    private void OnRemovedFromStage(UIObject _)
    {
        if (_exited) return;
        _exited = true;
        if (isOpen)
        {
            isOpen = false;
            SDialogManager.instance.OnDialogClose(this);
        }
        DropPlayerListeners();
        RemoveModalLayer();
        try
        {
            OnExit();
        }
        catch (Exception e)
        {
            Log.Error($"Dialog:{name} OnExit failed: {e}");
        }
    }
}
