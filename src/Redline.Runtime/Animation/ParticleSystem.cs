using System.Numerics;

namespace Redline.Runtime;

/// <summary>A value picked uniformly between <see cref="Min"/> and <see cref="Max"/> for each particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float constant) => new(constant, constant);
    internal float Pick(GameRandom random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>A number of particles emitted at once, at a time within each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Where new particles start and which way they fly (in the system's local space).</summary>
public enum ParticleShape
{
    /// <summary>Inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, flying outwards.</summary>
    Sphere,
    /// <summary>On a disc of <see cref="ParticleSystem.ShapeRadius"/>, flying along +z and up to <see cref="ParticleSystem.ConeAngle"/> outwards.</summary>
    Cone,
    /// <summary>Inside a box of <see cref="ParticleSystem.BoxSize"/>, flying along +z.</summary>
    Box,
    /// <summary>At the origin, flying in random directions.</summary>
    Point,
}

/// <summary>Whether particles move with the system's transform (local) or stay where they were born (world).</summary>
public enum ParticleSimulationSpace { Local, World }

/// <summary>
/// Simple particle effect. Particles live in fixed arrays sized by <see cref="MaxParticles"/>, so running
/// allocates nothing; the drawer reads <see cref="Positions"/>, <see cref="Sizes"/> and <see cref="Colors"/>
/// (positions are in <see cref="SimulationSpace"/>; see <see cref="GetWorldPosition"/>). Advanced by the
/// animation system each frame; randomness comes from the game's random source.
/// </summary>
public sealed class ParticleSystem : Component, ISlotted
{
    int slot = -1;
    int ISlotted.Slot { get => slot; set => slot = value; }

    Vector3[] positions = [], velocities = [];
    float[] ages = [], lifetimes = [], startSizes = [], sizes = [];
    Color[] colors = [];
    int count, maxParticles;
    ParticleBurst[] bursts = [];

    double time;              // seconds into the current cycle
    double rateCarry;         // fractional particles owed by the rate
    bool emitting, playing, awakeHandled;
    float duration = 1f, simulationSpeed = 1f, shapeRadius = 0.5f, coneAngle = 25f, endSizeScale = 1f, drag;

    public ParticleSystem() { MaxParticles = 100; }

    // ---- settings ----

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get => duration; set => duration = value > 1e-3f && float.IsFinite(value) ? value : 1f; }
    /// <summary>Emission starts a new cycle when one ends.</summary>
    public bool Loop { get; set; }
    /// <summary>Plays when the system first runs and whenever its object becomes active again.</summary>
    public bool PlayOnAwake { get; set; }
    /// <summary>Factor on the time the system advances by (0 freezes it).</summary>
    public float SimulationSpeed { get => simulationSpeed; set => simulationSpeed = value > 0f && float.IsFinite(value) ? value : 0f; }
    /// <summary>Runs on unscaled time (not frozen by a time scale of 0).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Capacity; changing it drops the living particles.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            value = Math.Clamp(value, 1, 100_000);
            if (value == maxParticles) return;
            maxParticles = value;
            positions = new Vector3[value]; velocities = new Vector3[value];
            ages = new float[value]; lifetimes = new float[value]; startSizes = new float[value]; sizes = new float[value];
            colors = new Color[value];
            count = 0;
        }
    }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; }

    /// <summary>Bursts within each cycle (the array is copied).</summary>
    public ParticleBurst[] Bursts
    {
        get => (ParticleBurst[])bursts.Clone();
        set
        {
            bursts = value == null ? [] : (ParticleBurst[])value.Clone();
            Array.Sort(bursts, static (a, b) => a.Time.CompareTo(b.Time));
        }
    }

    /// <summary>Shortcut: one burst of this many particles at the start of each cycle.</summary>
    public int BurstCount { set => Bursts = value > 0 ? [new ParticleBurst(0f, value)] : []; }

    public FloatRange StartLifetime { get; set; } = 1f;
    public FloatRange StartSpeed { get; set; } = 2f;
    public FloatRange StartSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour at the end of a particle's life (blended linearly from <see cref="StartColor"/>).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Size at the end of life as a factor of the start size.</summary>
    public float EndSizeScale { get => endSizeScale; set => endSizeScale = value >= 0f && float.IsFinite(value) ? value : 1f; }
    /// <summary>Acceleration in world units per second², in world space.</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Velocity lost per second as a fraction.</summary>
    public float Drag { get => drag; set => drag = value > 0f && float.IsFinite(value) ? value : 0f; }

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    public float ShapeRadius { get => shapeRadius; set => shapeRadius = value >= 0f && float.IsFinite(value) ? value : 0.5f; }
    /// <summary>Spread of a cone in degrees (0 .. 90).</summary>
    public float ConeAngle { get => coneAngle; set => coneAngle = float.IsNaN(value) ? 25f : Math.Clamp(value, 0f, 90f); }
    public Vector3 BoxSize { get; set; } = Vector3.One;
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    // ---- state ----

    /// <summary>Playing: emitting, or (for a finished non-looping cycle) waiting for its particles to die. False after <see cref="Stop"/>.</summary>
    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;
    /// <summary>Emitting or with living particles.</summary>
    public bool IsAlive => emitting || count > 0;
    public int ParticleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => (float)time;

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count);
    public ReadOnlySpan<float> Sizes => sizes.AsSpan(0, count);
    public ReadOnlySpan<Color> Colors => colors.AsSpan(0, count);

    /// <summary>World position of particle <paramref name="index"/>.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = (uint)index < (uint)count ? positions[index] : Vector3.Zero;
        return SimulationSpace == ParticleSimulationSpace.World ? p : Transform.TransformPoint(p);
    }

    // ---- control ----

    /// <summary>Starts emitting. A system that is already emitting carries on; one that stopped or finished its
    /// cycle starts a new cycle (its living particles stay). Child systems follow unless told otherwise.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(static p => p.PlaySelf());
    }

    /// <summary>Stops emitting; living particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (withChildren) ForChildren(clear ? static p => p.StopSelf(true) : static p => p.StopSelf(false));
    }

    /// <summary>Removes every living particle.</summary>
    public void Clear(bool withChildren = true)
    {
        ClearSelf();
        if (withChildren) ForChildren(static p => p.ClearSelf());
    }

    /// <summary>Clears and plays from the start of a cycle.</summary>
    public void Restart()
    {
        Stop(true, true);
        Play();
    }

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n && count < maxParticles; i++) Spawn();
    }

    void PlaySelf()
    {
        awakeHandled = true;
        if (emitting) return;
        emitting = true;
        playing = true;
        time = 0;
        rateCarry = 0;
    }

    void StopSelf(bool clear)
    {
        emitting = false;
        playing = false;
        if (clear) count = 0;
    }

    void ClearSelf() => count = 0;

    void ForChildren(Action<ParticleSystem> action)
    {
        if (!IsAttached) return;
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++) ForTree(ch[i], action);
    }

    static void ForTree(Transform t, Action<ParticleSystem> action)
    {
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is ParticleSystem p && !p.Destroyed) action(p);
        var ch = t.Children;
        for (int i = 0; i < ch.Count; i++) ForTree(ch[i], action);
    }

    // ---- simulation ----

    internal void Simulate(float dt)
    {
        if (!awakeHandled)
        {
            awakeHandled = true;
            if (PlayOnAwake) PlaySelf();
        }
        float d = dt * simulationSpeed;
        if (!(d > 0f)) return;
        if (count > 0) Age(d);
        if (emitting) EmitFor(d);
        if (!emitting && count == 0) playing = false;
    }

    void Age(float d)
    {
        var g = Gravity;
        if (g != Vector3.Zero && SimulationSpace == ParticleSimulationSpace.Local) g = Transform.InverseTransformDirection(g);
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * d) : 1f;
        var end = EndColor;
        var start = StartColor;
        for (int i = 0; i < count; i++)
        {
            float age = ages[i] + d;
            if (age >= lifetimes[i])
            {
                // Swap the last living particle into this slot and look at it again.
                count--;
                if (i < count) Move(count, i);
                i--;
                continue;
            }
            ages[i] = age;
            var v = (velocities[i] + g * d) * keep;
            velocities[i] = v;
            positions[i] += v * d;
            float t = age / lifetimes[i];
            sizes[i] = startSizes[i] * (1f + (endSizeScale - 1f) * t);
            colors[i] = Color.LerpUnclamped(start, end, t);
        }
    }

    void Move(int from, int to)
    {
        positions[to] = positions[from]; velocities[to] = velocities[from];
        ages[to] = ages[from]; lifetimes[to] = lifetimes[from];
        startSizes[to] = startSizes[from]; sizes[to] = sizes[from]; colors[to] = colors[from];
    }

    void EmitFor(float d)
    {
        double t0 = time, t1 = time + d;
        int guard = 0;
        // A long step may cover several cycles of a looping system; each cycle's bursts fire once.
        while (t1 >= duration)
        {
            EmitBetween(t0, duration);
            if (!Loop) { emitting = false; time = duration; return; }
            t1 -= duration;
            t0 = 0;
            if (++guard > 1000) { t1 = 0; break; }
        }
        EmitBetween(t0, t1);
        time = t1;
    }

    // Bursts whose time lies in [from, to), and the rate's share of that span.
    void EmitBetween(double from, double to)
    {
        for (int i = 0; i < bursts.Length; i++)
        {
            var b = bursts[i];
            if (b.Time >= from && b.Time < to) Emit(b.Count);
        }
        float rate = EmissionRate;
        if (rate > 0f && float.IsFinite(rate))
        {
            rateCarry += rate * (to - from);
            int n = (int)rateCarry;
            rateCarry -= n;
            Emit(n);
        }
    }

    void Spawn()
    {
        var random = Game.Random;
        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Cone:
            {
                float a = random.Range(0f, MathF.Tau), f = MathF.Sqrt(random.Value);
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = radial * (shapeRadius * f);
                // Particles near the rim lean out the most.
                float tilt = coneAngle * Mathf.Deg2Rad * f;
                dir = radial * MathF.Sin(tilt) + Vec.Forward * MathF.Cos(tilt);
                break;
            }
            case ParticleShape.Box:
            {
                var s = BoxSize;
                pos = new Vector3(random.Range(-0.5f, 0.5f) * s.X, random.Range(-0.5f, 0.5f) * s.Y, random.Range(-0.5f, 0.5f) * s.Z);
                dir = Vec.Forward;
                break;
            }
            case ParticleShape.Point:
                pos = Vector3.Zero;
                dir = RandomDirection(random);
                break;
            default:
                dir = RandomDirection(random);
                pos = dir * (shapeRadius * MathF.Cbrt(random.Value));
                break;
        }
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            dir = Transform.TransformDirection(dir);
        }
        int i = count++;
        positions[i] = pos;
        velocities[i] = dir * StartSpeed.Pick(random);
        ages[i] = 0f;
        lifetimes[i] = MathF.Max(1e-3f, StartLifetime.Pick(random));
        startSizes[i] = sizes[i] = MathF.Max(0f, StartSize.Pick(random));
        colors[i] = StartColor;
    }

    static Vector3 RandomDirection(GameRandom random)
    {
        float z = random.Range(-1f, 1f), a = random.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    protected internal override void OnAddedToGame() => Game.Animation.Register(this);
    protected internal override void OnRemovedFromGame() => Game.Animation.Unregister(this);

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active) { StopSelf(true); return; }
        if (PlayOnAwake) PlaySelf();
    }
}
