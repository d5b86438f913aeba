using System.Numerics;

namespace Redline.GameTests;

/// <summary>Taps as a finger gives them: a press and a release at a point of the screen, routed by the game itself.</summary>
public static class Taps
{
    /// <summary>The screen point at the middle of a widget.</summary>
    public static Vector2 CenterOf(RaceFixture f, GameObject widget) => PointOf(f, widget, new Vector2(0.5f, 0.5f));

    /// <summary>The screen point at a normalised place of a widget's rectangle (0,0 one corner, 1,1 the other).</summary>
    public static Vector2 PointOf(RaceFixture f, GameObject widget, Vector2 at)
    {
        using var _ = f.Game.Enter();
        Span<Vector2> corners = stackalloc Vector2[4];
        var rt = (RectTransform)widget.Transform;
        rt.GetCanvasCorners(corners);
        var canvas = f.Game.FindObjectsOfType<Canvas>(true).First(c => c.IsRootCanvas && widget.Transform.IsChildOf(c.Transform));
        return canvas.CanvasToScreen(corners[0] + (corners[2] - corners[0]) * at);
    }

    public static void At(RaceFixture f, Vector2 screen)
    {
        f.Game.Input.Press(screen);
        f.Frames(1);
        f.Game.Input.Release();
        f.Frames(1);
    }

    public static void On(RaceFixture f, GameObject widget) => At(f, CenterOf(f, widget));
}
