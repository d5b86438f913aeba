/*
 * Builds the win panel and leaves it switched off. A full-size backdrop holds a body with the
 * captions, reward, face and continue button, and only the body is handed to the show animation.
 * The reward label and its coins are shared with the count-up component, while the UI keeps
 * references to the label, face, panel and count-up. The caller gets the main parts as a record.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

public sealed record WinPanelRefs(GameObject Root, Text RewardText, Button ContinueButton, RewardCountUp CountUp);

/// <summary>The won-level panel: a face, the level's reward and the continue button.</summary>
public static class WinPanelBuilder
{
    public static WinPanelRefs Build(PanelContext c)
    {
        var (g, ui) = (c.Game, c.Ui);
        var go = Kit.Fill(g, "WinPanel", c.Parent);
        // Taking raycasts keeps touches from reaching what lies behind the panel.
        Kit.Panel(go, new Color(0.03f, 0.06f, 0.16f, 0.82f), raycast: true);
        Kit.Group(go, 0f);
        // Everything but the backdrop grows in, so the screen's edges stay covered.
        var body = Kit.Fill(g, "Body", go.Transform);
        Kit.Label(g, "Title", body.Transform, "YOU WON!", 120f, Kit.Center, new Vector2(0f, 560f), new Vector2(1000f, 150f), Palette.Gold);
        Kit.Label(g, "Subtitle", body.Transform, "FIRST PLACE", 52f, Kit.Center, new Vector2(0f, 450f), new Vector2(1000f, 70f), Color.White);
        var reward = Kit.UI(g, "Reward", body.Transform, Kit.Center, new Vector2(0f, -100f), new Vector2(520f, 120f));
        Kit.Panel(reward, Palette.PanelDark, 60f);
        Kit.Icon(g, "Coin", reward.Transform, Icons.Money, Kit.Left, new Vector2(70f, 0f), 86f);
        // Shifted 40 to the right to leave room for the coin: the 360-wide label spans -140 to 220
        // inside a box that ends at 260.
        var rewardText = Kit.Label(g, "RewardText", reward.Transform, "0", 70f, Kit.Center, new Vector2(40f, 0f), new Vector2(360f, 100f), Palette.Gold);
        // The UI, the count-up and the returned record all hold this one label, so a text set
        // through any of them shows in the same place.
        ui.totalDiamondTextOnWinPanel = rewardText;
        var burst = Kit.UI(g, "CoinBurst", reward.Transform, Kit.Center, Vector2.Zero, new Vector2(10f, 10f));
        // Both arrays use the same index for the same coin, one for its transform and one for its
        // image; keep them equal in length and order.
        var coins = new RectTransform[10];
        var coinImages = new Image[coins.Length];
        for (int i = 0; i < coins.Length; i++)
        {
            // White at alpha 0 keeps the stacked coins invisible until something raises their
            // alpha.
            coinImages[i] = Kit.Icon(g, "Coin" + i, burst.Transform, Icons.Money, Kit.Center, Vector2.Zero, 64f, new Color(1f, 1f, 1f, 0f));
            coins[i] = (RectTransform)coinImages[i].Transform;
        }
        var countUp = go.AddComponent(new RewardCountUp { text = rewardText, coins = coins, coinImages = coinImages });
        // The face comes after the reward, so the coins bursting up from it pass behind the face, not over it.
        ui.winEmoji = Kit.Icon(g, "Emoji", body.Transform, Icons.FaceHappy, Kit.Center, new Vector2(0f, 180f), 340f);
        Anims.Pulse(ui.winEmoji.GameObject, 0.06f, 1.4f, loop: true);
        // The handler calls the UI object captured here, not one looked up at the time of the
        // press.
        var cont = Kit.Button(g, "Continue", body.Transform, Kit.Center, new Vector2(0f, -360f), new Vector2(560f, 150f), Palette.ButtonGreen, "CONTINUE", 64f, () => ui.RestartTheSceneForWin(false), 75f);
        Anims.Pulse(cont.GameObject, 0.05f, 1f, loop: true);
        PanelShow.Attach(go, body.Transform);
        go.SetActive(false);
        ui.winPanel = go;
        ui.winCountUp = countUp;
        return new WinPanelRefs(go, rewardText, cont, countUp);
    }
}
