using System.Numerics;

namespace CropSlide.Engine.Inputs;

/// <summary>
/// This frame's input, read by game code. Updated by the host at the start of every frame; main thread only.
/// Positions are screen pixels, origin bottom-left, y up.
/// </summary>
public static class Input
{
    internal static InputState State { get; set; } = new();

    /// <summary>Whether something above the scene (the UI) holds the pointer; set by the UI layer each frame.</summary>
    public static Func<bool>? PointerOverUi { get; set; }

    public static Vector2 mousePosition => State.PointerPosition;

    public static float mouseScrollDelta => State.WheelDelta;

    public static bool GetMouseButton(int button) => (uint)button < InputState.MouseButtons && State.Held[button];

    public static bool GetMouseButtonDown(int button) => (uint)button < InputState.MouseButtons && State.Down[button];

    public static bool GetMouseButtonUp(int button) => (uint)button < InputState.MouseButtons && State.Up[button];

    public static bool GetKey(Key key) => State.KeysHeld[(int)key];

    public static bool GetKeyDown(Key key) => State.KeysDown[(int)key];

    public static bool GetKeyUp(Key key) => State.KeysUp[(int)key];

    /// <summary>Whether any key or pad button went down this frame.</summary>
    public static bool anyKeyDown => State.AnyKeyDown;

    /// <summary>Characters typed this frame, in order.</summary>
    public static IReadOnlyList<char> inputString => State.Chars;

    public static int touchCount => State.Touches.Count;

    public static Touch GetTouch(int index) => State.Touches[index];

    /// <summary>Whether the pointer is over a UI element that takes it (false when no UI is attached).</summary>
    public static bool IsPointerOverUi() => PointerOverUi?.Invoke() ?? false;
}
