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

    /// <param name="devicePresses">The device's own press reports, to find the clicks the window folds away (null: none here).</param>
    public InputBridge(RawButtonPresses? devicePresses = null) => this.devicePresses = devicePresses;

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

/// <summary>
/// The pointer and key edges seen across the polls of one frame, handed to the game together: a press and
/// a release in the same frame are both kept, so the game sees a click (or a key press) rather than nothing.
/// </summary>
public sealed class EdgeCollector
{
    const int KeyCount = InputState.KeyCount;
    readonly bool[] keyDown = new bool[KeyCount], keyUp = new bool[KeyCount], keyHeld = new bool[KeyCount];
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

    /// <summary>Gives the frame's state and edges to the game and starts gathering for the next frame.</summary>
    public void Deliver(InputState input, System.Numerics.Vector2 pointer, bool pointerHeld)
    {
        // An up without a down this frame belongs to a press the game already saw; the state says the rest.
        input.SetPointer(pointer, pointerHeld, pointerDown, pointerUp && pointerDown);
        for (int i = 1; i < KeyCount; i++) input.SetKey((Redline.Runtime.Key)i, keyHeld[i], keyDown[i], keyUp[i] && keyDown[i]);
        pointerDown = pointerUp = false;
        Array.Clear(keyDown);
        Array.Clear(keyUp);
    }
}
