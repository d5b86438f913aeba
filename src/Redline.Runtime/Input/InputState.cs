using System.Numerics;

namespace Redline.Runtime;

/// <summary>Keys the game can ask about.</summary>
public enum Key
{
    None, Space, Enter, Escape, Backspace, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// Pointer, touch and key state of the current frame. The host feeds it before each frame;
/// game code reads it. Positions are screen pixels with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    /// <summary>How many keys there are (the last one plus one).</summary>
    public const int KeyCount = (int)Key.Keypad9 + 1;
    readonly bool[] held = new bool[KeyCount], down = new bool[KeyCount], up = new bool[KeyCount];
    bool pointerHeld, pointerDown, pointerUp;
    Vector2 position, previousPosition;
    bool touchActive;
    Touch touch;

    public Vector2 PointerPosition => position;
    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown => pointerDown;
    /// <summary>The pointer is held (including the frame it went down).</summary>
    public bool PointerHeld => pointerHeld;
    /// <summary>The pointer was released this frame.</summary>
    public bool PointerUp => pointerUp;
    public int TouchCount => touchActive ? 1 : 0;
    public Touch GetTouch(int index) => index == 0 && touchActive ? touch : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>How many pad buttons there are (the last one plus one).</summary>
    public const int PadButtonCount = (int)PadButton.Back + 1;
    readonly bool[] padHeld = new bool[PadButtonCount], padDown = new bool[PadButtonCount], padUp = new bool[PadButtonCount];

    public bool GetPadButton(PadButton b) => padHeld[(int)b];
    public bool GetPadButtonDown(PadButton b) => padDown[(int)b];
    public bool GetPadButtonUp(PadButton b) => padUp[(int)b];

    /// <summary>Host: a pad button's state with the edges seen since the last frame, as for keys.</summary>
    public void SetPadButton(PadButton b, bool isHeld, bool wentDown = false, bool wentUp = false)
    {
        int i = (int)b;
        padDown[i] = (isHeld && !padHeld[i]) || wentDown;
        padUp[i] = (!isHeld && padHeld[i]) || wentUp || (wentDown && !isHeld);
        padHeld[i] = isHeld;
    }

    public bool GetKey(Key k) => held[(int)k];
    public bool GetKeyDown(Key k) => down[(int)k];
    public bool GetKeyUp(Key k) => up[(int)k];

    /// <summary>Host: the pointer's raw state for the coming frame.</summary>
    public void SetPointer(Vector2 screenPosition, bool isPressed) => SetPointer(screenPosition, isPressed, false, false);

    /// <summary>
    /// Host: the pointer's state for the coming frame with the edges the window saw since the last frame.
    /// A press and a release both within the frame arrive as <paramref name="wentDown"/> and
    /// <paramref name="wentUp"/> with <paramref name="isPressed"/> false: a click, not nothing.
    /// </summary>
    public void SetPointer(Vector2 screenPosition, bool isPressed, bool wentDown, bool wentUp)
    {
        previousPosition = position;
        position = screenPosition;
        pointerDown = (isPressed && !pointerHeld) || wentDown;
        pointerUp = (!isPressed && pointerHeld) || wentUp || (wentDown && !isPressed);
        pointerHeld = isPressed;

        // One touch mirrors the pointer: press = began, release = ended.
        if (pointerDown) { touchActive = true; touch = new Touch(0, position, Vector2.Zero, TouchPhase.Began); }
        else if (pointerHeld)
        {
            var d = position - previousPosition;
            touch = new Touch(0, position, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        }
        else if (pointerUp) { touchActive = true; touch = new Touch(0, position, position - previousPosition, TouchPhase.Ended); }
        else touchActive = false;
    }

    /// <summary>Host: which keys are held for the coming frame.</summary>
    public void SetKey(Key k, bool isHeld) => SetKey(k, isHeld, false, false);

    /// <summary>Host: a key's state with the edges seen since the last frame; a press and release within it is a key press.</summary>
    public void SetKey(Key k, bool isHeld, bool wentDown, bool wentUp)
    {
        int i = (int)k;
        down[i] = (isHeld && !held[i]) || wentDown;
        up[i] = (!isHeld && held[i]) || wentUp || (wentDown && !isHeld);
        held[i] = isHeld;
    }

    /// <summary>Host: a frame with no new key changes keeps held keys held and clears the edges.</summary>
    public void ClearKeyEdges()
    {
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(padDown);
        Array.Clear(padUp);
    }

    /// <summary>A press and release in two calls is the common test gesture.</summary>
    public void Press(Vector2 at) => SetPointer(at, true);
    public void Release() => SetPointer(position, false);
}
