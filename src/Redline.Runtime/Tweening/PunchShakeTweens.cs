using System.Numerics;

namespace Redline.Runtime;

/// <summary>Which local value of a transform a punch or a shake moves.</summary>
internal enum TransformChannel { LocalPosition, LocalScale, LocalRotation }

/// <summary>Shared parts of punches and shakes: segment count and reading/writing an offset.</summary>
internal abstract class OscillationTween : Tween
{
    private protected readonly Transform transform;
    private protected readonly TransformChannel channel;
    private protected readonly int segments;
    Vector3 start;
    Quaternion startRotation;

    private protected OscillationTween(Transform transform, TransformChannel channel, float duration, int vibrato) : base(duration)
    {
        this.transform = transform;
        this.channel = channel;
        segments = SegmentCount(vibrato, Duration);
    }

    /// <summary>N = max(2, ⌊vibrato × duration⌋), bounded so that absurd input stays cheap.</summary>
    internal static int SegmentCount(int vibrato, float duration)
    {
        // The small tolerance keeps 10 × 0.7 s at 7 despite float rounding.
        float n = MathF.Floor(Math.Max(0, vibrato) * duration + 1e-4f);
        return (int)Math.Clamp(n, 2f, 1000f);
    }

    private protected override void Capture()
    {
        switch (channel)
        {
            case TransformChannel.LocalPosition: start = transform.LocalPosition; break;
            case TransformChannel.LocalScale: start = transform.LocalScale; break;
            default: startRotation = transform.LocalRotation; break;
        }
        CaptureExtra();
    }

    private protected virtual void CaptureExtra() { }

    /// <summary>Shows the start value moved by <paramref name="offset"/> (Euler degrees for rotations).</summary>
    private protected void WriteOffset(Vector3 offset)
    {
        switch (channel)
        {
            case TransformChannel.LocalPosition: transform.LocalPosition = start + offset; break;
            case TransformChannel.LocalScale: transform.LocalScale = start + offset; break;
            default:
                transform.LocalRotation = offset == Vector3.Zero ? startRotation : startRotation * Euler.ToQuaternion(offset);
                break;
        }
    }
}

/// <summary>
/// A punch: segments 0..N−1 whose lengths grow as 1, 2, …, N; segment 0 goes to +punch, odd segments to the
/// other side scaled by the elasticity, even ones to the same side, the strength falling linearly to 0,
/// and the last back to the start exactly. The ease applies per segment.
/// </summary>
internal sealed class PunchTween : OscillationTween
{
    readonly Vector3 punch;
    readonly float elasticity;

    public PunchTween(Transform transform, TransformChannel channel, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(transform, channel, duration, vibrato)
    {
        this.punch = Vec3OrZero(punch);
        this.elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
    }

    static Vector3 Vec3OrZero(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;

    private protected override void Apply(float u, long increments)
    {
        int n = segments;
        float total = n * (n + 1) * 0.5f;
        int i = 0;
        while (i < n - 1 && u > Cumulative(i) / total) i++;
        float c0 = Cumulative(i - 1) / total, c1 = Cumulative(i) / total;
        float t = Mathf.Clamp01((u - c0) / (c1 - c0));
        WriteOffset(Vector3Math.Lerp(TargetOf(i - 1), TargetOf(i), EaseAt(t)));
    }

    /// <summary>Sum of the weights of segments 0..i.</summary>
    static float Cumulative(int i) => (i + 1) * (i + 2) * 0.5f;

    Vector3 TargetOf(int i)
    {
        if (i < 0 || i >= segments - 1) return Vector3.Zero;
        float strength = (segments - 1 - i) / (float)(segments - 1);
        return punch * (strength * ((i & 1) == 1 ? -elasticity : 1f));
    }
}

/// <summary>
/// A shake: N equal segments to targets that turn about 180° ± randomness from the previous one, falling
/// in size with fade-out, the last back to the start exactly. Random numbers come from the game's source.
/// </summary>
internal sealed class ShakeTween : OscillationTween
{
    readonly Vector3 strength;
    readonly float randomness;
    readonly bool fadeOut;
    readonly Vector3[] targets;
    readonly GameRandom random;

    public ShakeTween(Transform transform, TransformChannel channel, Vector3 strength, float duration, int vibrato,
        float randomness, bool fadeOut, GameRandom random)
        : base(transform, channel, duration, vibrato)
    {
        this.strength = float.IsFinite(strength.X) && float.IsFinite(strength.Y) && float.IsFinite(strength.Z) ? strength : Vector3.Zero;
        this.randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 90f;
        this.fadeOut = fadeOut;
        this.random = random;
        targets = new Vector3[segments - 1];
    }

    private protected override void CaptureExtra()
    {
        float angle = random.Range(0f, 360f);
        for (int i = 0; i < targets.Length; i++)
        {
            if (i > 0) angle += 180f + random.Range(-randomness, randomness);
            float a = angle * Mathf.Deg2Rad;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), random.Range(-1f, 1f));
            dir = Vector3.Normalize(dir);
            float size = fadeOut ? (segments - 1 - i) / (float)(segments - 1) : 1f;
            targets[i] = dir * strength * size;
        }
    }

    private protected override void Apply(float u, long increments)
    {
        int n = segments;
        int i = Math.Min(n - 1, (int)(u * n));
        float t = Mathf.Clamp01(u * n - i);
        Vector3 from = i == 0 ? Vector3.Zero : targets[i - 1];
        Vector3 to = i >= n - 1 ? Vector3.Zero : targets[i];
        WriteOffset(Vector3Math.Lerp(from, to, EaseAt(t)));
    }
}
