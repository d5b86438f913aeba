using System.Numerics;

namespace Redline.GameTests.Gears;

/// <summary>A bare game with a manual clock and a machine whose gears are built by hand.</summary>
sealed class GearRig : IDisposable
{
    public readonly Game Game = new(new GameOptions { Seed = 3, Clock = new ManualClock() });
    public readonly GFMachine Machine;
    public readonly List<GFGear> Gears = new();

    public GearRig()
    {
        using var _ = Game.Enter();
        var go = new GameObject(Game, "Machine");
        go.AddComponent(new DriverShaftStub());
        Machine = go.AddComponent(new GFMachine { isDriverShaft = true });
    }

    /// <summary>Adds a point under the machine holding a gear (as a board's piston point does), driven by the gear at
    /// <paramref name="drivenBy"/> (or none).</summary>
    public GFGear Add(int teeth, int drivenBy = -1, float radius = 1f, Vector3? at = null, Behaviour? point = null)
    {
        using var _ = Game.Enter();
        var holder = new GameObject(Game, "Point", parent: Machine.Transform);
        holder.Transform.LocalPosition = at ?? new Vector3(Gears.Count * 2f, 0f, 0f);
        if (point != null) holder.AddComponent(point);
        var go = new GameObject(Game, "Gear", parent: holder.Transform);
        var g = go.AddComponent(new GFGear { numberOfTeeth = teeth, radius = radius, DrivenBy = drivenBy >= 0 ? Gears[drivenBy] : null });
        Gears.Add(g);
        return g;
    }

    /// <summary>A train where each gear drives the next, the first powered.</summary>
    public static GearRig Train(params int[] teeth)
    {
        var rig = new GearRig();
        for (int i = 0; i < teeth.Length; i++) rig.Add(teeth[i], i - 1);
        rig.Machine.PoweredGear = rig.Gears[0];
        return rig;
    }

    public void Frames(int n, float dt = 1f / 60f) { for (int i = 0; i < n; i++) Game.Step(dt); }

    public void Dispose() => Game.Dispose();
}

/// <summary>Nothing but a component to sit beside a machine in tests.</summary>
sealed class DriverShaftStub : Behaviour { }
