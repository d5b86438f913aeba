using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// The guided first workshop visit's pieces: the race's dark cover with its pit-button prompt and hand, and
/// on the workshop HUD the add-button hands, the drag hand, the tap prompt and the way-back highlight.
/// </summary>
public static class GearTutorialBuilder
{
    static readonly Vector2 C = Kit.Center;

    public static GearTutorialControl Build(Game g, ManagerRefs managers, HudRefs hud, GearBoardRefs board, GearHudRefs gearHud, GearExtrasRefs extras)
    {
        var t = managers.Get<GearTutorialControl>();
        var ui = hud.Ui;

        // --- race: cover, prompt and hand beside the pit button (right edge, above the speedometer) ---
        var menu = hud.Menu.Transform;
        var bg = Kit.Fill(g, "GearTutorialCover", menu);
        Kit.Panel(bg, new Color(0f, 0f, 0f, 0.7f), 0f, null, raycast: true);
        bg.SetActive(false);
        // The prompt sits on the cover, so it shows over the darkened race rather than under it.
        var prompt = Kit.Label(g, "GearTutorialPitPrompt", bg.Transform, "YOUR WORKSHOP IS OPEN!", 56f, Kit.Right, new Vector2(-420f, 90f), new Vector2(680f, 90f), Palette.Gold);
        prompt.GameObject.SetActive(false);
        var pitHand = Hand(g, "GearTutorialPitHand", menu, Kit.Right, new Vector2(-200f, -170f));
        t.background = bg;
        t.clickThePitButton = prompt.GameObject;
        t.clikcThePitButtonHand = pitHand;
        t.pitButtonParent = ui.pitButton?.Transform;
        t.tapToSpeedUp = ui.tapToSpeed;

        // --- workshop ---
        var root = gearHud.Root.Transform;
        var buyAt = ((RectTransform)gearHud.Buy.Transform).AnchoredPosition;
        t.addGearHand = Hand(g, "GearTutorialAddHand", root, Kit.Bottom, buyAt + new Vector2(60f, 130f));
        t.addGearHand2 = Hand(g, "GearTutorialAddHand2", root, Kit.Bottom, buyAt + new Vector2(60f, 130f));
        var drag = Hand(g, "GearTutorialDragHand", root, Kit.BottomLeft, Vector2.Zero);
        t.firstGearDragHand = drag;
        t.firstGearDragHandMiniHand = drag.GetComponent<MiniHand>();
        var tap = Kit.Label(g, "GearTutorialTapPrompt", root, "TAP TO SPEED UP!", 64f, C, new Vector2(0f, 430f), new Vector2(900f, 110f), Palette.Gold);
        tap.GameObject.SetActive(false);
        t.taptoSpeedUp = tap.GameObject;
        t.addGearButton = gearHud.Buy.GetComponent<CanvasGroup>() ?? Kit.Group(gearHud.Buy.GameObject);
        t.backToRaceButton = gearHud.BackToRace.GameObject;
        var backAt = ((RectTransform)gearHud.BackToRace.Transform).AnchoredPosition;
        var backBg = Kit.UI(g, "GearTutorialBackGlow", root, Kit.TopLeft, backAt, new Vector2(290f, 160f));
        Kit.Panel(backBg, new Color(1f, 0.85f, 0.2f, 0.45f), 80f);
        backBg.SetActive(false);
        t.backToRaceBG = backBg;
        t.backtoRaceHand = Hand(g, "GearTutorialBackHand", root, Kit.TopLeft, backAt + new Vector2(110f, -120f));
        t.closeObjectsForAddGearButton.Add(gearHud.FreeGear.GameObject);
        t.closeObjectsForAddGearButton.Add(gearHud.OpenUpgrades.GameObject);
        t.closeObjectsForAddGearButton.Add(extras.AutoClick.GameObject);
        t.closeObjectsForAddGearButton.Add(extras.IncomeX2.GameObject);
        // The low-tier offer is left out: the board keeps it hidden until the best gear is above 2.

        // The drag shown runs from the first cell's gear to the first piston point.
        if (board.Cells.Count > 0) t.cark = board.Cells[0].gearHolder ?? board.Cells[0].Transform;
        // The board fills its grid only when it starts, after this: the first line's first child is that point.
        if (board.Lines.Count > 0 && board.Lines[0].ChildCount > 0) t.firstPistonObject = board.Lines[0].GetChild(0).GetComponent<PistonObject>();
        t.targetPiston = t.firstPistonObject?.Transform;
        t.camera = board.Camera;
        return t;
    }

    /// <summary>
    /// Returns a hidden hand icon that carries its own MiniHand, so the caller only has to activate
    /// it.
    /// </summary>
    static GameObject Hand(Game g, string name, Transform parent, Vector2 anchor, Vector2 at)
    {
        var img = Kit.Icon(g, name, parent, Icons.Hand, anchor, at, 150f);
        img.GameObject.AddComponent(new MiniHand { time = 0.4f });
        img.GameObject.SetActive(false);
        return img.GameObject;
    }
}
