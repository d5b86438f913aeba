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
        // The face and the reward move up to make room for the swing.
        if (c.Ui.winEmoji != null)
        {
            var face = (RectTransform)c.Ui.winEmoji.Transform;
            face.AnchoredPosition = new Vector2(0f, 300f);
            face.SizeDelta = new Vector2(190f, 190f);
        }
        if (win.RewardText.Transform.Parent is RectTransform pill) pill.AnchoredPosition = new Vector2(0f, 140f);
        var bar = Bar(g, win.Root.Transform, new Vector2(0f, -270f));
        c.Ui.claimBar = bar.GameObject;
        // The plain choice: smaller and grey under the bar; it freezes the needle too.
        var cont = win.ContinueButton;
        var rt = (RectTransform)cont.Transform;
        // Clear of the banner strip along the bottom edge.
        rt.AnchoredPosition = new Vector2(0f, -800f);
        rt.SizeDelta = new Vector2(440f, 110f);
        if (cont.TargetGraphic is Image img) { img.Color = Palette.ButtonGrey; img.CornerRadius = 55f; }
        foreach (var label in cont.GetComponentsInChildren<Text>(true)) { label.FontSize = 46f; ((RectTransform)label.Transform).SizeDelta = rt.SizeDelta; }
        cont.OnClick.AddListener(() => bar.GetMultiplier(false));
        return bar;
    }

    static ClaimBar Bar(Game g, Transform parent, Vector2 pos)
    {
        var go = Kit.UI(g, "ClaimBar", parent, C, pos, new Vector2(760f, 700f));
        var cg = Kit.Group(go, 0f);
        var bar = new ClaimBar { canvasGroup = cg };
        const float needleLength = 520f;
        var pivot = new Vector2(0f, 330f);
        // Zone edges where the needle's tip crosses them: half angles whose sines are ±0.05, ±0.15 and 0.25.
        float[] edges = { -30f, -17.25f, -5.73f, 5.73f, 17.25f, 28.96f };
        string[] labels = { "1X", "2X", "5X", "2X", "1X" };
        Color[] colors = { Palette.ButtonGreyDark, Palette.ButtonBlue, Palette.ButtonGreen, Palette.ButtonBlue, Palette.ButtonGreyDark };
        var strip = Kit.UI(g, "Zones", go.Transform, C, new Vector2(0f, pivot.Y - needleLength - 10f), new Vector2(600f, 110f));
        for (int i = 0; i < 5; i++)
        {
            float x0 = needleLength * MathF.Sin(edges[i] * Mathf.Deg2Rad), x1 = needleLength * MathF.Sin(edges[i + 1] * Mathf.Deg2Rad);
            var zone = Kit.UI(g, "Zone" + i, strip.Transform, C, new Vector2((x0 + x1) * 0.5f, 0f), new Vector2(x1 - x0 - 6f, 106f));
            Kit.Panel(zone, colors[i], 18f);
            bar.multiplierTextList.Add(Kit.Label(g, "Label", zone.Transform, labels[i], 50f, C, Vector2.Zero, new Vector2(x1 - x0, 80f), Color.White));
        }
        // The needle hangs from its pivot, so a negative turn swings its tip to the left.
        var needle = Kit.UI(g, "Needle", go.Transform, C, pivot, new Vector2(12f, needleLength + 20f), new Vector2(0.5f, 1f));
        Kit.Panel(needle, new Color(1f, 1f, 1f, 0.85f), 6f);
        var tip = Kit.UI(g, "Tip", needle.Transform, Kit.Bottom, Vector2.Zero, new Vector2(44f, 44f));
        Kit.Panel(tip, Palette.ButtonRed, 22f);
        var hub = Kit.UI(g, "Hub", go.Transform, C, pivot, new Vector2(48f, 48f));
        Kit.Panel(hub, Palette.Gold, 24f);
        bar.claimCircle = needle.Transform;
        var claim = Kit.Button(g, "Claim", go.Transform, C, new Vector2(0f, -370f), new Vector2(620f, 160f), Palette.ButtonGreen, "", 0f, () => bar.GetMultiplier(true), 80f);
        Kit.Icon(g, "Ad", claim.Transform, Icons.AdBadge, Kit.Left, new Vector2(80f, 0f), 96f);
        bar.moneyText = Kit.Label(g, "Text", claim.Transform, "", 54f, C, new Vector2(46f, 0f), new Vector2(480f, 150f), Color.White);
        Anims.Pulse(claim.GameObject, 0.05f, 0.9f, loop: true);
        bar.claim = claim;
        go.AddComponent(bar);
        return bar;
    }
}
