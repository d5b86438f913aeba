/*
 * Builds a holder under the HUD with four icons that all start with the money sprite, then
 * attaches the CounterFlight component, which gets the icons, both counters and both sprites in
 * one go.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The overtake payoff's flight: a few icons over the HUD that carry each amount to its counter.</summary>
public static class PayoffBuilder
{
    public const int Count = 4;

    public static CounterFlight Build(Game g, Transform hud, Transform moneyCounter, Transform gemCounter)
    {
        var root = Kit.Fill(g, "CounterFlight", hud);
        var icons = new RectTransform[Count];
        var images = new Image[Count];
        for (int i = 0; i < Count; i++)
        {
            images[i] = Kit.Icon(g, "FlyingIcon" + i, root.Transform, Icons.Money, Kit.Center, Vector2.Zero, 84f);
            // The icons lie over the HUD, so they must not take taps meant for buttons beneath
            // them.
            images[i].RaycastTarget = false;
            icons[i] = Kit.Rect(images[i].GameObject);
        }
        return root.AddComponent(new CounterFlight
        {
            icons = icons, images = images, moneyCounter = moneyCounter, gemCounter = gemCounter,
            moneySprite = Icons.Get(Icons.Money), gemSprite = Icons.Get(Icons.Diamond),
        });
    }
}
