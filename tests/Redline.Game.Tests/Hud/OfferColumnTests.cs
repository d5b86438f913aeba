/*
 * Turns on four reward offers in a started level, then checks where they lie on screen and which
 * one's click listener runs on a tap. Both tests get their offers from AllOffers, and its array
 * order gives the tap test's index its meaning. Corners and taps both go through the Taps helper.
 */
using static Redline.GameTests.Monetization.AdFixture;

namespace Redline.GameTests.Hud;

/// <summary>The offer column on the race screen's left: every offer shown is whole and takes its own taps.</summary>
public class OfferColumnTests
{
    static GameObject[] AllOffers(RaceFixture f)
    {
        f.StartLevel();
        var rm = f.Get<RewardManager>();
        var offers = new[] { rm.addOfferButton!.GameObject, rm.autoClickOfferButton!.GameObject, rm.speed2xOfferButton!.GameObject, rm.income2XOfferButton!.GameObject };
        using (f.Game.Enter()) foreach (var o in offers) o.SetActive(true);
        // The column shows once the ad check has seen a video ready.
        f.Run(2f);
        return offers;
    }

    [Fact]
    public void With_every_offer_shown_none_covers_another_and_all_lie_on_the_screen()
    {
        using var f = Create();
        var offers = AllOffers(f);
        Assert.True(f.Get<UIManager>().offerButtonsParent!.GameObject.ActiveInHierarchy);
        var rects = offers.Select(o => (o.Name, Min: Taps.PointOf(f, o, new(0f, 0f)), Max: Taps.PointOf(f, o, new(1f, 1f)))).ToArray();
        foreach (var r in rects)
        {
            // The corners are sorted on each axis, so the box is right whichever way an axis runs.
            float x0 = MathF.Min(r.Min.X, r.Max.X), x1 = MathF.Max(r.Min.X, r.Max.X), y0 = MathF.Min(r.Min.Y, r.Max.Y), y1 = MathF.Max(r.Min.Y, r.Max.Y);
            Assert.True(x0 >= 0 && y0 >= 0 && x1 <= f.Game.Screen.Width && y1 <= f.Game.Screen.Height, r.Name + " leaves the screen");
            foreach (var o in rects)
            {
                // Offers are told apart by name, so two with the same name would go uncompared.
                if (o.Name == r.Name) continue;
                float ox0 = MathF.Min(o.Min.X, o.Max.X), ox1 = MathF.Max(o.Min.X, o.Max.X), oy0 = MathF.Min(o.Min.Y, o.Max.Y), oy1 = MathF.Max(o.Min.Y, o.Max.Y);
                // Strict comparisons let edges touch: 0 to 100 and 100 to 200 do not overlap.
                bool overlap = x0 < ox1 && ox0 < x1 && y0 < oy1 && oy0 < y1;
                Assert.False(overlap, $"{r.Name} and {o.Name} overlap");
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_tap_on_an_offer_is_that_offers(int which)
    {
        using var f = Create();
        var offers = AllOffers(f);
        var taps = new int[offers.Length];
        for (int i = 0; i < offers.Length; i++)
        {
            // Each listener needs its own copy: a captured i would be 4 by the time of the tap,
            // past the array's end.
            int k = i;
            offers[i].GetComponent<Button>()!.OnClick.AddListener(() => taps[k]++);
        }
        Taps.On(f, offers[which]);
        Assert.Equal(Enumerable.Range(0, offers.Length).Select(i => i == which ? 1 : 0).ToArray(), taps);
    }
}
