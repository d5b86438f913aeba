using System.Numerics;
using Redline.Runtime;

namespace Redline;

public sealed record PitSceneRefs(GameObject Root, PitSceneActions Actions, Camera Camera);

/// <summary>
/// The pit scene played on the way into the workshop: a small garage with its own camera, the level's car
/// models waiting hidden, and a path on which the car rolls in while the camera drops toward it.
/// </summary>
public static class PitSceneBuilder
{
    public static readonly Vector3 Origin = new(0f, 400f, 0f);

    public static PitSceneRefs Build(Game g, SceneMaterials m)
    {
        var root = Kit.Node(g, "PitScene", null, Origin);
        var floor = new Material("PitFloor", Color.Hex("#5d6168"));
        var wall = new Material("PitWall", Color.Hex("#c9b79c"));
        var roof = new Material("PitRoof", Color.Hex("#8b3a32"));
        var stripe = new Material("PitStripe", Color.Hex("#ffd23f"));
        var sky = new[] { new Material("PitDay", Color.Hex("#7fc3ff")), new Material("PitDusk", Color.Hex("#ff9a5a")) };

        // The garage: floor, three walls and a roof, open toward the road the car comes from; the car stops
        // at the scene's origin.
        Kit.Box(g, "Floor", root.Transform, floor, new Vector3(0f, -0.05f, -8f), new Vector3(14f, 0.1f, 34f));
        Kit.Box(g, "WallBack", root.Transform, wall, new Vector3(0f, 3f, 4.5f), new Vector3(9f, 6f, 0.4f));
        Kit.Box(g, "WallLeft", root.Transform, wall, new Vector3(-4.5f, 3f, -0.5f), new Vector3(0.4f, 6f, 10f));
        Kit.Box(g, "WallRight", root.Transform, wall, new Vector3(4.5f, 3f, -0.5f), new Vector3(0.4f, 6f, 10f));
        Kit.Box(g, "Roof", root.Transform, roof, new Vector3(0f, 6.2f, -0.5f), new Vector3(9.8f, 0.4f, 10.6f));
        Kit.Box(g, "StopLine", root.Transform, stripe, new Vector3(0f, 0.02f, 2.6f), new Vector3(3f, 0.02f, 0.25f));
        Kit.Box(g, "ToolWall", root.Transform, m.Steel, new Vector3(0f, 3.2f, 4.25f), new Vector3(5f, 2f, 0.1f));
        Kit.Box(g, "LiftL", root.Transform, stripe, new Vector3(-1.6f, 0.1f, 0f), new Vector3(0.3f, 0.2f, 4.5f));
        Kit.Box(g, "LiftR", root.Transform, stripe, new Vector3(1.6f, 0.1f, 0f), new Vector3(0.3f, 0.2f, 4.5f));
        Kit.Box(g, "ToolCart", root.Transform, m.KerbRed, new Vector3(3.4f, 0.6f, 2.5f), new Vector3(1f, 1.2f, 0.8f));

        // Two backdrops outside the door, one for odd and one for even levels.
        var envs = new GameObject[2];
        for (int i = 0; i < 2; i++)
        {
            envs[i] = Kit.Node(g, "Environment" + i, root.Transform);
            Kit.Box(g, "Backdrop", envs[i].Transform, sky[i], new Vector3(0f, 8f, 12f), new Vector3(80f, 30f, 0.5f));
            Kit.Box(g, "Hills", envs[i].Transform, i == 0 ? m.Paint("#4f9d4a") : m.Paint("#8d6e4c"), new Vector3(0f, 1f, 10f), new Vector3(70f, 3f, 2f));
            envs[i].SetActive(false);
        }

        // The car rolls from the road outside to the stop line.
        var carsParent = Kit.Node(g, "PitCars", root.Transform);
        var pathPoints = new List<Transform>();
        Vector3[] path = { new(0f, 0f, -20f), new(0f, 0f, -13f), new(0f, 0f, -6f), new(0f, 0f, 0f) };
        for (int i = 0; i < path.Length; i++) pathPoints.Add(Kit.Node(g, "PathPoint" + i, root.Transform, path[i]).Transform);

        var engine = CloneEngine(g, root.Transform, m);
        var cars = new List<GameObject>();
        foreach (var levelModels in CarBuilder.PlayerModels)
            foreach (var style in levelModels)
            {
                var car = CarBuilder.PlayerModel(g, carsParent.Transform, m, style);
                car.Transform.LocalEulerAngles = Vector3.Zero;
                var pit = car.GameObject.AddComponent(new PitCar { cloneEnginePos = car.enginePos, cloneEngine = engine.Transform });
                _ = pit;
                car.GameObject.SetActive(false);
                cars.Add(car.GameObject);
            }

        // The rig looks at the car's stop and drops 5 units while the car rolls in; the camera on it is tilted up
        // so that the car stays in view at the bottom of that drop.
        var rig = Kit.Node(g, "PitCameraRig", root.Transform, new Vector3(2.5f, 6.5f, -11f));
        var camNode = Kit.Node(g, "PitCamera", rig.Transform);
        camNode.Transform.LocalEulerAngles = new Vector3(-24f, 0f, 0f);
        var cam = camNode.AddComponent(new Camera { FieldOfView = 58f, IsMain = false, Depth = 5f, ClearFlags = CameraClear.SolidColor, BackgroundColor = Color.Hex("#7fc3ff"), FarClipPlane = 120f });

        var loading = LoadingBar(g, root.Transform);
        var actions = root.AddComponent(new PitSceneActions
        {
            pitCamera = rig.Transform, level1cars = cars, pathPoints = pathPoints, loadingBar = loading, environments = envs, carsParent = carsParent.Transform,
        });
        root.SetActive(false);
        return new PitSceneRefs(root, actions, cam);
    }

    // The display engine: five slots of clone pistons that copy the race engine's levels.
    static GameObject CloneEngine(Game g, Transform parent, SceneMaterials m)
    {
        var engine = Kit.Node(g, "CloneEngine", parent);
        var controller = new ClonePistonController();
        for (int i = 0; i < 5; i++)
        {
            var slot = Kit.Node(g, "Slot" + i, engine.Transform, new Vector3((i - 2) * 0.34f, 0f, 0f));
            var body = Kit.Cylinder(g, "Body", slot.Transform, m.Bronze, new Vector3(0f, 0.25f, 0f), 0.26f, 0.5f);
            var head = Kit.Cylinder(g, "Head", slot.Transform, m.BronzeDark, new Vector3(0f, 0.55f, 0f), 0.3f, 0.12f);
            var bob = Anims.Bob(head, 0.08f, 0.6f);
            var clone = slot.AddComponent(new ClonePiston
            {
                animator = bob,
                pieces = new[] { body.GetComponent<MeshRenderer>()!, head.GetComponent<MeshRenderer>()! },
                bronzeMaterials = new[] { m.Bronze, m.BronzeDark }, silverMaterials = new[] { m.Silver, m.SilverDark },
                goldMaterials = new[] { m.Gold, m.GoldDark }, diamondMaterials = new[] { m.Diamond, m.DiamondDark },
            });
            controller.pistons.Add(clone);
            slot.SetActive(false);
        }
        engine.AddComponent(controller);
        return engine;
    }

    static GameObject LoadingBar(Game g, Transform parent)
    {
        var canvasGo = new GameObject(g, "PitLoading", ui: true, parent: parent);
        canvasGo.AddComponent(new Canvas { SortOrder = 8 });
        var bar = Kit.UI(g, "LoadingBar", canvasGo.Transform, Kit.Bottom, new Vector2(0f, 260f), new Vector2(700f, 44f));
        Kit.Panel(bar, new Color(0f, 0f, 0f, 0.55f), 22f);
        var fill = Kit.UI(g, "Fill", bar.Transform, Kit.Left, new Vector2(6f, 0f), new Vector2(688f, 32f), new Vector2(0f, 0.5f));
        var img = Kit.Panel(fill, Palette.Gold, 16f);
        img.Type = ImageType.Filled;
        img.FillAmount = 0f;
        var fillAnim = fill.AddComponent(new Animator());
        fillAnim.AddState(new AnimatorState("Fill", 1.6f, false) { Sampler = (_, t) => img.FillAmount = Math.Clamp(t, 0f, 1f) });
        Kit.Label(g, "Label", bar.Transform, "PIT STOP", 40f, Kit.Center, new Vector2(0f, 56f), new Vector2(600f, 60f), Color.White);
        bar.SetActive(false);
        return bar;
    }
}
