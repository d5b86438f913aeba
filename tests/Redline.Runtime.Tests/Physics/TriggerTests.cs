/*
 * Checks which pairs of box colliders report trigger contacts, to which objects and in what order.
 * The tests build boxes with the fixture, attach logging behaviours as listeners and advance the
 * game with Frame; at 0.02 s a frame runs one physics step, so the step number at the head of a
 * log line is also the frame number. A contact shows as an enter, a stay for each further step and
 * an exit, which Expected spells out for a whole passage. A listener hears only what happens after
 * it was added.
 */
using System.Numerics;
using static Redline.Runtime.Tests.Support.SceneFixture;

namespace Redline.Runtime.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Expected("gate", 11, 21) gives 11:enter:gate, then 12:stay:gate to 20:stay:gate, then
    /// 21:exit:gate. The steps of the enter and the exit carry no stay of their own.
    /// </summary>
    static List<string> Expected(string other, int enter, int exit)
    {
        var list = new List<string> { enter + ":enter:" + other };
        for (int s = enter + 1; s < exit; s++) list.Add(s + ":stay:" + other);
        list.Add(exit + ":exit:" + other);
        return list;
    }

    [Fact]
    public void BodyMovingThroughTriggerGetsEnterStaysExitOnBothSidesAndOnItsBodyObject()
    {
        var g = NewGame();
        var gate = Box(g, "gate", Vector3.Zero, trigger: true);
        var gateLog = gate.GameObject.AddComponent(new ContactLog());

        // The body sits on the parent; the collider is a child, so both objects hear the contact.
        var car = new GameObject(g, "car");
        car.Transform.Position = new Vector3(0, 0, -3.1f);
        var rb = car.AddComponent(new Rigidbody { Velocity = new Vector3(0, 0, 10) });
        var carBox = Box(g, "carBody", Vector3.Zero, parent: car.Transform);
        // The child is put exactly on the car, so the collider's path is the body's path.
        carBox.Transform.LocalPosition = Vector3.Zero;
        var carLog = car.AddComponent(new ContactLog());
        var partLog = carBox.GameObject.AddComponent(new ContactLog());

        for (int i = 0; i < 30; i++) g.Frame(0.02f);   // one physics step per frame, 0.2 units each

        // Boxes of size 1 overlap while |z| ≤ 1: z = −3.1 + 0.2 k reaches −0.9 at step 11 and 1.1 at step 21.
        Assert.Equal(Expected("carBody", 11, 21), gateLog.Lines);
        // Both logs on the car's side name the gate, while the gate's log names "carBody": a
        // listener is given the other collider, not the body that carries it.
        Assert.Equal(Expected("gate", 11, 21), partLog.Lines);
        Assert.Equal(Expected("gate", 11, 21), carLog.Lines);
        Assert.Same(rb, carBox.AttachedRigidbody);
        // The pair is forgotten after its exit; a count above zero would mean that it is still
        // tracked.
        Assert.Equal(0, g.Physics.ContactCount);
    }

    [Theory]
    // trigger side has a body?, other side has a body?, other side is a trigger?, contact expected
    [InlineData(false, false, false, false)]   // no body anywhere: nothing
    [InlineData(true, false, false, true)]
    [InlineData(false, true, false, true)]
    [InlineData(false, true, true, true)]      // two triggers, one with a body
    public void PairNeedsATriggerAndABody(bool triggerBody, bool otherBody, bool otherTrigger, bool contact)
    {
        var g = NewGame();
        var t = Box(g, "t", Vector3.Zero, trigger: true, body: triggerBody);
        var log = t.GameObject.AddComponent(new ContactLog());
        Box(g, "o", new Vector3(0.5f, 0, 0), trigger: otherTrigger, body: otherBody);
        g.Frame(0.02f);
        // The boxes overlap from the start, so an allowed pair reports its enter in the very first
        // step.
        Assert.Equal(contact ? new[] { "1:enter:o" } : Array.Empty<string>(), log.Lines);
    }

    [Fact]
    public void SolidBodiesTouchingReportNothing()
    {
        var g = NewGame();
        var a = Box(g, "a", Vector3.Zero, body: true);
        var log = a.GameObject.AddComponent(new ContactLog());
        Box(g, "b", new Vector3(0.5f, 0, 0), body: true);
        g.Frame(0.02f);
        // The two overlap and both have bodies, but neither is a trigger.
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TriggerMovedOverStaticColliderNeedsABodyToReport(bool kinematicBody)
    {
        var g = NewGame();
        var sweep = Box(g, "sweep", new Vector3(0, 0, -3), trigger: true);
        // The large velocity is there to be ignored: if a kinematic body followed it, the position
        // checked after the loop would be far off.
        if (kinematicBody) sweep.GameObject.AddComponent(new Rigidbody { IsKinematic = true, Velocity = new Vector3(0, 0, 99) });
        var log = sweep.GameObject.AddComponent(new ContactLog());
        Box(g, "wall", Vector3.Zero);
        for (int i = 0; i < 60; i++)
        {
            sweep.Transform.Position += new Vector3(0, 0, 0.1f);   // moved by its transform only
            g.Frame(0.02f);
        }
        Assert.Equal(-3f + 6f, sweep.Transform.Position.Z, 3);   // a kinematic body ignores its velocity
        if (!kinematicBody) { Assert.Empty(log.Lines); return; }
        // Only the endings are compared, because adding 0.1f again and again leaves the exact step
        // at which the faces first touch to rounding.
        Assert.EndsWith(":enter:wall", log.Lines[0]);
        Assert.EndsWith(":exit:wall", log.Lines[^1]);
        Assert.All(log.Lines.Skip(1).SkipLast(1), l => Assert.EndsWith(":stay:wall", l));
    }

    public enum Leave { DisableCollider, DeactivateObject, DestroyObject, DestroyCollider }

    /// <summary>
    /// Two steps run before the change. Disabling or deactivating shows in step 3 as the exit; a
    /// destroyed collider still takes part in step 3, with one more stay, and exits in step 4.
    /// </summary>
    [Theory]
    [InlineData(Leave.DisableCollider, 3)]
    [InlineData(Leave.DeactivateObject, 3)]
    [InlineData(Leave.DestroyObject, 4)]     // destroying waits for the end of the frame
    [InlineData(Leave.DestroyCollider, 4)]
    public void LeavingWhileInsideSendsExitOnce(Leave how, int exitStep)
    {
        var g = NewGame();
        var zone = Box(g, "zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.GameObject.AddComponent(new ContactLog());
        var car = Box(g, "car", Vector3.Zero, body: true);
        var carLog = car.GameObject.AddComponent(new ContactLog());
        g.Frame(0.02f);
        g.Frame(0.02f);
        Assert.Equal(new[] { "1:enter:car", "2:stay:car" }, zoneLog.Lines);

        switch (how)
        {
            case Leave.DisableCollider: car.Enabled = false; break;
            case Leave.DeactivateObject: car.GameObject.SetActive(false); break;
            case Leave.DestroyObject: g.Destroy(car.GameObject); break;
            case Leave.DestroyCollider: g.Destroy(car); break;
        }
        for (int i = 0; i < 3; i++) g.Frame(0.02f);

        var expected = new List<string> { "1:enter:car", "2:stay:car" };
        if (exitStep == 4) expected.Add("3:stay:car");
        expected.Add(exitStep + ":exit:car");
        Assert.Equal(expected, zoneLog.Lines);
        // The car's own object hears the exit only while it is still there and active.
        bool carHears = how is Leave.DisableCollider or Leave.DestroyCollider;
        // An object that is gone or inactive gets no exit, so its last line is the stay of the
        // step before: 2:stay:zone after deactivating, 3:stay:zone after destroying the object.
        // Destroying only the collider leaves the object there to hear 4:exit:zone.
        Assert.Equal(carHears ? exitStep + ":exit:zone" : (exitStep - 1) + ":stay:zone", carLog.Lines[^1]);
        Assert.Equal(0, g.Physics.ContactCount);
    }

    /// <summary>
    /// Ways to take a collider out of play and bring it back; the last one also toggles the object
    /// while it is still being built.
    /// </summary>
    public enum Park { DeactivateObject, DeactivateParent, DisableCollider, ToggledWhileBuilding }

    [Theory]
    [InlineData(Park.DeactivateObject)]
    [InlineData(Park.DeactivateParent)]
    [InlineData(Park.DisableCollider)]
    [InlineData(Park.ToggledWhileBuilding)]
    public void ParkedColliderTakesPartAgainInItsRegistrationOrder(Park how)
    {
        var g = NewGame();
        var holder = new GameObject(g, "holder");
        // Registered before "late", as a pooled object is, and parked before the first step.
        var pooled = how == Park.ToggledWhileBuilding
            ? g.Construct(() =>
            {
                // The object is switched off, on and off again before Construct returns, so it
                // ends up parked, and must still have its place ahead of "late".
                var b = Box(g, "pooled", Vector3.Zero, trigger: true, parent: holder.Transform);
                b.GameObject.SetActive(false);
                b.GameObject.SetActive(true);
                b.GameObject.SetActive(false);
                return b;
            })
            : Box(g, "pooled", Vector3.Zero, trigger: true, parent: holder.Transform);
        Box(g, "late", Vector3.Zero, trigger: true);
        var car = Box(g, "car", Vector3.Zero, body: true);
        var log = car.GameObject.AddComponent(new ContactLog());
        // Parks or brings back the collider by the means under test; the default arm covers both
        // cases that switch the object itself.
        void Set(bool on)
        {
            switch (how)
            {
                case Park.DeactivateParent: holder.SetActive(on); break;
                case Park.DisableCollider: pooled.Enabled = on; break;
                default: pooled.GameObject.SetActive(on); break;
            }
        }
        // The object toggled while building is parked already.
        if (how != Park.ToggledWhileBuilding) Set(false);
        g.Frame(0.02f);
        g.Frame(0.02f);
        Set(true);
        g.Frame(0.02f);
        Set(false);
        g.Frame(0.02f);
        // In step 3 "pooled" is reported before "late" although it joined two steps later: the
        // order of registration decides, not the order of activation.
        Assert.Equal(new[] { "1:enter:late", "2:stay:late", "3:enter:pooled", "3:stay:late", "4:exit:pooled", "4:stay:late" }, log.Lines);
    }

    [Fact]
    public void CollidersOfOneBodyNeverPairAndReenteringAfterEnableStartsOver()
    {
        var g = NewGame();
        var car = Box(g, "car", Vector3.Zero, body: true);
        // As a child of the car the sensor belongs to the car's body, so the two overlap without
        // forming a pair.
        var sensor = Box(g, "sensor", Vector3.Zero, trigger: true, parent: car.Transform);
        var log = sensor.GameObject.AddComponent(new ContactLog());
        var zone = Box(g, "zone", Vector3.Zero, trigger: true);
        g.Frame(0.02f);
        Assert.Equal(new[] { "1:enter:zone" }, log.Lines);   // never the car's own collider

        // One step without the zone is enough to end the contact, so the zone's return counts as a
        // new enter, not as a stay.
        zone.Enabled = false;
        g.Frame(0.02f);
        zone.Enabled = true;
        g.Frame(0.02f);
        Assert.Equal(new[] { "1:enter:zone", "2:exit:zone", "3:enter:zone" }, log.Lines);
    }

    [Fact]
    public void RotatedTriggerUsesItsOrientedBox()
    {
        var g = NewGame();
        // A long thin bar turned 45°: its world box covers (1.2, 0, 1.2) but the bar itself does not.
        var bar = Box(g, "bar", Vector3.Zero, new Vector3(4, 1, 0.2f), trigger: true);
        bar.Transform.Rotation = Euler.ToQuaternion(0, 45, 0);
        var log = bar.GameObject.AddComponent(new ContactLog());
        var probe = Box(g, "probe", new Vector3(1.2f, 0, 1.2f), new Vector3(0.2f, 0.2f, 0.2f), body: true);
        g.Frame(0.02f);
        // Makes sure the case means something: the bar's world box reaches (2 + 0.1) × 0.7071 ≈
        // 1.485 along x and z, so a test of world boxes alone would report a contact at 1.2.
        Assert.True(bar.Bounds.Contains(probe.Transform.Position));
        Assert.Empty(log.Lines);

        // The point is 1.2 × √2 ≈ 1.70 from the centre, within the bar's half length of 2.
        probe.Transform.Position = new Vector3(1.2f, 0, -1.2f);   // on the bar's long axis
        g.Frame(0.02f);
        Assert.Equal(new[] { "2:enter:probe" }, log.Lines);
    }

    [Fact]
    public void JumpingFromOneTriggerToAnotherLeavesBeforeItEnters()
    {
        var g = NewGame();
        Box(g, "b", new Vector3(10, 0, 0), trigger: true);   // registered first, so its pair is tested first
        Box(g, "a", Vector3.Zero, trigger: true);
        var car = Box(g, "car", Vector3.Zero, body: true);
        var log = car.GameObject.AddComponent(new ContactLog());
        g.Frame(0.02f);
        car.Transform.Position = new Vector3(10, 0, 0);
        g.Frame(0.02f);
        // In step 2 the pair with "b" is tested before the one with "a", yet the exit is sent
        // first, so a listener is told it has left the old trigger before it hears of the new one.
        Assert.Equal(new[] { "1:enter:a", "2:exit:a", "2:enter:b" }, log.Lines);
    }

    [Fact]
    public void ExceptionInACallbackIsLoggedAndOthersStillHear()
    {
        var g = NewGame();
        var zone = Box(g, "zone", Vector3.Zero, trigger: true);
        // Added before the log, so the exception comes first and the log's line shows that the
        // remaining listeners are still called.
        zone.GameObject.AddComponent(new Throwing());
        var log = zone.GameObject.AddComponent(new ContactLog());
        Box(g, "car", Vector3.Zero, body: true);
        g.Frame(0.02f);
        Assert.Equal(new[] { "1:enter:car" }, log.Lines);
        Assert.True(g.Log.Contains("boom"));
    }

    [Fact]
    public void ContactsComeInRegistrationOrderWhereverTheCollidersLieAlongTheRoad()
    {
        var g = NewGame();
        // Registered from the far end back, so their order along z is the reverse of their order here.
        foreach (var (name, z) in new[] { ("t30", 30f), ("t20", 20f), ("t10", 10f), ("t0", 0f) })
            Box(g, name, new Vector3(0, 0, z), trigger: true);
        // Centred at 15 with a length of 31, the car spans z from -0.5 to 30.5 and overlaps all
        // four triggers at once.
        var car = Box(g, "car", new Vector3(0, 0, 15), new Vector3(1, 1, 31), body: true);
        var carLog = car.GameObject.AddComponent(new ContactLog());
        // A body far from everything else, which must not be paired with the triggers near the
        // start.
        var far = Box(g, "far", new Vector3(0, 0, 500), body: true);
        var farLog = far.GameObject.AddComponent(new ContactLog());
        // Two overlapping triggers, one with a body: reported once, from the first one's side.
        var u = Box(g, "u", new Vector3(0, 0, -40), trigger: true);
        var uLog = u.GameObject.AddComponent(new ContactLog());
        var v = Box(g, "v", new Vector3(0, 0, -40.5f), trigger: true, body: true);
        var vLog = v.GameObject.AddComponent(new ContactLog());
        g.Frame(0.02f);
        Assert.Equal(new[] { "1:enter:t30", "1:enter:t20", "1:enter:t10", "1:enter:t0" }, carLog.Lines);
        Assert.Empty(farLog.Lines);
        Assert.Equal(new[] { "1:enter:v" }, uLog.Lines);
        Assert.Equal(new[] { "1:enter:u" }, vLog.Lines);
        // Four contacts of the car and one for "u" and "v"; the pair of triggers counts once
        // although both sides hear it.
        Assert.Equal(5, g.Physics.ContactCount);
    }

    /// <summary>
    /// Two edges of 1 meet when the centres are exactly 1 apart, and that still counts as contact;
    /// 1.001 does not.
    /// </summary>
    [Theory]
    // Boxes of size 1 touching face to face along each axis, and just apart.
    [InlineData(0f, 0f, 1f, true)]
    [InlineData(0f, 0f, 1.001f, false)]
    [InlineData(1f, 0f, 0f, true)]
    [InlineData(0f, 1.001f, 0f, false)]
    [InlineData(1000.5f, 0f, 1000.5f, false)]
    public void TouchingBoxesMeetAndSeparatedOnesDoNot(float x, float y, float z, bool contact)
    {
        var g = NewGame();
        var t = Box(g, "t", Vector3.Zero, trigger: true);
        var log = t.GameObject.AddComponent(new ContactLog());
        Box(g, "o", new Vector3(x, y, z), body: true);
        g.Frame(0.02f);
        Assert.Equal(contact ? new[] { "1:enter:o" } : Array.Empty<string>(), log.Lines);
    }

    /// <summary>
    /// Fails on purpose in its enter callback, with a message the test can look for in the game's
    /// log.
    /// </summary>
    sealed class Throwing : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Overrides no stay callback, so a game whose only listener is this one has nobody to send
    /// stays to.
    /// </summary>
    sealed class EnterExitLog : Behaviour
    {
        public readonly List<string> Lines = new();
        protected internal override void OnTriggerEnter(Collider other) => Lines.Add(Game.Physics.StepCount + ":enter:" + other.Name);
        protected internal override void OnTriggerExit(Collider other) => Lines.Add(Game.Physics.StepCount + ":exit:" + other.Name);
    }

    [Fact]
    public void StayListenerAddedDuringAContactHearsTheRestOfIt()
    {
        // Until the full log arrives nobody listens to stays: those steps pass unheard, the later ones are heard.
        var g = NewGame();
        var gate = Box(g, "gate", Vector3.Zero, trigger: true);
        var early = gate.GameObject.AddComponent(new EnterExitLog());
        var car = Box(g, "car", new Vector3(0, 0, -3.1f), body: true);
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 10);
        // The enter comes in step 11, so after 15 steps the contact is well under way when the
        // second listener is added.
        for (int i = 0; i < 15; i++) g.Frame(0.02f);
        var late = car.GameObject.AddComponent(new ContactLog());
        for (int i = 0; i < 15; i++) g.Frame(0.02f);

        Assert.Equal(new[] { "11:enter:car", "21:exit:car" }, early.Lines);
        // Steps 16 to 20 are the stays left before the exit in step 21; the late listener gets no
        // enter for the contact it joined.
        var stays = Enumerable.Range(16, 5).Select(s => s + ":stay:gate").ToList();
        stays.Add("21:exit:gate");
        Assert.Equal(stays, late.Lines);
    }

    [Fact]
    public void StayListenerOnTheBodyObjectOfAChildColliderIsHeard()
    {
        var g = NewGame();
        Box(g, "gate", Vector3.Zero, trigger: true);
        var car = new GameObject(g, "car");
        car.Transform.Position = new Vector3(0, 0, -3.1f);
        car.AddComponent(new Rigidbody { Velocity = new Vector3(0, 0, 10) });
        Box(g, "part", Vector3.Zero, parent: car.Transform).Transform.LocalPosition = Vector3.Zero;
        // The only listener sits on the body's object and not on the collider's own, so stays
        // reach it only if listeners are looked for there too.
        var log = car.AddComponent(new ContactLog());
        for (int i = 0; i < 30; i++) g.Frame(0.02f);
        Assert.Equal(Expected("gate", 11, 21), log.Lines);
    }
}
