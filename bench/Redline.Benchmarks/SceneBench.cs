/*
 * Measures frames of a scene filled with 1,000 moving boxes and four trigger gates, first bare and
 * then with animators, particles, sound and ray casts. Build makes both variants from the same
 * seeds, so the cars start alike and the difference between the figures is the cost of the extras.
 * Mover keeps the cars circulating through the gates, whose Gate behaviours count the trigger
 * callbacks. Run times each game with Measure.PerCall, then lets ReportAllocations step the same
 * game further for a count of bytes per frame.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline.Benchmarks;

/// <summary>
/// Frame cost of a busy scene: 1,000 moving bodies with box colliders and behaviours that run every frame
/// and every physics step, driving through a few trigger volumes; then the same with animators, particle
/// effects, sounds and ray casts on top.
/// </summary>
public sealed class SceneBench : IBenchmark
{
    public string Name => "scene";

    sealed class Mover : Behaviour
    {
        public Rigidbody Body = null!;
        public float Speed;
        public int Ticks;
        protected override void Update() => Ticks++;
        protected override void FixedUpdate()
        {
            // The velocity is set again at each physics step, so the car keeps its speed whatever
            // the last step did to it.
            Body.Velocity = new Vector3(0, 0, Speed);
            // Lap the lane so that every car keeps entering and leaving the triggers.
            if (Body.Position.Z > 60f) Body.MovePosition(Body.Position with { Z = -60f });
        }
    }

    sealed class Gate : Behaviour
    {
        public int Entered, Stays, Left;
        protected override void OnTriggerEnter(Collider other) => Entered++;
        protected override void OnTriggerStay(Collider other) => Stays++;
        protected override void OnTriggerExit(Collider other) => Left++;
    }

    sealed class Noisy : Behaviour
    {
        public AudioSource Source = null!;
        public AudioClip Clip = null!;
        public Camera Camera = null!;
        public int Hits;
        protected override void Update()
        {
            Source.PlayOneShot(Clip, 0.5f);
            // Ten rays cross the screen at x 100, 190 and so on up to 910, all at y 960.
            for (int i = 0; i < 10; i++)
            {
                var ray = Camera.ScreenPointToRay(new Vector2(100 + i * 90, 960));
                if (Game.Physics.Raycast(ray, out _, 500f, ~0, hitTriggers: false)) Hits++;
            }
            // The one-shot above is requested each frame, so the queue has to be emptied here or
            // its requests would pile up.
            while (Game.Audio.TryDequeue(out _)) { }   // stands in for the host
        }
    }

    static Game Build(bool extras)
    {
        var g = new Game(new GameOptions { Seed = 42, Clock = new ManualClock() });
        // The seed is fixed, so both games get the same start positions and speeds.
        var random = new Random(42);
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject(g, "car" + i);
            // Twenty columns, 2 apart, run from x -20 to 18; z is a whole number from -60 to 59.
            // Cars may start overlapping, as nothing checks for a taken place.
            go.Transform.Position = new Vector3((i % 20) * 2f - 20f, 0, random.Next(-60, 60));
            var rb = go.AddComponent(new Rigidbody());
            go.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 2) });
            go.AddComponent(new Mover { Body = rb, Speed = 5f + (float)random.NextDouble() * 20f });
        }
        for (int i = 0; i < 4; i++)
        {
            var gate = new GameObject(g, "gate" + i);
            // The gates stand at z -45, -15, 15 and 45, inside the lap from -60 to 60. Their width
            // of 44 spans all twenty columns, so a car passes them whatever its column.
            gate.Transform.Position = new Vector3(0, 0, -45f + i * 30f);
            gate.AddComponent(new BoxCollider { Size = new Vector3(44, 4, 1), IsTrigger = true });
            gate.AddComponent(new Gate());
        }
        if (!extras) return g;

        var camGo = new GameObject(g, "camera");
        camGo.Transform.Position = new Vector3(0, 10, -80);
        var cam = camGo.AddComponent(new Camera { IsMain = true });
        for (int i = 0; i < 200; i++)
        {
            // Speeds run from 1 to 40 and repeat every 40 animators, which spreads the moments at
            // which the half-second states wrap and reach their events.
            var a = new GameObject(g, "piston" + i).AddComponent(new Animator { Speed = 1f + i % 40 });
            a.AddState("Anim", 0.5f).AddEvent(0.5f, static () => { });
            a.States[0].Sampler = static (go, t) => go.Transform.LocalPosition = new Vector3(0, t, 0);
        }
        for (int i = 0; i < 50; i++)
        {
            var fx = new GameObject(g, "fx" + i).AddComponent(new ParticleSystem
            {
                Loop = true, Duration = 1f, EmissionRate = 40f, BurstCount = 10, StartLifetime = 0.8f, MaxParticles = 64,
                Gravity = new Vector3(0, -5, 0), Shape = ParticleShape.Cone,
            });
            fx.Play();
        }
        var sound = new GameObject(g, "sound");
        // The initializer runs before the outer AddComponent, so the AudioSource is on the object
        // by the time Noisy is added.
        sound.AddComponent(new Noisy { Source = sound.AddComponent(new AudioSource()), Clip = new AudioClip("stroke", 0.2f), Camera = cam });
        return g;
    }

    public void Run(TextWriter output)
    {
        var g = Build(false);
        Measure.PerCall(output, "1000 bodies + colliders + Update/FixedUpdate, 4 triggers (frame of 1/60 s)", 600, 3000, () => g.Step(1f / 60f));
        ReportAllocations(output, g);

        var h = Build(true);
        Measure.PerCall(output, "  + 200 animators, 50 particle systems, 1 one-shot and 10 ray casts per frame", 600, 3000, () => h.Step(1f / 60f));
        ReportAllocations(output, h);
    }

    // The per-call figure above also counts the harness's own timing array; this one counts frames only.
    static void ReportAllocations(TextWriter output, Game g)
    {
        const int frames = 3000;
        // Physics steps are counted separately, since a frame of 1/60 s need not contain exactly
        // one.
        int steps = g.Physics.StepCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) g.Step(1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"  frames only: {bytes / (double)frames:F2} B/frame over {frames} frames " +
                         $"({g.Physics.StepCount - steps} physics steps, {g.Physics.ContactCount} trigger pairs at the end)");
    }
}
