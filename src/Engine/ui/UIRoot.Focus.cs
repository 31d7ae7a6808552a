using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Inputs;

namespace CropSlide.Engine.UI;

/// <summary>
/// Key and pad focus: one object of the focus scope (the top dialog, else the screen under the dialogs) holds it.
/// Arrows, the d-pad and the left stick move it to the nearest button that way, Tab and Shift+Tab cycle, Enter,
/// Space and the pad's A press it as a click does. The screen scope takes arrows only after Tab or the stick, so
/// the arrows stay the screen's own until then. A ring shows where the focus is while keys are in use.
/// </summary>
public sealed partial class UIRoot
{
    // Seconds between two looks for a first focus while the scope has nothing to focus (it is still appearing).
    private const float PickRetry = 0.1f;

    private readonly List<UIObject> _candidates = new();
    private UIObject? _keyFocus;
    private UIComponent? _focusScope;
    private bool _scopeIsScreen;
    private bool _screenClaimed;
    private bool _keysInUse;
    private double _pickAt;
    // Where the focus was while it lived, so a button that goes away hands it to its nearest neighbour.
    private Vector2 _lastCentre;
    private bool _lostHere;

    /// <summary>
    /// What sits over the screen and takes the keys now (the top dialog), or null when nothing does. Without either
    /// scope hook the whole root is the scope.
    /// </summary>
    public Func<UIComponent?>? topFocusScope { get; set; }

    /// <summary>
    /// The screen under everything <see cref="topFocusScope"/> gives (the main screen). It takes the arrows only
    /// once Tab or the stick claimed it, until a press of the pointer or <see cref="ReleaseScreenFocus"/>.
    /// </summary>
    public Func<UIComponent?>? screenFocusScope { get; set; }

    private UIComponent? _overlay;
    private Action? _overlayClose;

    /// <summary>
    /// Hands the keys to <paramref name="overlay"/> while it is on screen (a list opened over a dialog), above every
    /// scope; the back key runs <paramref name="close"/>. Null gives the keys back.
    /// </summary>
    public void SetFocusOverlay(UIComponent? overlay, Action? close = null)
    {
        _overlay = overlay;
        _overlayClose = overlay == null ? null : close;
    }

    /// <summary>The back key (Esc, the pad's B): closes a focus overlay when one is up; true when it did.</summary>
    public bool BackToOverlayOwner()
    {
        if (_overlay is not { isDisposed: false } overlay || !overlay.onStage) return false;
        var close = _overlayClose;
        SetFocusOverlay(null);
        close?.Invoke();
        return true;
    }

    /// <summary>The object the keys act on, or null.</summary>
    public UIObject? keyFocus => _keyFocus != null && IsLive(_keyFocus) ? _keyFocus : null;

    /// <summary>Where the focus lives now: the top scope, the screen or the root; null when nothing takes keys.</summary>
    public UIComponent? focusScope => _focusScope;

    /// <summary>Whether the screen scope holds the arrows (Tab or the stick claimed it).</summary>
    public bool screenFocusClaimed => _screenClaimed;

    /// <summary>Whether the ring is drawn: keys are in use (no pointer since) and something holds the focus.</summary>
    public bool focusRingShown => _keysInUse && keyFocus != null && (!_scopeIsScreen || _screenClaimed);

    /// <summary>Colour of the focus ring (an outline in <see cref="focusRingEdge"/> keeps it clear on light panels).</summary>
    public Color32 focusRingColor { get; set; } = new(255, 214, 64);

    public Color32 focusRingEdge { get; set; } = new(60, 36, 8, 220);

    /// <summary>Gives the arrows back to the screen (a swipe, Esc); true when the screen held them.</summary>
    public bool ReleaseScreenFocus()
    {
        if (!_screenClaimed) return false;
        _screenClaimed = false;
        if (_scopeIsScreen) SetKeyFocus(null);
        return true;
    }

    /// <summary>Puts the key focus on <paramref name="target"/> (null clears it); a list holding it scrolls it into view.</summary>
    public void SetKeyFocus(UIObject? target)
    {
        if (_keyFocus is UITextInput oldInput && oldInput != target && focus == oldInput) focus = null;
        _keyFocus = target;
        if (target == null) return;
        if (target is UITextInput input) focus = input;
        if (target is UIText { hasLinkHandlers: true } linked) linked.focusedLink = 0;
        ScrollIntoView(target);
        _lastCentre = Centre(target);
    }

    // Each frame after the pointer: the scope, then the keys.
    private void StepFocus(bool pointerUsed)
    {
        if (pointerUsed)
        {
            _keysInUse = false;
            _screenClaimed = false;
        }
        var (scope, isScreen) = ResolveScope();
        if (scope != _focusScope || isScreen != _scopeIsScreen) SwitchScope(scope, isScreen);
        var visibleBefore = focusRingShown;
        if (Input.anyKeyDown) _keysInUse = true;
        if (scope == null) return;
        if (isScreen && !_screenClaimed && _keyFocus != null) SetKeyFocus(null);

        var typing = _keyFocus is UITextInput && IsLive(_keyFocus);
        var tab = Input.GetKeyDown(Key.Tab);
        var stick = StickDirection();
        var dir = stick != Vector2.Zero ? stick : ArrowDirection(typing);
        var press = !typing && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.GamepadA));
        // A text box without a submit of its own hands Enter on: the focus goes to the next button.
        if (typing && Input.GetKeyDown(Key.Enter) && _keyFocus is UITextInput { hasSubmitHandlers: false }) tab = true;

        if (isScreen && !_screenClaimed)
        {
            if (!tab && stick == Vector2.Zero) return;
            _screenClaimed = true;
        }
        if (_keyFocus != null)
        {
            if (IsLive(_keyFocus)) _lastCentre = Centre(_keyFocus);
            else
            {
                _keyFocus = null;
                _lostHere = true;
            }
        }
        if (_keyFocus == null && _keysInUse && Time.unscaledTime >= _pickAt)
        {
            _pickAt = Time.unscaledTime + PickRetry;
            SetKeyFocus(_lostHere ? NearestTo(scope, _lastCentre) : PickFirst(scope, isScreen));
            _lostHere = false;
        }
        // The first key after the pointer only shows where the focus is.
        if (!visibleBefore || _keyFocus == null) return;
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (tab) Cycle(scope, shift ? -1 : 1);
        // Left and right move a focused slider's value; up and down leave it.
        else if (dir.X != 0 && _keyFocus is UISlider slider) slider.Step(Math.Sign(dir.X));
        // A text's links are one stop: left and right go from link to link, then on out of the text.
        else if (dir != Vector2.Zero && !(dir.X != 0 && _keyFocus is UIText { linkCount: > 1 } linked && StepLink(linked, Math.Sign(dir.X))))
            Move(scope, dir);
        else if (press && _keyFocus is UIText { hasLinkHandlers: true } text) text.ClickLink(text.focusedLink);
        else if (press && _keyFocus.touchable) _keyFocus.FireClick();
    }

    private (UIComponent? scope, bool screen) ResolveScope()
    {
        if (_overlay is { isDisposed: false } overlay && overlay.onStage) return (overlay, false);
        if (topFocusScope == null && screenFocusScope == null) return (this, false);
        var top = topFocusScope?.Invoke();
        if (top != null) return (top, false);
        if (screenFocusScope == null) return (this, false);
        return (screenFocusScope(), true);
    }

    private void SwitchScope(UIComponent? scope, bool isScreen)
    {
        // Each scope keeps its focus: back from a dialog, the keys are where they were.
        if (_focusScope is { isDisposed: false } old) old.lastKeyFocus = _keyFocus;
        _focusScope = scope;
        _scopeIsScreen = isScreen;
        _pickAt = 0;
        _lostHere = false;
        var back = scope?.lastKeyFocus;
        SetKeyFocus(back != null && IsLive(back) ? back : null);
    }

    private static Vector2 StickDirection()
    {
        if (Input.GetKeyDown(Key.GamepadStickUp)) return new Vector2(0, -1);
        if (Input.GetKeyDown(Key.GamepadStickDown)) return new Vector2(0, 1);
        if (Input.GetKeyDown(Key.GamepadStickLeft)) return new Vector2(-1, 0);
        if (Input.GetKeyDown(Key.GamepadStickRight)) return new Vector2(1, 0);
        return Vector2.Zero;
    }

    // In a text box the left and right keys move the caret; the d-pad still moves the focus.
    private static Vector2 ArrowDirection(bool typing)
    {
        if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.GamepadUp)) return new Vector2(0, -1);
        if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.GamepadDown)) return new Vector2(0, 1);
        if ((!typing && Input.GetKeyDown(Key.Left)) || Input.GetKeyDown(Key.GamepadLeft)) return new Vector2(-1, 0);
        if ((!typing && Input.GetKeyDown(Key.Right)) || Input.GetKeyDown(Key.GamepadRight)) return new Vector2(1, 0);
        return Vector2.Zero;
    }

    /// <summary>
    /// Every object of <paramref name="scope"/> keys can focus, in reading order (rows top to bottom, then left to
    /// right): shown, touchable buttons, objects with click handlers, items of lists that take item clicks and text
    /// boxes. A scope that names a <see cref="UIComponent.focusRedirect"/> offers only that object.
    /// </summary>
    public IReadOnlyList<UIObject> FocusCandidates(UIComponent scope)
    {
        Collect(scope);
        return _candidates;
    }

    private void Collect(UIComponent scope)
    {
        _candidates.Clear();
        if (!IsLiveChain(scope)) return;
        if (scope.focusRedirect is { } only)
        {
            if (IsLiveChain(only)) _candidates.Add(only);
            return;
        }
        for (var i = 0; scope.GetChildAt(i) is { } child; i++) CollectFrom(child, false);
        _candidates.Sort(ReadingOrder);
    }

    private void CollectFrom(UIObject o, bool insidePressable)
    {
        if (!o.isShown || !o.touchable || o.isDisposed) return;
        var pressable = o switch
        {
            UITextInput { editable: true } => true,
            UISlider { enabled: true } => true,
            UIText { hasLinkHandlers: true } t => t.linkCount > 0,
            UIList => false,
            UIButton { enabled: true } => !insidePressable || o.hasWiredClick,
            _ => o.hasWiredClick || o.parent is UIList { hasItemClickHandlers: true },
        };
        if (pressable) _candidates.Add(o);
        // A box that opens its own choices is one stop, and so is a slider with its track and grip.
        if (o is UIComboBox or UISlider) return;
        var inner = o switch
        {
            UIComponent com => com,
            UILoader { component: { } lc } => lc,
            _ => null,
        };
        if (inner == null) return;
        for (var i = 0; inner.GetChildAt(i) is { } child; i++) CollectFrom(child, insidePressable || pressable);
    }

    // Rows of 40 design units: buttons a few units apart in height still read as one row. Rows of a list count
    // where they sit unscrolled, so the order does not change as the list scrolls to the focus.
    private static readonly Comparison<UIObject> ReadingOrder = (a, b) =>
    {
        var ca = Centre(a) + Unscrolled(a);
        var cb = Centre(b) + Unscrolled(b);
        var c = MathF.Floor(ca.Y / 40f).CompareTo(MathF.Floor(cb.Y / 40f));
        return c != 0 ? c : ca.X.CompareTo(cb.X);
    };

    private UIObject? PickFirst(UIComponent scope, bool isScreen)
    {
        Collect(scope);
        if (_candidates.Count == 0) return null;
        if (isScreen) return _candidates[0];
        foreach (var c in _candidates)
            if (c is UITextInput)
                return c;
        var flagged = false;
        foreach (var c in _candidates) flagged |= c.focusFirst;
        // The main action of a dialog is its biggest button (of those marked first, when some are); list rows
        // wait for the player to go to them.
        UIObject? best = null;
        var bestArea = -1f;
        foreach (var c in _candidates)
        {
            if (flagged ? !c.focusFirst : c.parent is UIList) continue;
            var r = GlobalBounds(c);
            var area = r.width * r.height;
            if (area > bestArea + 1f)
            {
                best = c;
                bestArea = area;
            }
        }
        return best ?? _candidates[0];
    }

    private UIObject? NearestTo(UIComponent scope, Vector2 point)
    {
        Collect(scope);
        UIObject? best = null;
        var bestDistance = float.MaxValue;
        foreach (var c in _candidates)
        {
            var d = Vector2.DistanceSquared(Centre(c), point);
            if (d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }
        return best;
    }

    private void Cycle(UIComponent scope, int step)
    {
        Collect(scope);
        if (_candidates.Count == 0) return;
        var at = _keyFocus == null ? -1 : _candidates.IndexOf(_keyFocus);
        var next = at < 0 ? (step > 0 ? 0 : _candidates.Count - 1) : (at + step + _candidates.Count) % _candidates.Count;
        SetKeyFocus(_candidates[next]);
    }

    /// <summary>
    /// The candidate nearest to <paramref name="from"/> in direction <paramref name="dir"/> (both its edges must
    /// lie beyond <paramref name="from"/>'s that way, and it not much further to the side than that way). One in line (overlapping across the direction) wins unless one
    /// off to the side lies wholly nearer; among those off to the side the gap across counts twice. Null when none lies that way.
    /// </summary>
    public UIObject? NearestInDirection(UIComponent scope, UIObject from, Vector2 dir)
    {
        Collect(scope);
        var r = GlobalBounds(from);
        var c0 = new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
        UIObject? inLine = null, aside = null;
        float inLineScore = float.MaxValue, inLineNear = 0f, asideScore = float.MaxValue, asideFar = 0f;
        foreach (var c in _candidates)
        {
            if (c == from) continue;
            var b = GlobalBounds(c);
            var c1 = new Vector2(b.x + b.width / 2f, b.y + b.height / 2f);
            // Both its edges lie further that way than the focus's own: a box above that reaches past the focus's
            // right edge is not to its right.
            var beyond = dir.X > 0 ? b.x > r.x + 1f && b.xMax > r.xMax + 1f
                : dir.X < 0 ? b.xMax < r.xMax - 1f && b.x < r.x - 1f
                : dir.Y > 0 ? b.y > r.y + 1f && b.yMax > r.yMax + 1f
                : b.yMax < r.yMax - 1f && b.y < r.y - 1f;
            if (!beyond) continue;
            // Distances along the direction from the leading edge of the focus to the near and far edges of c.
            float near, far, gapAcross, across;
            if (dir.X != 0)
            {
                near = dir.X > 0 ? b.x - r.xMax : r.x - b.xMax;
                far = dir.X > 0 ? b.xMax - r.xMax : r.x - b.x;
                gapAcross = Math.Max(0f, Math.Max(b.y - r.yMax, r.y - b.yMax));
                across = Math.Abs(c1.Y - c0.Y);
            }
            else
            {
                near = dir.Y > 0 ? b.y - r.yMax : r.y - b.yMax;
                far = dir.Y > 0 ? b.yMax - r.yMax : r.y - b.y;
                gapAcross = Math.Max(0f, Math.Max(b.x - r.xMax, r.x - b.xMax));
                across = Math.Abs(c1.X - c0.X);
            }
            near = Math.Max(0f, near);
            // Far more to the side than that way is not that way.
            if (gapAcross > 2f * Vector2.Dot(c1 - c0, dir)) continue;
            var score = near + 2f * gapAcross + 0.25f * across;
            if (gapAcross <= 0f)
            {
                if (score < inLineScore)
                {
                    inLine = c;
                    inLineScore = score;
                    inLineNear = near;
                }
            }
            else if (score < asideScore)
            {
                aside = c;
                asideScore = score;
                asideFar = far;
            }
        }
        if (inLine != null && (aside == null || asideFar >= inLineNear)) return inLine;
        return aside;
    }

    private void Move(UIComponent scope, Vector2 dir)
    {
        if (_keyFocus == null) return;
        var next = NearestInDirection(scope, _keyFocus, dir);
        if (next != null) SetKeyFocus(next);
    }

    // A list keeps the focused row (or the row holding the focused button) in view.
    private static void ScrollIntoView(UIObject target)
    {
        for (var o = target; o.container != null; o = o.container)
            if (o.parent is UIList list)
            {
                var index = list.IndexOf(o);
                if (index >= 0) list.ScrollToView(index);
            }
    }

    // A focused button that greys out or stops taking touches (a card once chosen, a button with nothing left to do)
    // keeps the focus, so the ring does not jump away from what was just pressed; it only takes no press.
    private bool IsLive(UIObject o)
    {
        if (o.isDisposed || !o.isShown || (o.container is { } up ? !IsLiveChain(up) : o is not UIRoot)) return false;
        var scope = _focusScope;
        if (scope == null) return false;
        if (scope.focusRedirect != null) return o == scope.focusRedirect;
        for (var c = (UIObject?)o; c != null; c = c.container)
            if (c == scope)
                return c != o;
        return false;
    }

    // On the root, shown and touchable all the way up.
    private static bool IsLiveChain(UIObject o)
    {
        UIObject c = o;
        while (true)
        {
            if (c.isDisposed || !c.isShown || !c.touchable) return false;
            if (c.container == null) return c is UIRoot;
            c = c.container;
        }
    }

    private static Vector2 Unscrolled(UIObject o)
    {
        var offset = Vector2.Zero;
        for (var c = o; c.container != null; c = c.container)
            if (c.parent is UIList list)
                offset += list.layout == ListLayout.Horizontal ? new Vector2(list.scrollPos, 0) : new Vector2(0, list.scrollPos);
        return offset;
    }

    private static Vector2 Centre(UIObject o)
    {
        var b = GlobalBounds(o);
        return new Vector2(b.x + b.width / 2f, b.y + b.height / 2f);
    }

    private static RectF GlobalBounds(UIObject o) => Bounds(o.globalMatrix, o.width, o.height);

    private static bool StepLink(UIText text, int direction)
    {
        var next = text.focusedLink + direction;
        if (next < 0 || next >= text.linkCount) return false;
        text.focusedLink = next;
        return true;
    }

    // Drawn over everything in the object's own space, so it turns and scales with it; thickness follows its size.
    // On a text of links it rings the link the keys point at.
    private void DrawFocusRing(ICanvas canvas)
    {
        if (!focusRingShown || _keyFocus is not { } f || f.width <= 0 || f.height <= 0) return;
        var box = f is UIText { hasLinkHandlers: true } linked && linked.LinkBounds(linked.focusedLink) is { } b ? b : new RectF(0, 0, f.width, f.height);
        canvas.SetTransform(Matrix3x2.CreateTranslation(box.x, box.y) * f.globalMatrix * Matrix3x2.CreateScale(contentScale));
        var w = box.width;
        var h = box.height;
        var t = Math.Clamp(Math.Min(w, h) * 0.07f, 5f, 14f);
        var gap = t * 0.8f;
        var radius = Math.Min(Math.Min(w, h) * 0.3f, 48f) + gap;
        // A slow breath on the unscaled clock, so a paused game still shows it alive.
        var breath = 0.8f + 0.2f * MathF.Sin((float)Time.unscaledTime * 5f);
        var edge = focusRingEdge.WithAlpha(breath);
        var ring = focusRingColor.WithAlpha(breath);
        canvas.StrokeRoundedRect(-gap - t * 1.5f, -gap - t * 1.5f, w + 2 * (gap + t * 1.5f), h + 2 * (gap + t * 1.5f), radius + t * 1.5f, t * 0.6f, edge);
        canvas.StrokeRoundedRect(-gap - t, -gap - t, w + 2 * (gap + t), h + 2 * (gap + t), radius + t, t, ring);
        canvas.StrokeRoundedRect(-gap, -gap, w + 2 * gap, h + 2 * gap, radius, t * 0.5f, edge);
    }
}
