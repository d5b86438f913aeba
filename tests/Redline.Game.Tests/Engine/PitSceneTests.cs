/*
 * Builds small pit scenes by hand on top of a running race and checks that they mirror it: the
 * clone engine copies the race pistons, and the pit shows the car whose name matches the active
 * one. Objects are assembled under an inactive parent and switched on afterwards, because
 * activation is what makes them read the race state. Switching them off must undo the changes. Two
 * further tests cover the reuse order of the label pool and the look of a piston above the top
 * level.
 */
using System.Numerics;

namespace Redline.GameTests.Engine;

// The test namespace sits under Redline.Game, which would otherwise hide the runtime\'s Game.
using Game = Redline.Runtime.Game;

public class PitSceneTests
{
    /// <summary>
    /// Builds a controller with five slots as its children, in the same order as its pistons list,
    /// so tests can use one index for both. The controller is attached last, when the list is
    /// already full.
    /// </summary>
    static ClonePistonController CloneEngine(Game g, Transform parent)
    {
        var root = new GameObject(g, "CloneEngine", parent: parent);
        var c = new ClonePistonController();
        for (int i = 0; i < 5; i++)
        {
            var slot = new GameObject(g, "CloneSlot" + i, parent: root.Transform);
            c.pistons.Add(slot.AddComponent(new ClonePiston()));
        }
        root.AddComponent(c);
        return c;
    }

    [Theory]
    [InlineData(new[] { 4, 4, 3, 2, 1 }, 5)]
    [InlineData(new[] { 3, 1 }, 2)]
    public void TheCloneEngineShowsOneSlotPerRacePiston(int[] saved, int shown)
    {
        using var f = new RaceFixture(p => { for (int i = 0; i < saved.Length; i++) p.SetInt("piston" + i, saved[i]); });
        f.Run(0.5f);
        ClonePistonController clone;
        using (f.Game.Enter())
        {
            var holder = new GameObject(f.Game, "Holder");
            // The holder stays inactive while the parts are added, so the clone comes alive in one
            // step, with all its slots in place.
            holder.SetActive(false);
            clone = CloneEngine(f.Game, holder.Transform);
            holder.SetActive(true);
        }
        for (int i = 0; i < 5; i++)
        {
            // Slots are filled from the front: with two race pistons, slots 0 and 1 are on and 2
            // to 4 are off.
            Assert.Equal(i < shown, clone.Transform.GetChild(i).GameObject.ActiveSelf);
            if (i < shown) Assert.Equal(f.Engine.activePistons[i].pistonLevel, clone.pistons[i].pistonLevel);
        }
        using (f.Game.Enter()) clone.GameObject.SetActive(false);
        // ActiveSelf is the slot's own flag and ignores the parent, so this passes only if the
        // controller switched the slots off itself when it was disabled.
        for (int i = 0; i < 5; i++) Assert.False(clone.Transform.GetChild(i).GameObject.ActiveSelf);
    }

    /// <summary>
    /// Returns the scene still inactive, so the caller decides when it starts. Pass the name of the
    /// active race car to get a match, or "none" to get two cars that match nothing.
    /// </summary>
    static PitSceneActions Pit(RaceFixture f, string carName, out GameObject[] env, out List<GameObject> cars)
    {
        using var _ = f.Game.Enter();
        var g = f.Game;
        var root = new GameObject(g, "PitScene");
        root.SetActive(false);
        var cam = new GameObject(g, "PitCamera", parent: root.Transform);
        cam.Transform.LocalPosition = new Vector3(0f, 8f, -6f);
        var carsParent = new GameObject(g, "Cars", parent: root.Transform);
        cars = new List<GameObject>();
        // The decoy comes first, so a scene that simply took the first car in the list would fail.
        foreach (var name in carName == "none" ? new[] { "Decoy", "Other" } : new[] { "Decoy", carName })
        {
            var car = new GameObject(g, name, parent: carsParent.Transform);
            var mount = new GameObject(g, "Mount", parent: car.Transform);
            car.AddComponent(new PitCar { cloneEnginePos = mount.Transform, cloneEngine = CloneEngine(g, root.Transform).Transform });
            // Cars start switched off, so one that is on later was turned on by the scene.
            car.SetActive(false);
            cars.Add(car);
        }
        env = new[] { new GameObject(g, "Backdrop0", parent: root.Transform), new GameObject(g, "Backdrop1", parent: root.Transform) };
        var points = new List<Transform>();
        for (int i = 0; i < 4; i++) points.Add(new GameObject(g, "P" + i, parent: root.Transform) { }.Transform);
        // The points lie on a straight line at z = 0, 5, 10 and 15, which lets progress along the
        // path be read from z alone.
        for (int i = 0; i < 4; i++) points[i].Position = new Vector3(0f, 0f, i * 5f);
        return root.AddComponent(new PitSceneActions { pitCamera = cam.Transform, level1cars = cars, pathPoints = points, environments = env, carsParent = carsParent.Transform });
    }

    [Fact]
    public void ThePitSceneShowsTheActiveCarOnTheEvenBackdropAndStopsShortOfTheEnd()
    {
        using var f = new RaceFixture();
        f.Run(0.5f);
        // The name is taken from the running race, since the pit finds its car by name.
        string active = f.Get<CarManager>().ActiveCarObject!.Name;
        var pit = Pit(f, active, out var env, out var cars);
        using (f.Game.Enter()) pit.GameObject.SetActive(true);
        Assert.False(env[0].ActiveSelf);
        Assert.True(env[1].ActiveSelf); // level index 0 is even
        Assert.True(cars.Find(c => c.Name == active)!.ActiveSelf);
        Assert.True(f.Game.Log.Contains("--------------------" + active));
        f.Run(2f);
        // The path ends at z = 15. Five or more shows that the cars really moved, and staying
        // under 14.99 shows that they stopped early.
        float z = pit.carsParent.Position.Z;
        Assert.InRange(z, 5f, 14.99f); // halted before the last tenth of the path
        using (f.Game.Enter()) pit.GameObject.SetActive(false);
        // Closing the scene has to put the cars' parent and the camera back where they began, or
        // the next opening would start from the halted position.
        Assert.Equal(Vector3.Zero, pit.carsParent.LocalPosition);
        Assert.Equal(new Vector3(0f, 8f, -6f), pit.pitCamera.LocalPosition);
        Assert.All(cars, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void AnUnknownCarShowsNoPitCar()
    {
        using var f = new RaceFixture();
        f.Run(0.5f);
        var pit = Pit(f, "none", out _, out var cars);
        using (f.Game.Enter()) pit.GameObject.SetActive(true);
        Assert.All(cars, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void TheLabelPoolReusesMembersFirstInFirstOut()
    {
        using var f = new RaceFixture();
        f.Frames(1);
        var pool = f.Get<Pool>();
        using (f.Game.Enter())
        {
            var a = pool.GetObject();
            var b = pool.GetObject();
            Assert.Equal(2, pool.counter);
            // Both members are out before either goes back, so they are two different objects.
            // Returned as a then b, they must come out in that order, and a counter still at 2
            // shows that no third one was made.
            pool.SetObject(a);
            pool.SetObject(b);
            Assert.Same(a, pool.GetObject());
            Assert.Same(b, pool.GetObject());
            Assert.Equal(2, pool.counter);
        }
    }

    [Fact]
    public void APistonLeveledPastDiamondKeepsTheDiamondLook()
    {
        // A saved 4 is level 3, the diamond. LevelUp takes it to 4, which has no metal of its own,
        // so the very same material object must stay on.
        using var f = new RaceFixture(p => p.SetInt("piston0", 4));
        f.Run(0.5f);
        var p = f.Engine.activePistons[0];
        var look = p.pieces[0].Material;
        using (f.Game.Enter()) p.LevelUp();
        Assert.Equal(4, p.pistonLevel);
        Assert.Same(look, p.pieces[0].Material);
    }
}
