using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The title screen the first touch of a level dismisses.</summary>
public static class StartScreenBuilder
{
    public static GameObject Build(PanelContext c)
    {
        var g = c.Game;
        var go = Kit.Fill(g, "MainMenu", c.Parent);
        // A tint only: taps go through to the HUD's buttons and the play area under it.
        Kit.Panel(go, new Color(0.02f, 0.05f, 0.12f, 0.35f));
        Kit.Label(g, "Title", go.Transform, "REDLINE", 150f, Kit.Center, new Vector2(0f, 330f), new Vector2(1000f, 180f), Color.White);
        Kit.Label(g, "Subtitle", go.Transform, "MERGE • REV • OVERTAKE", 44f, Kit.Center, new Vector2(0f, 220f), new Vector2(1000f, 60f), Palette.Gold);
        var t = Kit.Label(g, "TapToStart", go.Transform, "TAP TO START", 76f, Kit.Center, new Vector2(0f, -300f), new Vector2(900f, 100f), Color.White);
        Anims.Pulse(t.GameObject, 0.08f, 1.2f, loop: true);
        Anims.Bob(Kit.Icon(g, "Hand", go.Transform, Icons.Hand, Kit.Center, new Vector2(0f, -440f), 140f).GameObject, 24f, 0.6f);
        c.Ui.mainMenu = go;
        return go;
    }
}
