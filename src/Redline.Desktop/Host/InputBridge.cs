using Raylib_cs;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>Reports the window's raw mouse and keyboard state to the game each frame. Routing is the game's.</summary>
public sealed class InputBridge
{
    /// <summary>Window keys and the game keys they stand for.</summary>
    static readonly (KeyboardKey Window, Key Game)[] KeyMap = BuildKeyMap();

    /// <summary>Feeds the pointer (left button, view pixels with the origin bottom-left) and every mapped key.</summary>
    public void Feed(InputState input, Letterbox view)
    {
        var mouse = Raylib.GetMousePosition();
        // Mouse positions are in window units; the view was fitted in framebuffer pixels.
        float sx = Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;
        float sy = Raylib.GetScreenHeight() > 0 ? Raylib.GetRenderHeight() / (float)Raylib.GetScreenHeight() : 1f;
        input.SetPointer(view.ToView(mouse.X * sx, mouse.Y * sy), Raylib.IsMouseButtonDown(MouseButton.Left));
        var map = KeyMap;
        for (int i = 0; i < map.Length; i++) input.SetKey(map[i].Game, Raylib.IsKeyDown(map[i].Window));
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
}
