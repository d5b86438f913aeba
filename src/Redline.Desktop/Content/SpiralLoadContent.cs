/*
 * Turns a bench name into a scene that holds a single driven gear and the number of copies wanted.
 * Parse checks the name and fixes the count; Install then registers Build as the scene's builder
 * and loads that scene by the returned index. Build adds a camera sized from the count, a light,
 * and a machine whose PerformanceTest receives the gear and the count.
 */
using System.Globalization;
using System.Numerics;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>The gear load test for --bench: one workshop gear copied N times in a square spiral ("spiral-N", 1000 by default).</summary>
public sealed class SpiralLoadContent(int count) : IGameContent
{
    public const string Prefix = "spiral";
    public string Name => Prefix + "-" + count.ToString(CultureInfo.InvariantCulture);

    /// <summary>"spiral" or "spiral-N" with N from 1 to 100000; null for any other name.</summary>
    public static SpiralLoadContent? Parse(string name)
    {
        if (name == Prefix) return new SpiralLoadContent(1000);
        if (!name.StartsWith(Prefix + "-", StringComparison.Ordinal)) return null;
        // NumberStyles.None admits digits only, so "spiral-", "spiral--5" and "spiral-1,000" give
        // null, as do 0 and 100001.
        return int.TryParse(name.AsSpan(Prefix.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 100_000
            ? new SpiralLoadContent(n) : null;
    }

    public void Install(Game game, LaunchOptions options)
    {
        game.Application.TargetFrameRate = 60;
        int index = game.Scenes.Register("Spiral", Build);
        game.Scenes.LoadNow(index);
    }

    void Build(Game g)
    {
        var shape = WorkshopBuilder.PointGear;
        var mesh = GearMeshCache.For(g).Get(shape, g.Log);
        var steel = new Material("GearSteel", Color.Hex("#b9c0c8")) { Metallic = 0.85f, Smoothness = 0.7f };
        // The spiral is about √N gears across; frame it whole.
        float step = 2f * shape.radius - shape.tipLength;
        // Four steps of margin are added: 1000 gears give about 31.6 + 4 = 35.6 steps.
        float across = MathF.Sqrt(count) * step + 4f * step;
        var cam = new GameObject(g, "Camera");
        // At 0.9 × across, a 60 degree view spans about 1.04 × across, and the extra 10 units keep
        // small counts from crowding the camera.
        cam.Transform.Position = new Vector3(0f, 0f, -across * 0.9f - 10f);
        cam.AddComponent(new Camera { IsMain = true, FieldOfView = 60f, FarClipPlane = across * 3f + 100f, ClearFlags = CameraClear.SolidColor, BackgroundColor = Color.Hex("#2a1d16") });
        var sun = new GameObject(g, "Light");
        sun.Transform.LocalEulerAngles = new Vector3(35f, 20f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.86f, 0.66f) });

        var root = new GameObject(g, "Machine");
        var machine = new GFMachine { isDriverShaft = true, speed = 60f };
        var go = new GameObject(g, "Gear", parent: root.Transform);
        go.AddComponent(new MeshFilter { Mesh = mesh });
        go.AddComponent(new MeshRenderer { Material = steel });
        // Takes its dimensions from the shape that also produced the mesh, so the gear's figures
        // match what is drawn.
        var gear = go.AddComponent(new GFGear { numberOfTeeth = shape.numberOfTeeth, radius = shape.radius, tipLength = shape.tipLength });
        machine.PoweredGear = gear;
        root.AddComponent(machine);
        root.AddComponent(new PerformanceTest { machine = machine, gearToTest = gear, numberOfInstances = count });
    }
}
