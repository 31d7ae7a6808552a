using System.Numerics;

namespace CropSlide.Engine.Inputs;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);

/// <summary>Keys the game reads. Backends map their own codes onto these.</summary>
public enum Key
{
    None,
    Up,
    Down,
    Left,
    Right,
    W,
    A,
    S,
    D,
    H,
    Escape,
    Enter,
    Space,
    Backspace,
    Delete,
    Tab,
    Home,
    End,
    F11,
    V,
    C,
    LeftControl,
    RightControl,
    LeftShift,
    RightShift,
    GamepadUp,
    GamepadDown,
    GamepadLeft,
    GamepadRight,
    GamepadA,
    GamepadB,
    U,
    Z,
    GamepadLeftShoulder,

    /// <summary>The pad's left stick pushed past half way, one key per direction.</summary>
    GamepadStickUp,
    GamepadStickDown,
    GamepadStickLeft,
    GamepadStickRight,
}

/// <summary>
/// One frame's input as the backend saw it. Pointer positions are screen pixels with the origin at the
/// bottom-left and y growing upwards.
/// </summary>
public sealed class InputState
{
    public const int MouseButtons = 3;
    private const int KeyCount = (int)Key.GamepadStickRight + 1;

    internal readonly bool[] Held = new bool[MouseButtons];
    internal readonly bool[] Down = new bool[MouseButtons];
    internal readonly bool[] Up = new bool[MouseButtons];
    internal readonly bool[] KeysHeld = new bool[KeyCount];
    internal readonly bool[] KeysDown = new bool[KeyCount];
    internal readonly bool[] KeysUp = new bool[KeyCount];
    internal readonly List<Touch> Touches = new();
    internal readonly List<char> Chars = new();

    public Vector2 PointerPosition { get; set; }

    public float WheelDelta { get; set; }

    /// <summary>Clears the per-frame edges (down/up this frame, typed characters, wheel) before a new frame.</summary>
    public void BeginFrame()
    {
        Array.Clear(Down);
        Array.Clear(Up);
        Array.Clear(KeysDown);
        Array.Clear(KeysUp);
        Chars.Clear();
        WheelDelta = 0f;
    }

    /// <summary>Sets a mouse button's held state; a change records the down or up edge for this frame.</summary>
    public void SetButton(int button, bool held)
    {
        if ((uint)button >= MouseButtons) return;
        if (held && !Held[button]) Down[button] = true;
        if (!held && Held[button]) Up[button] = true;
        Held[button] = held;
    }

    /// <summary>Sets a key's held state; a change records the down or up edge for this frame.</summary>
    public void SetKey(Key key, bool held)
    {
        var i = (int)key;
        if ((uint)i >= KeyCount || key == Key.None) return;
        if (held && !KeysHeld[i]) KeysDown[i] = true;
        if (!held && KeysHeld[i]) KeysUp[i] = true;
        KeysHeld[i] = held;
    }

    /// <summary>Records a press and release of a mouse button within this one frame (a click shorter than a frame).</summary>
    public void TapButton(int button)
    {
        if ((uint)button >= MouseButtons) return;
        Down[button] = true;
        Up[button] = true;
    }

    /// <summary>Whether <paramref name="key"/> is held now.</summary>
    public bool IsHeld(Key key) => (uint)key < KeyCount && KeysHeld[(int)key];

    /// <summary>Records a press and release within this one frame (a tap of the key).</summary>
    public void TapKey(Key key)
    {
        var i = (int)key;
        if ((uint)i >= KeyCount || key == Key.None) return;
        KeysDown[i] = true;
        KeysUp[i] = true;
    }

    public void AddChar(char c) => Chars.Add(c);

    /// <summary>Whether any key went down this frame.</summary>
    internal bool AnyKeyDown
    {
        get
        {
            for (var k = 1; k < KeyCount; k++)
                if (KeysDown[k])
                    return true;
            return false;
        }
    }

    public void SetTouches(IEnumerable<Touch> touches)
    {
        Touches.Clear();
        Touches.AddRange(touches);
    }

    /// <summary>Forgets every held button and key (focus lost: releases would never arrive).</summary>
    public void ReleaseAll()
    {
        for (var b = 0; b < MouseButtons; b++) SetButton(b, false);
        for (var k = 1; k < KeyCount; k++) SetKey((Key)k, false);
        Touches.Clear();
    }
}
