/*
 * Checks the ring that opens where the player presses, and the count of panels on show that taps
 * consult. The ring test runs a whole race and reads the ring slots by index, while the panel test
 * needs only a bare game with a few objects.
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
            // Anchored positions are measured here from the canvas centre, so half its size is
            // taken off.
            Assert.Equal(canvas.ScreenToCanvas(at) - canvas.Size * 0.5f, ring.rings[0].AnchoredPosition);
            Assert.InRange(ring.groups[0].Alpha, 0.3f, 0.9f);
            // An infinite age marks a slot with no ring opened yet.
            Assert.True(float.IsPositiveInfinity(ring.AgeOf(1)));
        }
        f.Game.Input.Press(at);
        f.Frames(1);
        f.Game.Input.Release();
        // The second press must take slot 1, not restart slot 0.
        using (f.Game.Enter()) Assert.True(ring.AgeOf(1) < 0.1f);
        f.Run(0.5f);
        using (f.Game.Enter())
            for (int i = 0; i < ring.rings.Length; i++) Assert.Equal(0f, ring.groups[i].Alpha);
    }

    [Fact]
    public void The_count_of_shown_panels_follows_panels_opened_hidden_under_a_parent_and_destroyed()
    {
        // A tap looks for a panel under the pointer only while this count says one is shown.
        var g = new Game();
        var holder = new GameObject(g, "holder", ui: true);
        var a = new GameObject(g, "a", ui: true, parent: holder.Transform);
        PanelShow.Attach(a, null);
        var b = new GameObject(g, "b", ui: true);
        b.SetActive(false);
        PanelShow.Attach(b, null);
        // Only a counts, since b was inactive when attached.
        Assert.Equal(1, PanelShow.ShownCount(g));
        PanelShow.Open(b);
        Assert.Equal(2, PanelShow.ShownCount(g));
        holder.SetActive(false);
        // Hiding the holder takes a out of the count though a itself stays active; b lies outside
        // it.
        Assert.Equal(1, PanelShow.ShownCount(g));
        holder.SetActive(true);
        Assert.Equal(2, PanelShow.ShownCount(g));
        g.DestroyImmediate(b);
        Assert.Equal(1, PanelShow.ShownCount(g));
        a.SetActive(false);
        Assert.Equal(0, PanelShow.ShownCount(g));
        Assert.Equal(0, PanelShow.ShownCount(new Game()));
    }
}
