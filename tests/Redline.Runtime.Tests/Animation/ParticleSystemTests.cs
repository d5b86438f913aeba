/*
 * Drives ParticleSystem components through a Game by stepping frames of chosen length and reading
 * back counts, positions, sizes and colours. Several tests build their system with Burst, then
 * play it and step, because particles appear during a frame and not inside Play. g.Frame advances
 * one step, while g.Run covers a span of time cut into steps. Each test makes its own Game, so no
 * state passes between them. The last test looks at the bookkeeping in g.Animation as systems are
 * added and destroyed.
 */
using System.Numerics;
using static Redline.Runtime.Tests.Support.SceneFixture;

namespace Redline.Runtime.Tests.Animation;

public class ParticleSystemTests
{
    // A one-second, non-looping burst of ten half-second particles.
    static ParticleSystem Burst(Game g, string name = "fx", Transform? parent = null)
    {
        // PlayOnAwake is left alone, so the system stays idle until Play is called. Tests may
        // still change settings on the returned component before playing it.
        var go = new GameObject(g, name, parent: parent);
        return go.AddComponent(new ParticleSystem { Duration = 1f, BurstCount = 10, StartLifetime = 0.5f, StartSpeed = 1f });
    }

    [Fact]
    public void BurstLivesOutAndTheSystemStopsPlayingWhenItsCycleAndParticlesAreDone()
    {
        var g = NewGame();
        var fx = Burst(g);
        g.Frame(0.1f);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.ParticleCount);

        fx.Play();
        Assert.True(fx.IsPlaying);
        g.Frame(0.1f);
        Assert.Equal(10, fx.ParticleCount);
        // Five more steps bring the particles to the end of their 0.5 s life, about halfway
        // through the system's 1 s cycle.
        g.Run(0.5f, 0.1f);
        Assert.Equal(0, fx.ParticleCount);     // dead, but the cycle still runs
        Assert.True(fx.IsPlaying);
        g.Run(0.5f, 0.1f);
        Assert.False(fx.IsPlaying);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void PlayWhileEmittingCarriesOnAndPlayAfterStopBurstsAgain()
    {
        var g = NewGame();
        var fx = Burst(g);
        // A 5 s lifetime outlasts the test, so the count changes through bursts and the final
        // clear, not through ageing.
        fx.StartLifetime = 5f;
        fx.Play();
        g.Frame(0.1f);
        fx.Play();                                 // still in its cycle: no second burst
        g.Frame(0.1f);
        Assert.Equal(10, fx.ParticleCount);

        fx.Stop();
        Assert.False(fx.IsPlaying);
        g.Frame(0.1f);
        Assert.Equal(10, fx.ParticleCount);        // stopping lets the living particles play out
        // Stop ended the cycle, so this Play begins a new one: 10 survivors plus a burst of 10
        // make 20.
        fx.Play();
        g.Frame(0.1f);
        Assert.Equal(20, fx.ParticleCount);

        // Clearing takes effect at once, with no frame needed before the count reads 0.
        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(2f, 100)]     // simulation speed doubles the time that passes
    [InlineData(0f, 0)]
    public void RateEmitsOverTimeScaledBySimulationSpeedAndLoops(float simulationSpeed, int expected)
    {
        var g = NewGame();
        // The long lifetime and high capacity keep deaths and the cap out of the count, which is
        // then rate × time × speed, for example 50 × 1 s × 2 = 100.
        var fx = new GameObject(g, "smoke").AddComponent(new ParticleSystem
        {
            Loop = true, Duration = 0.25f, EmissionRate = 50f, StartLifetime = 100f, MaxParticles = 500, SimulationSpeed = simulationSpeed,
        });
        fx.Play();
        // One second spans four cycles of 0.25 s at normal speed; without looping, emission would
        // end at about 12 particles.
        g.Run(1f, 1f / 60f);
        // One particle short is allowed, as the summed 1/60 s steps can end just under a whole
        // particle.
        Assert.InRange(fx.ParticleCount, expected - 1, expected);
        Assert.True(fx.IsEmitting);      // a looping system keeps emitting; at speed 0 it is frozen, not stopped
    }

    [Fact]
    public void CapacityCapsTheParticlesAndDeactivationClears()
    {
        var g = NewGame();
        var fx = Burst(g);
        fx.MaxParticles = 4;
        fx.Play();
        g.Frame(0.1f);
        Assert.Equal(4, fx.ParticleCount);
        Assert.Equal(4, fx.Positions.Length);

        // Deactivation drops the living particles straight away, unlike a plain Stop, which lets
        // them play out.
        fx.GameObject.SetActive(false);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    public void WorldParticlesStayWhereTheyWereBornLocalOnesFollow(ParticleSimulationSpace space, float expectedX)
    {
        var g = NewGame();
        var fx = new GameObject(g, "fx").AddComponent(new ParticleSystem
        {
            Shape = ParticleShape.Point, StartSpeed = 0f, StartLifetime = 10f, SimulationSpace = space, BurstCount = 3,
        });
        fx.Play();
        // The particles must be born before the emitter moves; born afterwards, they would be at x
        // = 5 in both spaces.
        g.Frame(0.1f);
        fx.Transform.Position = new Vector3(5, 0, 0);
        g.Frame(0.1f);
        for (int i = 0; i < fx.ParticleCount; i++) Assert.Equal(expectedX, fx.GetWorldPosition(i).X, 4);
    }

    [Fact]
    public void ColourSizeAndGravityFollowEachParticlesAge()
    {
        var g = NewGame();
        var fx = new GameObject(g, "fx").AddComponent(new ParticleSystem
        {
            Shape = ParticleShape.Point, StartSpeed = 0f, StartLifetime = 1f, BurstCount = 1, StartSize = 2f, EndSizeScale = 0f,
            StartColor = new Color(1, 0, 0, 1), EndColor = new Color(0, 0, 1, 0), Gravity = new Vector3(0, -10, 0),
        });
        fx.Play();
        g.Frame(0.1f);                      // born (age 0)
        g.Run(0.5f, 0.1f);                  // five steps of 0.1 s: age 0.5
        // Halfway through its life the particle is halfway from size 2 to 2 × 0, and halfway from
        // opaque red to fully transparent blue.
        Assert.Equal(1f, fx.Sizes[0], 4);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), fx.Colors[0]);
        // Each step changes the velocity first and then moves by it, so y = -0.1 × 15 = -1.5.
        // Moving first would give -0.1 × 10 = -1.
        Assert.Equal(-10f * 0.1f * 0.1f * (1 + 2 + 3 + 4 + 5), fx.Positions[0].Y, 4);
    }

    [Fact]
    public void SameSeedGivesTheSameParticles()
    {
        // Builds a whole new game per call, so the seed is the one input that differs between
        // runs.
        Vector3[] Run(int seed)
        {
            var g = NewGame(seed);
            var fx = Burst(g);
            fx.Shape = ParticleShape.Cone;
            fx.Play();
            g.Run(0.2f, 0.05f);
            return fx.Positions.ToArray();
        }
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void PlayOnTheParentPlaysChildSystemsUnlessToldNot()
    {
        var g = NewGame();
        var parent = Burst(g, "parent");
        var child = Burst(g, "child", parent.Transform);
        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        // The parent is already playing here, so the call has to reach the child even though the
        // parent itself has nothing to start.
        parent.Play();
        Assert.True(child.IsPlaying);
        parent.Stop();
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsOnTheFirstFrameAndAgainOnReactivation()
    {
        var g = NewGame();
        var fx = Burst(g);
        // Set after AddComponent has returned, so the start has to come from the first frame and
        // not from adding the component.
        fx.PlayOnAwake = true;
        g.Frame(0.1f);
        Assert.True(fx.IsPlaying);
        fx.GameObject.SetActive(false);
        Assert.False(fx.IsPlaying);
        fx.GameObject.SetActive(true);
        Assert.True(fx.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a host without a screen never walks its particle systems
    public void SystemsThatComeAndGoLeaveNoPlacesBehindAndTheKeptOnesStillPlay(bool simulate)
    {
        var g = NewGame();
        g.Animation.SimulateParticles = simulate;
        var first = Burst(g, "first");
        for (int i = 0; i < 2000; i++)
        {
            var fx = Burst(g, "spark" + i);
            g.Frame(0.1f);
            // Even rounds destroy the whole object, odd rounds just the component; both ways must
            // give the place back.
            g.Destroy(i % 2 == 0 ? fx.GameObject : fx);
            g.Frame(0.1f);
        }
        var last = Burst(g, "last");
        g.Frame(0.1f);
        Assert.Equal(2, g.Animation.ParticleSystemCount);
        // The upper bound leaves slack for places not yet reclaimed, yet is far below the 2002
        // systems made.
        Assert.InRange(g.Animation.ParticleSlots, 2, 40);

        // Switched on in both cases, so systems added while simulation was off must emit as well.
        g.Animation.SimulateParticles = true;
        first.Play();
        last.Play();
        g.Frame(0.1f);
        Assert.Equal(10, first.ParticleCount);
        Assert.Equal(10, last.ParticleCount);
    }
}
