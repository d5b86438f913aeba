using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The race camera: follows its target from behind and above, smoothly.</summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(0f, 9.2f, -11.5f);
    public Vector3 lookAhead = new(0f, -0.8f, 8f);
    public float sharpness = 10f;

    // The follow sets the rotation every frame, so a shake is an offset it adds last rather than a tween
    // on the rotation (which would be overwritten and never seen).
    float shakeStrength, shakeDuration, shakeTime;
    int shakeVibrato;

    /// <summary>Whether a shake is still running.</summary>
    public bool Shaking => shakeTime < shakeDuration;

    /// <summary>Shakes the view by up to <paramref name="degrees"/>, fading out over <paramref name="duration"/> seconds with <paramref name="vibrato"/> swings.</summary>
    public void Shake(float degrees, float duration, int vibrato = 10)
    {
        if (!(degrees > 0f) || !(duration > 0f) || !float.IsFinite(degrees) || !float.IsFinite(duration)) return;
        shakeStrength = MathF.Min(degrees, 30f);
        shakeDuration = duration;
        shakeVibrato = Math.Max(1, vibrato);
        shakeTime = 0f;
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        var goal = target.Position + offset;
        float k = 1f - MathF.Exp(-sharpness * Time.DeltaTime);
        // Along the road the camera keeps exact pace (a lag would grow with the speed); sideways and
        // up and down it eases, so lane moves and boss shots glide.
        var p = Vector3.Lerp(Transform.Position, goal, k);
        p.Z = goal.Z;
        Transform.Position = p;
        Transform.LookAt(p - offset + lookAhead);
        if (Shaking)
        {
            shakeTime += Time.DeltaTime;
            float u = Mathf.Clamp01(shakeTime / shakeDuration);
            float a = shakeStrength * (1f - u) * Mathf.Deg2Rad;
            float w = 2f * MathF.PI * shakeVibrato * u;
            // Three swings at unrelated rates so the shake does not read as a wobble on one axis.
            var q = Quaternion.CreateFromYawPitchRoll(a * MathF.Sin(w * 1.13f + 0.7f), a * MathF.Sin(w), a * 0.6f * MathF.Sin(w * 0.87f + 2.1f));
            Transform.Rotation *= q;
        }
    }
}
