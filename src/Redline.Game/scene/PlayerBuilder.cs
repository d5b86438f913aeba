/*
 * Assembles the player's car in two phases, because the engine and car manager need HUD objects
 * that do not exist when the car is made. Build creates the tagged root with its physics parts,
 * camera target and engine, and returns them as PlayerRefs. Once the HUD is built, Drive takes
 * those same refs, fills in the engine's button, banner and particles, and attaches the
 * CarManager. PlaceEngine needs only the result of Build and sets the engine's local position.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

public sealed record PlayerRefs(GameObject Car, Rigidbody Body, PistonsControl Engine);

/// <summary>The player's car: its body, the point the camera follows, the engine on top and, once the HUD exists, its manager and effects.</summary>
public static class PlayerBuilder
{
    public static PlayerRefs Build(Game g, SceneMaterials m, CameraRefs camera)
    {
        var player = Kit.Node(g, "PlayerCar", null, new Vector3(RoadBuilder.PlayerLaneX, 0f, 0f));
        player.Tag = Tags.Player;
        var rb = player.AddComponent(new Rigidbody());
        // The centre height is half of the box height, so the box stands on the car's origin: 0.7
        // - 1.4 / 2 = 0. Change both values together or it floats or sinks.
        player.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.4f, 4.2f), Center = new Vector3(0f, 0.7f, 0f) });
        var camFollower = Kit.Node(g, "CamFollower", player.Transform);
        // The target is a child at the car's own origin, so it moves with the car; the camera refs
        // must therefore exist before the car is built.
        camera.Follow.target = camFollower.Transform;
        var engine = PistonBuilder.Engine(g, player.Transform, m, PistonBuilder.RacePiston(m));
        // The scale also widens the slot spacing: slots 0.5 apart in the engine sit 0.625 apart on
        // the car, and the five span 2.5 units from first to last centre.
        engine.Transform.LocalScale = new Vector3(1.25f);
        engine.clickButton = null; // wired after the HUD exists
        return new PlayerRefs(player, rb, engine);
    }

    /// <summary>
    /// The engine's place on the car's root (active, so it wakes with the scene); the car manager mounts
    /// it on the active model's body a moment after start.
    /// </summary>
    public static void PlaceEngine(PlayerRefs player) => player.Engine.Transform.LocalPosition = new Vector3(0f, 1.1f, -0.15f);

    /// <summary>The car manager and the car's effects, wired to the HUD it drives; it wakes after the HUD.</summary>
    public static CarManager Drive(Game g, PlayerRefs player, HudRefs hud)
    {
        var engine = player.Engine;
        // Fills the field that Build left null, so Drive has to run before anything uses the
        // engine's button.
        engine.clickButton = hud.ClickButton;
        engine.newPistonUnlocked = hud.NewPistonBanner;
        var t = player.Car.Transform;
        engine.speedParticle = SpeedParticles(g, t);
        // The references are set before the component is attached, so whatever it runs on being
        // added already finds them. The initializer also creates the confetti and nitro nodes
        // under the car.
        var carManager = new CarManager
        {
            raceCountText = hud.RankText, raceCountText2 = hud.RankTextSmall, speedText = hud.SpeedText,
            speedMeterLine = hud.SpeedNeedle, newCarUnlockedImage = hud.NewCarBanner, newRecordAlertImage = hud.NewRecordBanner,
            levelCompleteSlider = hud.Progress, bg2 = hud.ProgressMirror,
            confettiForCar = Confetti(g, t), nitroParticles = NitroFlames(g, t),
        };
        return player.Car.AddComponent(carManager);
    }

    static ParticleSystem[] SpeedParticles(Game g, Transform player)
    {
        // Emitted 12 units ahead with negative speed. A streak covers between 24 * 0.3 = 7.2 and
        // 30 * 0.5 = 15 units in its life, and about 40 * 0.5 = 20 are alive at once, well under
        // the cap of 80.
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

    /// <summary>
    /// One burst of 60 fits under the cap of 80; a second burst while the first is still alive
    /// would have room for only 20 more.
    /// </summary>
    static ParticleSystem Confetti(Game g, Transform player) =>
        Kit.Node(g, "Confetti", player, new Vector3(0f, 2.5f, 0f)).AddComponent(new ParticleSystem
        {
            Duration = 1f, BurstCount = 60, StartLifetime = new FloatRange(0.8f, 1.4f), StartSpeed = new FloatRange(4f, 8f),
            StartSize = new FloatRange(0.1f, 0.2f), StartColor = Palette.Gold, EndColor = Palette.ButtonRed.WithAlpha(0f),
            Gravity = new Vector3(0f, -9f, 0f), SimulationSpace = ParticleSimulationSpace.World, MaxParticles = 80,
        });

    /// <summary>
    /// Returned as an array of one because the manager's field takes an array, so another flame can
    /// be added here without touching Drive.
    /// </summary>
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
