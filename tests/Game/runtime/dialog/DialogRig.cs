using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Events;

namespace CropSlide.Tests.Runtime.Dialogs;

/// <summary>What the test dialogs and presenter did, in order.</summary>
internal static class DialogJournal
{
    public static readonly List<string> Lines = new();
}

/// <summary>A presenter the dialogs subscribe to.</summary>
internal sealed class FeedPresenter : Presenter<FeedPresenter>
{
    public enum EventType
    {
        Fed,
    }

    public sealed class Listener : SEventDispatch<EventType>
    {
        public void OnFed(object objKey, Action callback) => Add(objKey, EventType.Fed, callback);
    }

    public Listener listener { get; } = new();

    public override ISRemoveAbleContainer listenerContainer => listener;

    public override void OnInit()
    {
    }
}

/// <summary>A centred message dialog: its frame's close button closes it; "okButton" counts clicks with the interval given as argument 0.</summary>
internal sealed class MessageTestDialog : SDialogX<MessageTestDialog>
{
    private float _interval;

    public int okClicks;
    public int outsideTouches;
    public int fed;

    protected override void InitData(object?[] args)
    {
        _interval = TryGetArgs(args, 0, 0f);
        DialogJournal.Lines.Add($"{name}.InitData({_interval})");
    }

    protected override void OnInit()
    {
        DialogJournal.Lines.Add(name + ".OnInit");
        SetContentWith("Common", "MessageDialog", FixMode.Center);
    }

    protected override void OnEnter()
    {
        DialogJournal.Lines.Add(name + ".OnEnter");
        FeedPresenter.Instance.listener.OnFed(this, () => fed++);
    }

    protected override void InitTouchListener()
    {
        DialogJournal.Lines.Add(name + ".InitTouchListener");
        AddButtonClick("okButton", () => okClicks++, _interval);
    }

    protected override void OnClose() => DialogJournal.Lines.Add(name + ".OnClose");

    protected override void OnExit() => DialogJournal.Lines.Add(name + ".OnExit");

    protected override void OnTouchModalLayer() => outsideTouches++;
}

/// <summary>A full-screen dialog whose back button is wired by path ("bg.closeButton") to Close.</summary>
internal sealed class FullTestDialog : SDialogX<FullTestDialog>
{
    protected override void OnInit()
    {
        DialogJournal.Lines.Add(name + ".OnInit");
        SetContentWith("Common", "BackPanel", FixMode.Full);
    }

    protected override void OnEnter() => DialogJournal.Lines.Add(name + ".OnEnter");

    protected override void InitTouchListener()
    {
        AddButtonClick("bg.closeButton", Close);
        AddButtonClick("backButton", Close);
    }

    protected override void OnExit() => DialogJournal.Lines.Add(name + ".OnExit");
}

/// <summary>A dialog that must be answered: Esc leaves it alone.</summary>
internal sealed class LockedTestDialog : SDialogX<LockedTestDialog>
{
    public override bool closeOnEscape => false;

    protected override void OnInit() => SetContentWith("Common", "MessageDialog");

    protected override void OnEnter()
    {
    }

    protected override void InitTouchListener() => AddButtonClick("missing.okButton", Close);

    protected override void OnExit()
    {
    }
}

/// <summary>A dialog with a long fade-out.</summary>
internal sealed class SlowCloseTestDialog : SDialogX<SlowCloseTestDialog>
{
    protected override float closeFadeDur => 1f;

    protected override void OnInit() => SetContentWith("Common", "MessageDialog");

    protected override void OnEnter()
    {
    }

    protected override void InitTouchListener()
    {
    }

    protected override void OnExit()
    {
    }
}

/// <summary>A dialog whose clean-up fails.</summary>
internal sealed class ExitFailTestDialog : SDialogX<ExitFailTestDialog>
{
    protected override void OnInit() => SetContentWith("Common", "MessageDialog");

    protected override void OnEnter()
    {
    }

    protected override void InitTouchListener()
    {
    }

    protected override void OnExit() => throw new InvalidOperationException("listener already gone");
}

/// <summary>A dialog whose building fails half way.</summary>
internal sealed class BrokenTestDialog : SDialogX<BrokenTestDialog>
{
    protected override void OnInit() => SetContentWith("Common", "MessageDialog");

    protected override void OnEnter() => throw new InvalidOperationException("no data for the view");

    protected override void InitTouchListener()
    {
    }

    protected override void OnExit() => DialogJournal.Lines.Add(name + ".OnExit");
}

/// <summary>A fresh headless world with the runtime started (one presenter) and the shipped assets.</summary>
internal sealed class DialogRig : IDisposable
{
    public readonly TestHost Host;

    public DialogRig()
    {
        Host = new TestHost();
        DialogJournal.Lines.Clear();
        Application.assetsPath = AssetsFolder();
        SPlayer.registry = new[] { PresenterEntry.Of(() => new FeedPresenter()) };
        SPlayer.instance.CheckInit();
        Host.Step();
    }

    public UIRoot Root => UIRoot.inst;

    public IEnumerable<string> Errors => Host.Errors;

    public void Seconds(float s) => Host.Step((int)MathF.Ceiling(s * 60f));

    /// <summary>Presses and releases at a root point (design units, y down), a frame each.</summary>
    public void Tap(Vector2 rootPoint) => Host.TapAtRoot(rootPoint);

    public void Tap(UIObject o) => Host.Tap(o);

    public void Escape() => Host.TapKey(Key.Escape);

    public static string AssetsFolder() => Repo.Assets;

    public void Dispose() => Host.Dispose();
}
