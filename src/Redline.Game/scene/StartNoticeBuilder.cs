using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The start screen's notice box: a dark card between the title and "TAP TO START", on its own canvas above the HUD.</summary>
public static class StartNoticeBuilder
{
    public static StartNoticePanel Build(Game g)
    {
        var root = new GameObject(g, "NoticeCanvas", ui: true);
        root.AddComponent(new Canvas { SortOrder = 20 });
        // Taps go through the card to the start screen: a notice never stands between the player and the race.
        var card = Kit.UI(g, "StartNotice", root.Transform, Kit.Center, new Vector2(0f, 10f), new Vector2(940f, 300f));
        Kit.Panel(card, new Color(0.55f, 0.08f, 0.06f, 0.92f), 36f);
        var label = Kit.Label(g, "Text", card.Transform, "", 38f, Kit.Center, Vector2.Zero, new Vector2(880f, 270f), Color.White);
        label.Wrap = true;
        card.SetActive(false);
        return root.AddComponent(new StartNoticePanel { panel = card, label = label });
    }
}
