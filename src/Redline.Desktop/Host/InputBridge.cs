using Raylib_cs;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>
/// Reports the window's mouse and keyboard to the game each frame, with every edge seen since the last
/// frame. The window library keeps a queue of the keys pressed since its last poll, but for the mouse only
/// the state at each poll: so the host polls between frames too (<see cref="PollBetweenFrames"/>), and a
/// press and release on either side of one of those polls still reach the game as one click; a press and
/// release within one poll are found through the device's own reports (<see cref="RawButtonPresses"/>). Routing is the game's.
/// </summary>
public sealed class InputBridge
{
    /// <summary>Window keys and the game keys they stand for.</summary>
    static readonly (KeyboardKey Window, Key Game)[] KeyMap = BuildKeyMap();
    static readonly Key[] GameKeyOf = BuildLookup();

    readonly EdgeCollector edges = new();
    readonly RawButtonPresses? devicePresses;
    readonly LostClicks lostClicks = new();
    readonly IGamepad pad;
    readonly bool[] padWasDown = new bool[InputState.PadButtonCount];

    /// <param name="devicePresses">The device's own press reports, to find the clicks the window folds away (null: none here).</param>
    /// <param name="pad">Where the pad's buttons are read (the window library's first pad unless a test gives another).</param>
    public InputBridge(RawButtonPresses? devicePresses = null, IGamepad? pad = null)
    {
        this.devicePresses = devicePresses;
        this.pad = pad ?? new WindowGamepad();
    }

    /// <summary>The edges gathered so far for the coming frame (tests drive it without a window).</summary>
    public EdgeCollector Edges => edges;

    /// <summary>
    /// Whether any poll so far saw the window asked to close (its title bar's close button). The window library
    /// forgets the request at its next poll, and several polls run between two looks at it.
    /// </summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Reads the edges of the last poll: call after every poll (the one ending a frame and those between frames).</summary>
    public void Collect()
    {
        if (Raylib.WindowShouldClose()) CloseRequested = true;
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        edges.Pointer(pressed, Raylib.IsMouseButtonReleased(MouseButton.Left));
        if (devicePresses != null)
        {
            // A press elsewhere on the screen is not ours; one over the window that the window never reported is a click.
            int presses = devicePresses.Drain();
            if (!Raylib.IsCursorOnScreen()) presses = 0;
            double now = System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
            if (lostClicks.Poll(now, presses, pressed) > 0 && !Raylib.IsMouseButtonDown(MouseButton.Left)) edges.Pointer(down: true, up: true);
        }
        // Each pressed key once, in order; one pressed and released within the poll is in the queue but no longer down.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if ((uint)k >= (uint)GameKeyOf.Length || GameKeyOf[k] == Key.None) continue;
            edges.Key(GameKeyOf[k], down: true, up: !Raylib.IsKeyDown((KeyboardKey)k));
        }
        var map = KeyMap;
        for (int i = 0; i < map.Length; i++)
            if (Raylib.IsKeyReleased(map[i].Window)) edges.Key(map[i].Game, down: false, up: true);
        SamplePad();
    }

    /// <summary>
    /// Reads the pad's buttons after a poll: a change since the poll before is an edge, kept for the frame like a
    /// key's (the window library keeps only each button's state at a poll).
    /// </summary>
    public void SamplePad()
    {
        for (int b = 1; b < InputState.PadButtonCount; b++)
        {
            bool down = pad.IsDown((PadButton)b);
            if (down != padWasDown[b]) edges.Pad((PadButton)b, down: down, up: !down);
            padWasDown[b] = down;
            edges.PadHeld((PadButton)b, down);
        }
    }

    /// <summary>Polls the window while the frame waits, so short presses are not folded away.</summary>
    public void PollBetweenFrames()
    {
        Raylib.PollInputEvents();
        Collect();
    }

    /// <summary>Feeds the pointer (left button, view pixels with the origin bottom-left), every mapped key and the gathered edges.</summary>
    public void Feed(InputState input, Letterbox view)
    {
        var mouse = Raylib.GetMousePosition();
        // Mouse positions are in window units; the view was fitted in framebuffer pixels.
        float sx = Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;
        float sy = Raylib.GetScreenHeight() > 0 ? Raylib.GetRenderHeight() / (float)Raylib.GetScreenHeight() : 1f;
        var map = KeyMap;
        for (int i = 0; i < map.Length; i++) edges.Held(map[i].Game, Raylib.IsKeyDown(map[i].Window));
        edges.Deliver(input, view.ToView(mouse.X * sx, mouse.Y * sy), Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Kp0 + i, Key.Keypad0 + i));
        return list.ToArray();
    }

    static Key[] BuildLookup()
    {
        int max = 0;
        foreach (var (w, _) in KeyMap) max = Math.Max(max, (int)w);
        var lookup = new Key[max + 1];
        foreach (var (w, g) in KeyMap) lookup[(int)w] = g;
        return lookup;
    }
}

/// <summary>A gamepad's buttons as they are now.</summary>
public interface IGamepad
{
    bool IsDown(PadButton button);
}

/// <summary>The window library's first gamepad (none connected: nothing is down).</summary>
public sealed class WindowGamepad : IGamepad
{
    // The library names buttons by their place: the right cluster's bottom, right, left and top, the front shoulders, the middle pair.
    static readonly GamepadButton[] ByButton =
    [
        GamepadButton.Unknown,
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1,
        GamepadButton.MiddleRight, GamepadButton.MiddleLeft,
    ];

    public bool IsDown(PadButton button) =>
        button != PadButton.None && Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonDown(0, ByButton[(int)button]);
}

/// <summary>
/// The pointer and key edges seen across the polls of one frame, handed to the game together: a press and
/// a release in the same frame are both kept, so the game sees a click (or a key press) rather than nothing.
/// </summary>
public sealed class EdgeCollector
{
    const int KeyCount = InputState.KeyCount, PadCount = InputState.PadButtonCount;
    readonly bool[] keyDown = new bool[KeyCount], keyUp = new bool[KeyCount], keyHeld = new bool[KeyCount];
    readonly bool[] padDown = new bool[PadCount], padUp = new bool[PadCount], padHeld = new bool[PadCount];
    bool pointerDown, pointerUp;

    /// <summary>A poll saw the button go down and/or up.</summary>
    public void Pointer(bool down, bool up)
    {
        pointerDown |= down;
        pointerUp |= up;
    }

    /// <summary>A poll saw the key go down and/or up.</summary>
    public void Key(Redline.Runtime.Key key, bool down, bool up)
    {
        keyDown[(int)key] |= down;
        keyUp[(int)key] |= up;
    }

    /// <summary>Whether the key is held now.</summary>
    public void Held(Redline.Runtime.Key key, bool held) => keyHeld[(int)key] = held;

    /// <summary>A poll saw the pad button go down and/or up.</summary>
    public void Pad(PadButton button, bool down, bool up)
    {
        padDown[(int)button] |= down;
        padUp[(int)button] |= up;
    }

    /// <summary>Whether the pad button is held now.</summary>
    public void PadHeld(PadButton button, bool held) => padHeld[(int)button] = held;

    /// <summary>Gives the frame's state and edges to the game and starts gathering for the next frame.</summary>
    public void Deliver(InputState input, System.Numerics.Vector2 pointer, bool pointerHeld)
    {
        // An up without a down this frame belongs to a press the game already saw; the state says the rest.
        input.SetPointer(pointer, pointerHeld, pointerDown, pointerUp && pointerDown);
        for (int i = 1; i < KeyCount; i++) input.SetKey((Redline.Runtime.Key)i, keyHeld[i], keyDown[i], keyUp[i] && keyDown[i]);
        for (int i = 1; i < PadCount; i++) input.SetPadButton((PadButton)i, padHeld[i], padDown[i], padUp[i] && padDown[i]);
        pointerDown = pointerUp = false;
        Array.Clear(keyDown);
        Array.Clear(keyUp);
        Array.Clear(padDown);
        Array.Clear(padUp);
    }
}
