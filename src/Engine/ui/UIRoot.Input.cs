using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Inputs;

namespace CropSlide.Engine.UI;

/// <summary>Pointer and keyboard input of the root: hover, press, drag, release, click, wheel and focus.</summary>
public sealed partial class UIRoot
{
    /// <summary>
    /// One frame of input: the focused text input's keys, then the engine's mouse: roll over/out, press, drag,
    /// release and click, in that order. Called each frame by the root's driver component; a test may call it after changing input.
    /// </summary>
    public void Update()
    {
        ApplyScreenSize(Screen.width, Screen.height);
        // The first touch, when there is one, stands for the mouse's left button.
        bool down, held, up;
        Vector2 enginePos;
        if (Input.touchCount > 0)
        {
            var t = Input.GetTouch(0);
            enginePos = t.position;
            down = t.phase == TouchPhase.Began;
            up = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !up;
        }
        else
        {
            enginePos = Input.mousePosition;
            down = Input.GetMouseButtonDown(0);
            held = Input.GetMouseButton(0);
            up = Input.GetMouseButtonUp(0);
        }
        var p = ScreenToRoot(enginePos);
        var hit = HitTest(p);
        // The pointer in use hides the key focus: a press, the wheel, or a move of more than a few pixels.
        var pointerUsed = down || Input.mouseScrollDelta != 0 || Vector2.DistanceSquared(enginePos, _lastEnginePointer) > 9f;
        _lastEnginePointer = enginePos;

        // Keys first into an input that already has the focus: what was typed in a frame came before a press in it,
        // which may move the focus or submit. Without one, the keys go to the input the press focuses.
        var keysFirst = false;
        if (focus is UITextInput { touchable: true, isShown: true } focused)
        {
            keysFirst = true;
            focused.ProcessKeys();
        }

        UpdateHover(hit, p);

        if (down) Press(hit, p);
        else if (_pressed && held && p != _lastPointer) Drag(p);

        var wheel = Input.mouseScrollDelta;
        if (wheel != 0 && hit != null) Bubble(hit, EventKind.Wheel, new UIEventArgs { target = hit, position = p, wheel = wheel });

        if (_pressed && (up || !held)) Release(HitTest(p), p);

        if (!keysFirst && focus is UITextInput { touchable: true, isShown: true } ti) ti.ProcessKeys();
        StepFocus(pointerUsed);

        Animate(Time.unscaledDeltaTime);
        UITween.StepAll(Time.unscaledDeltaTime, Time.deltaTime);
    }

    private UIObject? _focus;
    private Vector2 _lastEnginePointer = new(float.NaN, float.NaN);

    /// <summary>The object holding the keyboard focus (a text input), or null. Setting it raises the inputs' focus events.</summary>
    public UIObject? focus
    {
        get => _focus is { isDisposed: false } f && f.onStage ? f : null;
        set
        {
            if (_focus == value) return;
            var old = _focus as UITextInput;
            _focus = value;
            old?.RaiseFocus(false);
            (value as UITextInput)?.RaiseFocus(true);
        }
    }

    private void Press(UIObject? hit, Vector2 p)
    {
        UIObject? input = null;
        for (var o = hit; o != null; o = o.container)
            if (o is UITextInput)
            {
                input = o;
                break;
            }
        focus = input;
        if (input != null) _keyFocus = input;
        _pressed = true;
        _clickCancelled = false;
        _pressTarget = hit;
        _lastPointer = p;
        _pressChain.Clear();
        if (hit == null) return;
        for (var o = hit; o != null; o = o.container) _pressChain.Add(o);
        Bubble(hit, EventKind.TouchBegin, new UIEventArgs { target = hit, position = p });
    }

    private void Drag(Vector2 p)
    {
        var delta = p - _lastPointer;
        _lastPointer = p;
        if (_pressTarget == null) return;
        var e = new UIEventArgs { target = _pressTarget, position = p, delta = delta };
        foreach (var o in _pressChain.ToArray())
        {
            if (e.stopped) break;
            o.Raise(EventKind.TouchMove, e);
        }
    }

    private bool _clickCancelled;

    /// <summary>Turns the press held now into a drag: its release raises no click (lists call it once they scroll).</summary>
    public void CancelClick() => _clickCancelled = true;

    private void Release(UIObject? hit, Vector2 p)
    {
        _pressed = false;
        var cancelled = _clickCancelled;
        _clickCancelled = false;
        var target = _pressTarget;
        _pressTarget = null;
        if (target == null) return;
        var chain = _pressChain.ToArray();
        _pressChain.Clear();
        var end = new UIEventArgs { target = target, position = p };
        foreach (var o in chain)
        {
            if (end.stopped) break;
            o.Raise(EventKind.TouchEnd, end);
        }
        if (hit == null || cancelled) return;
        // The click goes to the deepest object that holds both where the press began and where it ended.
        UIObject? common = null;
        foreach (var o in chain)
        {
            for (var h = hit; h != null; h = h.container)
                if (h == o)
                {
                    common = o;
                    break;
                }
            if (common != null) break;
        }
        if (common == null || common.isDisposed || !common.onStage) return;
        Bubble(common, EventKind.Click, new UIEventArgs { target = target, position = p });
    }

    private readonly List<UIObject> _hoverScratch = new();

    private void UpdateHover(UIObject? hit, Vector2 p)
    {
        var now = _hoverScratch;
        now.Clear();
        for (var o = hit; o != null; o = o.container) now.Add(o);
        // An event is only made for an object that listens: the pointer crosses many objects a second.
        foreach (var o in _hovered)
            if (!now.Contains(o) && o.HasHandler(EventKind.RollOut))
                o.Raise(EventKind.RollOut, new UIEventArgs { target = o, position = p });
        foreach (var o in now)
            if (!_hovered.Contains(o) && o.HasHandler(EventKind.RollOver))
                o.Raise(EventKind.RollOver, new UIEventArgs { target = o, position = p });
        _hovered.Clear();
        _hovered.AddRange(now);
    }

    private static void Bubble(UIObject from, EventKind kind, UIEventArgs e)
    {
        for (var o = (UIObject?)from; o != null && !e.stopped; o = o.container) o.Raise(kind, e);
    }
}
