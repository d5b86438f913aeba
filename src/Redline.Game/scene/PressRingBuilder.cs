/*
 * Builds the press feedback once, as a root canvas with a fixed pool of ring images, and gives one
 * PressRing component the canvas and two parallel arrays, where the same index means the same
 * ring.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The tap feedback: a canvas over everything with a few rings that open where the pointer goes down.</summary>
public static class PressRingBuilder
{
    public const int Rings = 4;

    public static PressRing Build(Game g)
    {
        var root = new GameObject(g, "PressRingCanvas", ui: true);
        var canvas = root.AddComponent(new Canvas { SortOrder = 90 });
        var rings = new RectTransform[Rings];
        var groups = new CanvasGroup[Rings];
        for (int i = 0; i < Rings; i++)
        {
            var go = Kit.UI(g, "Ring" + i, root.Transform, Kit.Center, Vector2.Zero, new Vector2(150f, 150f));
            go.AddComponent(new Image { Sprite = Icons.Get(Icons.Ring), Color = new Color(1f, 1f, 1f, 1f), RaycastTarget = false });
            groups[i] = Kit.Group(go, 0f);
            // The canvas lies over the rest, so neither the group nor its image may take raycasts,
            // or rings would swallow taps.
            groups[i].BlocksRaycasts = false;
            groups[i].Interactable = false;
            rings[i] = Kit.Rect(go);
        }
        return root.AddComponent(new PressRing { canvas = canvas, rings = rings, groups = groups });
    }
}
