using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// The claim bar on the win panel: a needle hanging from a pivot swings over five zones, and the claim
/// button shows the reward the zone under it would pay. The plain continue moves under the bar.
/// </summary>
public static class ClaimBarBuilder
{
    static readonly Vector2 C = Kit.Center;

    public static ClaimBar Build(PanelContext c, WinPanelRefs win)
    {
        var g = c.Game;
        var bar = Bar(g, win.Root.Transform, new Vector2(0f, -430f));
        c.Ui.claimBar = bar.GameObject;
        // The plain choice sits under the bar and freezes it.
        ((RectTransform)win.ContinueButton.Transform).AnchoredPosition = new Vector2(0f, -800f);
        win.ContinueButton.OnClick.AddListener(() => bar.GetMultiplier(false));
        return bar;
    }

    static ClaimBar Bar(Game g, Transform parent, Vector2 pos)
    {
        var go = Kit.UI(g, "ClaimBar", parent, C, pos, new Vector2(760f, 500f));
        var cg = Kit.Group(go, 0f);
        var bar = new ClaimBar { canvasGroup = cg };
        // Zone boundaries where the needle's tip crosses them: sin(half angle) of ±0.05, ±0.15 and 0.25.
        const float needleLength = 330f;
        float[] edges = { -30f, -17.25f, -5.73f, 5.73f, 17.25f, 28.96f };
        string[] labels = { "1X", "2X", "5X", "2X", "1X" };
        Color[] colors = { Palette.ButtonGreyDark, Palette.ButtonBlue, Palette.ButtonGreen, Palette.ButtonBlue, Palette.ButtonGreyDark };
        var pivot = new Vector2(0f, 230f);
        var strip = Kit.UI(g, "Zones", go.Transform, C, new Vector2(0f, pivot.Y - needleLength - 10f), new Vector2(760f, 90f));
        for (int i = 0; i < 5; i++)
        {
            float x0 = needleLength * MathF.Sin(edges[i] * Mathf.Deg2Rad), x1 = needleLength * MathF.Sin(edges[i + 1] * Mathf.Deg2Rad);
            var zone = Kit.UI(g, "Zone" + i, strip.Transform, C, new Vector2((x0 + x1) * 0.5f, 0f), new Vector2(x1 - x0 - 6f, 86f));
            Kit.Panel(zone, colors[i], 16f);
            bar.multiplierTextList.Add(Kit.Label(g, "Label", zone.Transform, labels[i], 44f, C, Vector2.Zero, new Vector2(x1 - x0, 70f), Color.White));
        }
        // The needle hangs down from its pivot, so a negative turn swings its tip to the left.
        var needle = Kit.UI(g, "Needle", go.Transform, C, pivot, new Vector2(14f, needleLength + 20f), new Vector2(0.5f, 1f));
        Kit.Panel(needle, Color.White, 7f);
        var tip = Kit.UI(g, "Tip", needle.Transform, Kit.Bottom, new Vector2(0f, 0f), new Vector2(40f, 40f));
        Kit.Panel(tip, Palette.ButtonRed, 20f);
        var hub = Kit.UI(g, "Hub", go.Transform, C, pivot, new Vector2(44f, 44f));
        Kit.Panel(hub, Palette.Gold, 22f);
        bar.claimCircle = needle.Transform;
        var claim = Kit.Button(g, "Claim", go.Transform, C, new Vector2(0f, -200f), new Vector2(600f, 150f), Palette.ButtonGreen, "", 0f, () => bar.GetMultiplier(true), 75f);
        Kit.Icon(g, "Ad", claim.Transform, Icons.AdBadge, Kit.Left, new Vector2(70f, 0f), 90f);
        bar.moneyText = Kit.Label(g, "Text", claim.Transform, "", 50f, C, new Vector2(40f, 0f), new Vector2(480f, 140f), Color.White);
        Anims.Pulse(claim.GameObject, 0.05f, 0.9f, loop: true);
        bar.claim = claim;
        go.AddComponent(bar);
        return bar;
    }
}
