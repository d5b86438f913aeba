using Redline.Runtime;

namespace Redline;

/// <summary>Every area of the race scene, as its builders return it.</summary>
public sealed record RaceScene(ManagerRefs Managers, CameraRefs Camera, PlayerRefs Player, LevelsRefs Levels, TrafficRefs Traffic, HudRefs Hud, CarManager Car)
{
    public AdHudRefs? AdHud { get; init; }
    public BossRefs? Bosses { get; init; }
    public GearBoardRefs? GearBoard { get; init; }
    public GearHudRefs? GearHud { get; init; }
    public ModeSwitchRefs? Modes { get; init; }
}

/// <summary>
/// Builds the race scene one area at a time. Components wake and update in the order they are made,
/// so the order of the lines below is the scene's wake order: managers first, the HUD before the car
/// manager that drives it. A new area is a builder file and one line here.
/// </summary>
public static class RaceWorld
{
    public static RaceScene Build(Game g)
    {
        var m = new SceneMaterials();
        var managers = ManagersBuilder.Build(g);
        var camera = CameraBuilder.Build(g);
        var player = PlayerBuilder.Build(g, m, camera);
        var levels = LevelsBuilder.Build(g, m, player);
        PlayerBuilder.PlaceEngine(player);
        var traffic = TrafficBuilder.Build(g, m, player);
        var hud = HudBuilder.Build(g, managers);
        var car = PlayerBuilder.Drive(g, player, hud);
        var adHud = AdHudBuilder.Build(g, hud, managers);
        var bosses = BossBuilder.Build(g, m, managers, camera, player, levels, traffic, hud);
        var gearBoard = GearBoardBuilder.Build(g, managers.Get<GearManager>(), camera, hud);
        var gearHud = GearHudBuilder.Build(g, gearBoard.Board);
        var gearExtras = GearExtrasBuilder.Build(g, managers, gearBoard, gearHud, hud);
        GearPopUpBuilder.Build(g, managers.Get<GearPopUpManager>(), gearHud, gearBoard.Board);
        AdHudBuilder.AddWorkshopNotice(g, gearHud, managers);
        AdCardBuilder.Build(g);
        var modes = ModeSwitchBuilder.Build(g, m, managers, camera, hud, gearBoard);
        GearTutorialBuilder.Build(g, managers, hud, gearBoard, gearHud, gearExtras);

        // The wiring the scene editor would do between areas.
        managers.Rewards.addOfferButton = hud.AddOfferButton;
        managers.Rewards.nextCarButton = hud.NextCarButton;
        managers.Get<PopUpManager>().signBoardSpawnTransform = PopUpPanelsBuilder.SignBoardSpawn(g, traffic.Rig.Transform);
        managers.Levels.levelsParent = levels.Parent;
        managers.Levels.uimanager = hud.Ui;
        ManagersBuilder.AddLateChecks(managers);
        StartNoticeBuilder.Build(g);
        KeyboardBuilder.Build(g, hud, gearHud, managers);
        PressRingBuilder.Build(g);
        DebugPanelBuilder.Build(g, managers.Get<DebugOptions>());
        return new RaceScene(managers, camera, player, levels, traffic, hud, car) { AdHud = adHud, Bosses = bosses, GearBoard = gearBoard, GearHud = gearHud, Modes = modes };
    }
}
