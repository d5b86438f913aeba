using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>Builds the race scene: managers, levels with their road and cars, traffic, the camera and the HUD.</summary>
public static class RaceWorld
{
    public static SceneRefs Build(Game g)
    {
        var refs = new SceneRefs();
        var m = new SceneMaterials();

        // --- services and managers ---
        var managers = Kit.Node(g, "Managers", null);
        // The level manager wakes first: a corrupt save is erased before any other manager reads it.
        var lm = managers.AddComponent(new LevelManager());
        managers.AddComponent(new GameManager());
        managers.AddComponent(new EconomyManager());
        managers.AddComponent(new GameChangeController());
        managers.AddComponent(new RewardManager());
        managers.AddComponent(new PopUpManager());
        managers.AddComponent(new ChallengeManager());
        managers.AddComponent(new GearManager());
        managers.AddComponent(new GearTutorialControl());
        var sound = Kit.Node(g, "Sound", managers.Transform);
        var source = sound.AddComponent(new AudioSource());
        sound.AddComponent(new SoundManager { aSource = source, aClip = { new AudioClip("engine_stroke", 0.12f), new AudioClip("button_click", 0.06f) } });
        var ads = Kit.Node(g, "AdManager", null);
        ads.AddComponent(new AdManager());
        var analytics = Kit.Node(g, "Analytics", null);
        analytics.AddComponent(new AppAnalyticsStarter());
        analytics.AddComponent(new ProgressionAnalyticsStarter());
        analytics.AddComponent(new SocialAnalyticsStarter());

        // --- light and camera ---
        var sun = Kit.Node(g, "Sun", null);
        sun.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional, Intensity = 1.1f, Color = new Color(1f, 0.97f, 0.9f), Shadows = LightShadows.Soft });
        var camRig = Kit.Node(g, "RaceCamera", null, new Vector3(RoadBuilder.PlayerLaneX, 9.2f, -11.5f));
        // The far plane sits just past the end of the fog: anything beyond would be drawn in the fog colour anyway.
        var cam = camRig.AddComponent(new Camera { FieldOfView = 65f, IsMain = true, FarClipPlane = 240f });
        var follow = camRig.AddComponent(new CameraFollow());
        refs.camera = cam;
        g.Render.Fog = true;
        g.Render.FogStart = 90f;
        g.Render.FogEnd = 230f;

        // --- the player's car ---
        var player = Kit.Node(g, "PlayerCar", null, new Vector3(RoadBuilder.PlayerLaneX, 0f, 0f));
        player.Tag = Tags.Player;
        var rb = player.AddComponent(new Rigidbody());
        player.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.4f, 4.2f), Center = new Vector3(0f, 0.7f, 0f) });
        var camFollower = Kit.Node(g, "CamFollower", player.Transform);
        follow.target = camFollower.Transform;
        var pistonTemplate = PistonBuilder.RacePiston(m);
        var engine = PistonBuilder.Engine(g, player.Transform, m, pistonTemplate);
        engine.Transform.LocalScale = new Vector3(0.9f);
        engine.clickButton = null; // wired after the HUD exists
        refs.engine = engine;

        // --- levels: scenery, road and four car models each ---
        var levelsParent = Kit.Node(g, "Levels", null);
        var levelSettings = new List<LevelSettings>();
        for (int li = 0; li < LevelPalette.All.Length; li++)
        {
            var pal = LevelPalette.All[li];
            var level = Kit.Node(g, "Level" + (li + 1), levelsParent.Transform);
            var settings = new LevelSettings { palette = pal, levelWinReward = 250 + li * 250 };
            settings.groundManager = RoadBuilder.Build(g, level.Transform, m, pal, 1000 + li);
            var carsRoot = Kit.Node(g, "Cars" + (li + 1), player.Transform);
            foreach (var style in CarBuilder.PlayerModels[li])
            {
                var car = CarBuilder.PlayerModel(g, carsRoot.Transform, m, style);
                car.GameObject.SetActive(false);
                settings.cars.Add(car.GameObject);
            }
            level.AddComponent(settings);
            levelSettings.Add(settings);
        }
        // The engine waits on the car's root (active, so it wakes with the scene); the car manager
        // mounts it on the active model's body a moment after start.
        engine.Transform.LocalPosition = new Vector3(0f, 1.1f, -0.15f);

        // --- the race rig: overtake detector, spawner with its despawn trigger, spawn area ---
        var rig = Kit.Node(g, "RaceRig", null, new Vector3(0f, 0f, 0f));
        rig.AddComponent(new Rigidbody());
        rig.AddComponent(new FollowZ { target = rb });
        var detector = Kit.Node(g, "OvertakeDetector", rig.Transform, new Vector3(TrafficLaneOffset, 0f, -1.5f));
        Kit.Trigger(detector, new Vector3(3.5f, 3f, 0.6f), new Vector3(0f, 1.5f, 0f));
        detector.AddComponent(new RaceCounterDedector());
        var spawner = Kit.Node(g, "OpponentCars", rig.Transform, new Vector3(0f, 0f, -26f));
        Kit.Trigger(spawner, new Vector3(RoadBuilder.RoadWidth + 30f, 8f, 2f), new Vector3(0f, 2f, 0f));
        var spawnArea = Kit.Node(g, "SpawnPoint", rig.Transform, new Vector3(RoadBuilder.TrafficLaneX, 0f, 48f));
        Kit.Trigger(spawnArea, new Vector3(3f, 3f, 9f), new Vector3(0f, 1.5f, 0f));
        spawnArea.AddComponent(new SpawnPoint());
        var backSpawn = Kit.Node(g, "BackSpawnPoint", rig.Transform, new Vector3(RoadBuilder.TrafficLaneX, 0f, -14f));
        spawner.AddComponent(new OpponentCars { spawnPoint = spawnArea.Transform, backSpawnPoint = backSpawn.Transform });

        // --- traffic pools, parked far below the road ---
        var carPool = Kit.Node(g, "OpponentCarPool", null, new Vector3(0f, -200f, 0f));
        var pool = new OpponentCarPool();
        for (int i = 0; i < CarBuilder.TrafficStyles.Length; i++)
            pool.opponentCarList.Add(CarBuilder.Opponent(g, carPool.Transform, m, CarBuilder.TrafficStyles[i], new Vector3(i * 6f, 0f, 0f)).GameObject);
        carPool.AddComponent(pool);
        carPool.AddComponent(new OpponentCarsMove());
        var enginePool = Kit.Node(g, "OpponentEnginePool", null, new Vector3(0f, -220f, 0f));
        enginePool.AddComponent(new OpponentEnginePool { enginePrefab = CarBuilder.OpponentEngine(m) });
        var boardPool = Kit.Node(g, "SignboardPool", null, new Vector3(0f, -240f, 0f));
        boardPool.AddComponent(new SignboardPool { signBoard = RoadBuilder.SignboardTemplate(m) });

        // --- HUD and the wiring the scene editor would do ---
        var ui = HudBuilder.Build(g, refs);
        refs.ui = ui;
        engine.clickButton = refs.clickButton;
        engine.newPistonUnlocked = refs.newPistonUnlocked;
        engine.speedParticle = SpeedParticles(g, player.Transform);
        var carManager = new CarManager
        {
            raceCountText = refs.raceCountText, raceCountText2 = refs.raceCountText2, speedText = refs.speedText,
            speedMeterLine = refs.speedMeterLine, newCarUnlockedImage = refs.newCarUnlockedImage, newRecordAlertImage = refs.newRecordAlertImage,
            levelCompleteSlider = refs.levelCompleteSlider, bg2 = refs.bg2,
            confettiForCar = Confetti(g, player.Transform), nitroParticles = NitroFlames(g, player.Transform),
        };
        player.AddComponent(carManager);
        refs.car = carManager;
        WirePopUps(g, refs, managers.GetComponent<PopUpManager>()!, rig.Transform);
        var rm = managers.GetComponent<RewardManager>()!;
        rm.addOfferButton = refs.addOfferButton;
        rm.nextCarButton = refs.nextCarButton;
        lm.levelsParent = levelsParent.Transform;
        lm.uimanager = ui;
        refs.levels = lm;
        managers.AddComponent(new PackagedAssetsCheck());
        return refs;
    }

    const float TrafficLaneOffset = RoadBuilder.TrafficLaneX;

    /// <summary>The offer panels over the HUD, the claim bar on the win panel and where signboards go up.</summary>
    static void WirePopUps(Game g, SceneRefs refs, PopUpManager pm, Transform rig)
    {
        var ui = refs.ui!;
        PopUpPanelsBuilder.Build(g, refs.hudCanvas!.Transform, pm);
        // Signboards stand at the right of the road well ahead of the car, facing it.
        pm.signBoardSpawnTransform = Kit.Node(g, "SignBoardSpawn", rig, new Vector3(RoadBuilder.RoadWidth * 0.5f + 2.2f, 0f, 70f)).Transform;
        if (ui.winPanel != null)
        {
            var bar = PopUpPanelsBuilder.ClaimBar(g, ui.winPanel.Transform, new Vector2(0f, -430f));
            ui.claimBar = bar.GameObject;
            if (refs.continueButton is { } cont)
            {
                // The plain choice moves under the bar and freezes it.
                ((RectTransform)cont.Transform).AnchoredPosition = new Vector2(0f, -800f);
                cont.OnClick.AddListener(() => bar.GetMultiplier(false));
            }
        }
    }

    static ParticleSystem[] SpeedParticles(Game g, Transform player)
    {
        var lines = Kit.Node(g, "SpeedLines", player, new Vector3(0f, 1.5f, 12f)).AddComponent(new ParticleSystem
        {
            Loop = true, EmissionRate = 40f, StartLifetime = new FloatRange(0.3f, 0.5f), StartSpeed = new FloatRange(-30f, -24f),
            StartSize = new FloatRange(0.05f, 0.09f), StartColor = new Color(1f, 1f, 1f, 0.7f), EndColor = new Color(1f, 1f, 1f, 0f),
            Shape = ParticleShape.Box, BoxSize = new Vector3(10f, 4f, 2f), SimulationSpace = ParticleSimulationSpace.World, MaxParticles = 80,
        });
        var glow = Kit.Node(g, "RevGlow", player, new Vector3(0f, 0.3f, -2.4f)).AddComponent(new ParticleSystem
        {
            Loop = true, EmissionRate = 20f, StartLifetime = new FloatRange(0.2f, 0.35f), StartSpeed = new FloatRange(1f, 2f),
            StartSize = new FloatRange(0.2f, 0.35f), StartColor = new Color(1f, 0.55f, 0.2f, 0.8f), EndColor = new Color(1f, 0.2f, 0.1f, 0f),
            SimulationSpace = ParticleSimulationSpace.World, MaxParticles = 40,
        });
        return new[] { lines, glow };
    }

    static ParticleSystem Confetti(Game g, Transform player) =>
        Kit.Node(g, "Confetti", player, new Vector3(0f, 2.5f, 0f)).AddComponent(new ParticleSystem
        {
            Duration = 1f, BurstCount = 60, StartLifetime = new FloatRange(0.8f, 1.4f), StartSpeed = new FloatRange(4f, 8f),
            StartSize = new FloatRange(0.1f, 0.2f), StartColor = Palette.Gold, EndColor = Palette.ButtonRed.WithAlpha(0f),
            Gravity = new Vector3(0f, -9f, 0f), SimulationSpace = ParticleSimulationSpace.World, MaxParticles = 80,
        });

    static ParticleSystem[] NitroFlames(Game g, Transform player) => new[]
    {
        Kit.Node(g, "NitroFlame", player, new Vector3(0f, 0.45f, -2.5f)).AddComponent(new ParticleSystem
        {
            Loop = true, EmissionRate = 60f, StartLifetime = new FloatRange(0.15f, 0.3f), StartSpeed = new FloatRange(-8f, -5f),
            StartSize = new FloatRange(0.25f, 0.45f), StartColor = new Color(0.4f, 0.8f, 1f, 0.9f), EndColor = new Color(0.2f, 0.3f, 1f, 0f),
            Shape = ParticleShape.Cone, ConeAngle = 10f, SimulationSpace = ParticleSimulationSpace.World, MaxParticles = 60,
        }),
    };
}

