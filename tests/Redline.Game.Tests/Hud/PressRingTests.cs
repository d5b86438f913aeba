/*
 * Checks the ring that answers a press: it opens at the pointer and fades to nothing, and a quick
 * second press uses the next ring.
 */
using System.Numerics;

namespace Redline.GameTests.Hud;

public class PressRingTests
{
    [Fact]
    public void A_press_opens_a_ring_at_the_pointer_that_fades_and_quick_presses_take_turns()
    {
        using var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1));
        f.Frames(1);
        var ring = f.Game.FindObjectOfType<PressRing>()!;
        var at = new Vector2(f.Game.Screen.Width * 0.25f, f.Game.Screen.Height * 0.6f);
        f.Game.Input.Press(at);
        f.Frames(1);
        f.Game.Input.Release();
        f.Frames(1);
        using (f.Game.Enter())
        {
            var canvas = ring.canvas!;
            // Half the canvas size comes off because the ring's position counts from the centre:
            // 250 on a canvas 1000 wide becomes -250.
            Assert.Equal(canvas.ScreenToCanvas(at) - canvas.Size * 0.5f, ring.rings[0].AnchoredPosition);
            Assert.InRange(ring.groups[0].Alpha, 0.3f, 0.9f);
            // An infinite age marks a ring not yet used.
            Assert.True(float.IsPositiveInfinity(ring.AgeOf(1)));
        }
        f.Game.Input.Press(at);
        f.Frames(1);
        f.Game.Input.Release();
        using (f.Game.Enter()) Assert.True(ring.AgeOf(1) < 0.1f);
        f.Run(0.5f);
        using (f.Game.Enter())
            for (int i = 0; i < ring.rings.Length; i++) Assert.Equal(0f, ring.groups[i].Alpha);
    }
}
