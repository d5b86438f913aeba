/*
 * Checks how a line of gears finds its connected points, when it counts as full, and when a later
 * line may turn. The first test builds a chain on a GearRig, hides a gear, runs GearCalc and then
 * setRunningPistons, and reads the result from the machine and from a PointStub over each gear.
 * The second wires two groups by hand and sets activeGearCount itself, so that checkShaftActive is
 * tested without the gear search. The last covers the multiplier label.
 */
using System.Numerics;

namespace Redline.GameTests.Gears;

/// <summary>Counts the times its gear was found connected.</summary>
sealed class PointStub : Behaviour, IPistonPoint
{
    public int running;
    public void SetRunning() => running++;
}

public class GearLineTests
{
    /// <summary>
    /// Builds a chain in which gear i is driven by gear i - 1; the first gets -1, meaning no
    /// driver, and is powered instead. Each stub sits on the holder above its gear, in the place of
    /// a board's piston point.
    /// </summary>
    static GearRig Line(int points, out List<PointStub> stubs)
    {
        var rig = new GearRig();
        stubs = new List<PointStub>();
        for (int i = 0; i < points; i++)
        {
            var stub = new PointStub();
            stubs.Add(stub);
            rig.Add(12, i - 1, point: stub);
        }
        rig.Machine.PoweredGear = rig.Gears[0];
        return rig;
    }

    /// <summary>
    /// hide is the index of the gear to switch off, with -1 for none. Connection runs from the
    /// powered gear outwards, so hiding gear 2 of 5 also cuts off gears 3 and 4. Four connected
    /// gears with none missing are still not a full line, which takes five.
    /// </summary>
    [Theory]
    [InlineData(5, -1, 5, true)]
    [InlineData(5, 2, 2, false)]   // the third gear pulled off: only the first two are connected
    [InlineData(4, -1, 4, false)]
    public void ConnectedPointsAndTheFullLine(int points, int hide, int connected, bool full)
    {
        using var rig = Line(points, out var stubs);
        var active = new Material("on");
        var passive = new Material("off");
        MeshRenderer sign;
        ParticleSystem burst;
        using (rig.Game.Enter())
        {
            sign = new GameObject(rig.Game, "Sign").AddComponent(new MeshRenderer());
            burst = new GameObject(rig.Game, "Burst").AddComponent(new ParticleSystem());
        }
        rig.Machine.multiplierRenderer = sign;
        rig.Machine.multiplierActiveMaterial = active;
        rig.Machine.multiplierPassiveMaterial = passive;
        rig.Machine.mergeParticle = burst;
        rig.Frames(1);
        if (hide >= 0) using (rig.Game.Enter()) rig.Gears[hide].GameObject.SetActive(false);
        rig.Machine.GearCalc();
        rig.Machine.setRunningPistons();

        Assert.Equal(connected, rig.Machine.activeGearCount);
        Assert.Equal(full, rig.Machine.lineIsFull);
        Assert.Same(full ? active : passive, sign.Material);
        // Exactly one call per connected point: a repeated notice fails as well as a missing one.
        for (int i = 0; i < points; i++) Assert.Equal(i < connected ? 1 : 0, stubs[i].running);
        if (full)
        {
            // The sweep visits each gear 0.1 s apart, 10 units in front of it.
            rig.Frames(1, 0.05f);
            Assert.Equal(rig.Gears[0].Transform.Position.X, burst.Transform.Position.X, 4);
            // 0.15 s have now passed since the sweep began, which is beyond the 0.1 s mark and so
            // puts the burst on the second gear.
            rig.Frames(1, 0.1f);
            Assert.Equal(rig.Gears[1].Transform.Position.X, burst.Transform.Position.X, 4);
            Assert.Equal(rig.Gears[1].Transform.Position.Z - 10f, burst.Transform.Position.Z, 4);
        }
    }

    [Fact]
    public void ALineTurnsOnlyWhileTheLineBeforeHoldsAConnectedGear()
    {
        using var g = new Game(new GameOptions { Seed = 1, Clock = new ManualClock() });
        GFMachine line0, shaft0, line1, shaft1;
        Animator pipe;
        using (g.Enter())
        {
            (line0, shaft0) = Group(g, "Line0");
            (line1, shaft1) = Group(g, "Line1");
            pipe = new GameObject(g, "Pipe").AddComponent(new Animator());
        }
        line1.driverShaft = shaft1;
        // line1 is given only shaft0, yet the count that matters is line0's, which sits beside
        // that shaft in the same group.
        line1.parentShaft = shaft0;
        line1.connectPipe = pipe;
        line1.pipeGearSpeedLevel = 5;
        line1.speed = 90f;
        g.Step(1f / 60f);

        line0.activeGearCount = 0;
        line1.checkShaftActive();
        Assert.False(shaft1.Enabled);
        Assert.False(pipe.GameObject.ActiveSelf);
        // The step must stay exactly the same over half a second, so no tolerance is given.
        float before = line1.step;
        for (int i = 0; i < 30; i++) g.Step(1f / 60f);
        Assert.Equal(before, line1.step);

        line0.activeGearCount = 1;
        line1.pipeTapBoost = true;
        line1.checkShaftActive();
        Assert.True(shaft1.Enabled);
        Assert.True(pipe.GameObject.ActiveSelf);
        // The tap boost doubles the speed level's share only: 2 × 0.2 + 1 = 1.4.
        Assert.Equal(2f * (5 * 0.04f) + 1f, pipe.Speed, 4);
        for (int i = 0; i < 30; i++) g.Step(1f / 60f);
        // 30 frames of 1/60 s at speed 90 give 90 × 0.5 = 45, so the pipe's boost does not reach
        // the line itself.
        Assert.Equal(45f, line1.step - before, 2);
    }

    /// <summary>
    /// Makes a line and its shaft as siblings under one group object, each with a powered gear of
    /// its own. The line's gear hangs below a point, the shaft's directly below the shaft.
    /// </summary>
    static (GFMachine line, GFMachine shaft) Group(Game g, string name)
    {
        var group = new GameObject(g, name);
        var lineGo = new GameObject(g, name + "Machine", parent: group.Transform);
        var line = lineGo.AddComponent(new GFMachine());
        var gear = new GameObject(g, "Gear", parent: new GameObject(g, "Point", parent: lineGo.Transform).Transform).AddComponent(new GFGear { numberOfTeeth = 10 });
        line.PoweredGear = gear;
        var shaftGo = new GameObject(g, name + "Shaft", parent: group.Transform);
        var shaft = shaftGo.AddComponent(new GFMachine { isDriverShaft = true });
        shaft.PoweredGear = new GameObject(g, "ShaftGear", parent: shaftGo.Transform).AddComponent(new GFGear { numberOfTeeth = 10 });
        return (line, shaft);
    }

    [Theory]
    [InlineData(2f, "x2")]
    [InlineData(1.5f, "x1.5")]
    [InlineData(1f, "x1")]
    public void MultiplierText(float multiplier, string expected)
    {
        using var rig = new GearRig();
        Text text;
        using (rig.Game.Enter()) text = new GameObject(rig.Game, "T", ui: true).AddComponent(new Text());
        rig.Machine.multiplierText = text;
        rig.Machine.LineMultiplier = multiplier;
        // German culture would turn 1.5 into "1,5". The lambda returns 0 only because Run hands
        // back its function's result.
        WithCulture.Run("de-DE", () => { rig.Machine.setMultiplerText(); return 0; });
        Assert.Equal(expected, text.Value);
    }
}
