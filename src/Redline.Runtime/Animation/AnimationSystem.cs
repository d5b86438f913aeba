namespace Redline.Runtime;

/// <summary>Advances the game's animators, then its particle systems, once per frame after the routines.</summary>
public sealed class AnimationSystem
{
    readonly Game game;
    readonly SlotList<Animator> animators = new();
    readonly SlotList<ParticleSystem> particles = new();

    internal AnimationSystem(Game game) { this.game = game; }

    /// <summary>Enabled animators on active objects.</summary>
    public int AnimatorCount => animators.Live;
    public int ParticleSystemCount => particles.Live;
    /// <summary>Places held for particle systems, the holes of removed ones included.</summary>
    internal int ParticleSlots => particles.Count;

    /// <summary>
    /// Particles are only looks: a host without a screen switches their simulation off. Play and Stop still
    /// set their state.
    /// </summary>
    public bool SimulateParticles { get; set; } = true;

    internal void Register(Animator a) => animators.Add(a);
    internal void Unregister(Animator a) => animators.Remove(a);
    internal void Register(ParticleSystem p) => particles.Add(p);
    internal void Unregister(ParticleSystem p) => particles.Remove(p);

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        // Items added during the walk start next frame.
        animators.BeginIteration();
        try
        {
            int n = animators.Count;
            for (int i = 0; i < n; i++)
            {
                var a = animators[i];
                if (a == null) continue;
                try { a.Advance(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : deltaTime); }
                catch (Exception e) { game.Log.Exception(e); }
            }
        }
        finally { animators.EndIteration(); }

        if (!SimulateParticles) return;
        particles.BeginIteration();
        try
        {
            int n = particles.Count;
            for (int i = 0; i < n; i++)
            {
                var p = particles[i];
                if (p == null || p.Destroyed || !p.GameObject.ActiveInHierarchy) continue;
                try { p.Simulate(p.UseUnscaledTime ? unscaledDeltaTime : deltaTime); }
                catch (Exception e) { game.Log.Exception(e); }
            }
        }
        finally { particles.EndIteration(); }
    }
}
