using System.Numerics;
using CropSlide.Engine.Core;

namespace CropSlide.Engine.UI;

/// <summary>A pointer event as handlers see it. Events bubble from the hit object up to the root.</summary>
public sealed class UIEventArgs
{
    internal bool stopped;

    /// <summary>The object the pointer hit (the deepest one).</summary>
    public UIObject target { get; internal set; } = null!;

    /// <summary>The object whose handler runs now.</summary>
    public UIObject sender { get; internal set; } = null!;

    /// <summary>Pointer position in root coordinates (design units, y down).</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Pointer movement since the last event of this press (drag), in root coordinates.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Wheel movement for wheel events (positive away from the user).</summary>
    public float wheel { get; internal set; }

    /// <summary>The tag of the link clicked, for link events.</summary>
    public string linkTag { get; internal set; } = "";

    /// <summary>Stops the event from reaching the parents of <see cref="sender"/>.</summary>
    public void StopPropagation() => stopped = true;
}

public partial class UIObject
{
    /// <summary>A press began on this object or a descendant.</summary>
    public event Action<UIEventArgs>? onTouchBegin;

    /// <summary>The pointer moved while a press that began here is held (drag).</summary>
    public event Action<UIEventArgs>? onTouchMove;

    /// <summary>A press that began here ended (wherever the pointer is now).</summary>
    public event Action<UIEventArgs>? onTouchEnd;

    /// <summary>A press began and ended on this object (or descendants of it); raised once per press.</summary>
    public event Action<UIEventArgs>? onClick;

    /// <summary>The pointer entered the object.</summary>
    public event Action<UIEventArgs>? onRollOver;

    /// <summary>The pointer left the object.</summary>
    public event Action<UIEventArgs>? onRollOut;

    /// <summary>The wheel turned over the object.</summary>
    public event Action<UIEventArgs>? onMouseWheel;

    /// <summary>Whether any click handler is attached.</summary>
    public bool hasClickHandlers => onClick != null;

    /// <summary>Drops every click handler.</summary>
    public void ClearClick() => onClick = null;

    // The handler a kind adds to itself (a button's sound): it alone does not make the object something to press.
    private protected Action<UIEventArgs>? ownClick;

    /// <summary>Whether a click handler beyond the kind's own one is attached (the game wired the object).</summary>
    public bool hasWiredClick => onClick != null && (ownClick == null || onClick != ownClick);

    /// <summary>
    /// Keys put the focus here first when its dialog or screen gains the focus: the biggest of the objects so
    /// marked that can take it, else the biggest button of all.
    /// </summary>
    public bool focusFirst { get; set; }

    internal enum EventKind
    {
        TouchBegin,
        TouchMove,
        TouchEnd,
        Click,
        RollOver,
        RollOut,
        Wheel,
    }

    internal bool HasHandler(EventKind kind) => Handler(kind) != null;

    private Action<UIEventArgs>? Handler(EventKind kind) => kind switch
    {
        EventKind.TouchBegin => onTouchBegin,
        EventKind.TouchMove => onTouchMove,
        EventKind.TouchEnd => onTouchEnd,
        EventKind.Click => onClick,
        EventKind.RollOver => onRollOver,
        EventKind.RollOut => onRollOut,
        _ => onMouseWheel,
    };

    // Handlers are exception-isolated: one faulty callback must not stop input for the whole UI.
    internal bool Raise(EventKind kind, UIEventArgs e)
    {
        var handler = Handler(kind);
        if (handler == null) return false;
        e.sender = this;
        try
        {
            handler(e);
        }
        catch (Exception ex)
        {
            Log.Error($"UI: {kind} handler of {this} failed: {ex.Message}");
        }
        return true;
    }

    /// <summary>Raises a click on this object and its parents as a real press would (tests, keyboard shortcuts).</summary>
    public void FireClick()
    {
        var e = new UIEventArgs { target = this, position = LocalToGlobal(size / 2f) };
        for (var o = (UIObject?)this; o != null && !e.stopped; o = o.container) o.Raise(EventKind.Click, e);
    }
}
