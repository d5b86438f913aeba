/*
 * Joins the race view and the workshop view in one pass over objects that already exist. The
 * workshop is dressed onto the gear board and the pit scene is built first, then the pit button
 * goes onto the race HUD and a clear fade image onto a canvas of its own. The results end up as
 * fields of the UI manager and the `GameChangeController`, so the managers, camera, HUD and board
 * must be built beforehand.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

public sealed record ModeSwitchRefs(WorkshopRefs Workshop, PitSceneRefs Pit, Button PitButton, Image Vignette);

/// <summary>
/// The two modes' meeting point: the race HUD's pit button, the full-screen fade, the pit scene and the workshop,
/// handed to the mode switch the way the scene editor would wire them.
/// </summary>
public static class ModeSwitchBuilder
{
    public static ModeSwitchRefs Build(Game g, SceneMaterials m, ManagerRefs managers, CameraRefs camera, HudRefs hud, GearBoardRefs board)
    {
        var workshop = WorkshopBuilder.Dress(g, board);
        var pit = PitSceneBuilder.Build(g, m);
        var ui = hud.Ui;

        // The pit button: right edge of the race HUD, above the speedometer; hidden until unlocked.
        var up = new Sprite("pit_up", Icons.Gear, Color.White);
        // The three sprites share one gear icon and differ only in tint.
        var down = new Sprite("pit_down", Icons.Gear, new Color(0.75f, 0.75f, 0.75f));
        var shining = new Sprite("pit_shining", Icons.Gear, Palette.Gold);
        var button = Kit.Button(g, "PitButton", hud.Menu.Transform, Kit.Right, new Vector2(-110f, -80f), new Vector2(170f, 170f), Palette.PanelDark, "", 0f, () => ui.OnClick_OpenTheGearGame(), 85f);
        var icon = Kit.UI(g, "PitIcon", button.Transform, Kit.Center, new Vector2(0f, 14f), new Vector2(104f, 104f));
        var iconImg = icon.AddComponent(new Image { Sprite = up, RaycastTarget = false, PreserveAspect = true });
        Kit.Label(g, "PitLabel", button.Transform, "PIT", 38f, Kit.Bottom, new Vector2(0f, 26f), new Vector2(160f, 44f), Color.White);
        var glow = Kit.UI(g, "PitShine", button.Transform, Kit.Center, Vector2.Zero, new Vector2(190f, 190f));
        // A radius of 95, half of 190, makes a disc that shows 10 units beyond each side of the
        // 170-unit button.
        glow.AddComponent(new Image { Color = Palette.Gold.WithAlpha(0.35f), CornerRadius = 95f, RaycastTarget = false });
        // Created after the icon and label, the glow would draw over them; as first sibling it
        // lies behind.
        glow.Transform.SetAsFirstSibling();
        glow.SetActive(false);
        var shine = Anims.Spin(icon, 3f);
        shine.Enabled = false;
        button.GameObject.SetActive(false);
        BossBuilder.HideDuringDuels(managers, button.GameObject);
        ui.pitButton = button.GameObject;
        ui.pitButtonImg = iconImg;
        ui.pitButtonUpSprite = up;
        ui.pitButtonDownSprite = down;
        ui.pitButtonShiningSprite = shining;
        ui.pitButtonAllShinings = new[] { glow };

        // The fade over everything.
        var fadeRoot = new GameObject(g, "VignetteCanvas", ui: true);
        // Order 50 puts the fade above the shared panels at 15 and the pit loading bar at 8.
        fadeRoot.AddComponent(new Canvas { SortOrder = 50 });
        // Alpha starts at 0, and with raycasts off the full-screen image lets presses through to
        // the buttons below.
        var vignette = Kit.Fill(g, "Vignette", fadeRoot.Transform).AddComponent(new Image { Color = new Color(0.05f, 0.04f, 0.03f, 0f), RaycastTarget = false });

        // Throws if the controller is not on the managers' node or under it.
        var gc = managers.Get<GameChangeController>();
        gc.race_mainCamera = camera.Camera.GameObject;
        gc.race_directionalLight = camera.Sun;
        gc.race_canvasGroup = hud.Menu.GetComponent<CanvasGroup>();
        // Read once, at build time: the race's ambient colour must already be set here.
        gc.race_ambientColor = g.Render.AmbientColor;
        gc.gearGame = board.Root;
        gc.gear_ambientColor = workshop.Ambient;
        gc.gear_skybox = workshop.Sky;
        gc.gear_directionalLight = workshop.Light;
        gc.vignetteImage = vignette;
        gc.pitLoadScene = pit.Root;
        gc.PitButtonShiny = shine;
        return new ModeSwitchRefs(workshop, pit, button, vignette);
    }
}
