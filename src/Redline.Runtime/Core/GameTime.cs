namespace Redline.Runtime;

/// <summary>Frame and physics time of one game.</summary>
public sealed class GameTime
{
    /// <summary>Physics step length in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Most game time one frame may advance (the rest is dropped).</summary>
    public float MaximumDeltaTime { get; set; } = 0.3333333f;
    public float TimeScale { get => timeScale; set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value; }

    /// <summary>Scaled seconds of this frame (the physics step length inside a physics step).</summary>
    public float DeltaTime => inFixedStep ? FixedDeltaTime : deltaTime;
    public float UnscaledDeltaTime { get; private set; }
    public float Time => (float)time;
    public double TimeAsDouble => time;
    public float UnscaledTime => (float)unscaledTime;
    public double UnscaledTimeAsDouble => unscaledTime;
    /// <summary>Real seconds since the game started, from the injected clock.</summary>
    public float RealtimeSinceStartup => (float)clock.RealtimeSinceStartup;
    public int FrameCount { get; internal set; }
    public bool InFixedStep => inFixedStep;
    public float FixedTime => (float)fixedTime;

    float timeScale = 1f, deltaTime;
    double time, unscaledTime, fixedTime, accumulator;
    bool inFixedStep;
    readonly IClock clock;

    internal GameTime(IClock clock) { this.clock = clock; }

    internal void BeginFrame(float unscaledDelta, bool frozen = false)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        UnscaledDeltaTime = unscaledDelta;
        unscaledTime += unscaledDelta;
        deltaTime = frozen ? 0f : MathF.Min(unscaledDelta, MaximumDeltaTime) * timeScale;
        time += deltaTime;
        accumulator += deltaTime;
    }

    /// <summary>True while another physics step is due; advances the fixed clock.</summary>
    internal bool NextFixedStep()
    {
        // A tiny tolerance keeps 0.02-second frames at exactly one step each despite float error.
        if (accumulator + 1e-7 < FixedDeltaTime) return false;
        accumulator -= FixedDeltaTime;
        fixedTime += FixedDeltaTime;
        return true;
    }

    internal void SetFixed(bool value) => inFixedStep = value;
}
