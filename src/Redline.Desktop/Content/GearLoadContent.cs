/*
 * Builds a screen of 200 turning gears: twenty independent lines of ten, each with its own
 * machine. Install registers the scene and loads it at once, which runs Build. The gears share one
 * mesh from GearMeshCache and one material, so the load lies in the number of objects and their
 * motion. Along a line each gear is driven by its left neighbour, and the machine powers the
 * first.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>Two hundred turning workshop gears in view: the frame cost of a full gear screen, for --bench.</summary>
public sealed class GearLoadContent : IGameContent
{
    public const string ContentName = "gears";
    public const int Columns = 10, Rows = 20;
    public string Name => ContentName;

    public void Install(Game game, LaunchOptions options)
    {
        game.Application.TargetFrameRate = 60;
        int index = game.Scenes.Register("Gears", Build);
        game.Scenes.LoadNow(index);
    }

    static void Build(Game g)
    {
        var shape = WorkshopBuilder.PointGear;
        var mesh = GearMeshCache.For(g).Get(shape, g.Log);
        var steel = new Material("GearSteel", Color.Hex("#b9c0c8")) { Metallic = 0.85f, Smoothness = 0.7f };
        var cam = new GameObject(g, "Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -36f);
        cam.AddComponent(new Camera { IsMain = true, FieldOfView = 60f, ClearFlags = CameraClear.SolidColor, BackgroundColor = Color.Hex("#2a1d16") });
        var sun = new GameObject(g, "Light");
        sun.Transform.LocalEulerAngles = new Vector3(35f, 20f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.86f, 0.66f) });
        // Neighbours stand two radii apart less one tip length, so their teeth reach into each
        // other. With radius 1 and tip length 0.2 the step is 1.8.
        float step = 2f * shape.radius - shape.tipLength;
        for (int row = 0; row < Rows; row++)
        {
            var line = new GameObject(g, "Line" + row);
            // Centres the grid on the origin: ten columns start at -4.5 steps and twenty rows run
            // from -9.5 to 9.5 row heights. The factor 1.05 keeps the lines from touching.
            line.Transform.Position = new Vector3(-(Columns - 1) * step / 2f, (row - (Rows - 1) / 2f) * step * 1.05f, 0f);
            var machine = new GFMachine { isDriverShaft = true, speed = 60f };
            GFGear? previous = null;
            for (int c = 0; c < Columns; c++)
            {
                var go = new GameObject(g, "Gear" + c, parent: line.Transform);
                go.Transform.LocalPosition = new Vector3(c * step, 0f, 0f);
                // Every second gear is turned by half a tooth pitch, so its teeth face the gaps of
                // its neighbours. With 12 teeth the pitch is 30 degrees and the turn 15.
                if (c % 2 == 1) go.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f / shape.numberOfTeeth);
                go.AddComponent(new MeshFilter { Mesh = mesh });
                go.AddComponent(new MeshRenderer { Material = steel });
                previous = go.AddComponent(new GFGear { numberOfTeeth = shape.numberOfTeeth, radius = shape.radius, DrivenBy = previous });
                // The assignment takes effect for the first gear alone, as PoweredGear is no
                // longer null after it.
                machine.PoweredGear ??= previous;
            }
            // The machine joins the line after its gears exist and PoweredGear is set.
            line.AddComponent(machine);
        }
    }
}
