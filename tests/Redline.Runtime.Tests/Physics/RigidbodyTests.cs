/*
 * Checks how a Rigidbody moves its object in physics steps: by velocity, gravity, spin and
 * MovePosition, and not at all when inactive. Frame feeds time to an accumulator that releases
 * steps of 0.02 s, so a frame of that length runs one step and the expected positions are sums
 * over steps.
 */
using System.Numerics;
using static Redline.Runtime.Tests.Support.SceneFixture;

namespace Redline.Runtime.Tests.Physics;

public class RigidbodyTests
{
    [Theory]
    // 10 frames of 0.02 s: ten physics steps
    [InlineData(false, false, 0f, 0f, 1f)]        // velocity (0, 0, 5) for 0.2 s
    [InlineData(false, true, 0f, -0.2158f, 1f)]   // gravity, velocity first: Σ 9.81 × 0.02 k × 0.02 for k = 1..10
    [InlineData(true, true, 0f, 0f, 0f)]          // kinematic: neither velocity nor gravity
    public void StepIntegratesVelocityAndGravity(bool kinematic, bool gravity, float x, float y, float z)
    {
        var g = NewGame();
        var go = new GameObject(g, "b");
        // Gravity raises the velocity before the position moves, so step k falls 9.81 × 0.02 k ×
        // 0.02 and the factors 1 to 10 add up to 55: 0.2158. Moving first would add up to only 45,
        // or 0.1766, and fail.
        var rb = go.AddComponent(new Rigidbody { Velocity = new Vector3(0, 0, 5), IsKinematic = kinematic, UseGravity = gravity });
        for (int i = 0; i < 10; i++) g.Frame(0.02f);
        Assert.Equal(x, rb.Position.X, 4);
        Assert.Equal(y, rb.Position.Y, 4);
        Assert.Equal(z, rb.Position.Z, 4);
    }

    [Fact]
    public void AngularVelocityTurnsInDegreesPerSecondAboutWorldAxes()
    {
        var g = NewGame();
        var rb = new GameObject(g, "spin").AddComponent(new Rigidbody { AngularVelocity = new Vector3(0, 90, 0) });
        for (int i = 0; i < 50; i++) g.Frame(0.02f);   // one second
        var f = rb.Transform.Forward;
        Assert.Equal(1f, f.X, 3);                        // +z turned a quarter towards +x
        Assert.Equal(0f, f.Z, 3);
    }

    [Fact]
    public void MovePositionLandsAtTheNextStepAndInactiveBodiesStandStill()
    {
        var g = NewGame();
        var rb = new GameObject(g, "k").AddComponent(new Rigidbody { IsKinematic = true });
        // The move is only noted here; the position changes when the next step runs.
        rb.MovePosition(new Vector3(1, 2, 3));
        Assert.Equal(Vector3.Zero, rb.Position);
        g.Frame(0.02f);
        Assert.Equal(new Vector3(1, 2, 3), rb.Position);

        var idle = new GameObject(g, "idle").AddComponent(new Rigidbody { Velocity = Vector3.One });
        // Switched off before any step has run, so the position must stay exactly at its start.
        idle.GameObject.SetActive(false);
        g.Frame(0.02f);
        Assert.Equal(Vector3.Zero, idle.Position);
    }

    [Fact]
    public void PhysicsStepsFollowTheAccumulator()
    {
        var g = NewGame();
        var rb = new GameObject(g, "b").AddComponent(new Rigidbody { Velocity = new Vector3(0, 0, 1) });
        // 0.01 s is less than a step, so nothing runs, but the time is kept and counts towards the
        // next frame.
        g.Frame(0.01f);
        Assert.Equal(0, g.Physics.StepCount);
        g.Frame(0.05f);                                  // 0.06 s so far: three steps
        Assert.Equal(3, g.Physics.StepCount);
        Assert.Equal(0.06f, rb.Position.Z, 5);
    }
}
