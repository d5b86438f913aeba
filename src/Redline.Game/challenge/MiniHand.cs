using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// A pulsing hint hand: every <see cref="time"/> seconds it alternates between a pressed pose (smaller,
/// turned 30°) and its rest pose, each reached in 0.1 s. Works on any object, UI or 3-D.
/// </summary>
public sealed class MiniHand : Behaviour
{
    public float time = 0.25f;
    /// <summary>The next pose is the pressed one.</summary>
    public bool check = true;
    public float pressedScale = 0.8f;
    public float pressedAngle = 30f;
    public const float PoseSeconds = 0.1f;

    Vector3 restScale = Vector3.One;
    Quaternion restRotation = Quaternion.Identity;
    bool rested;
    float timer, blend, fromBlend, toBlend, poseTimer = PoseSeconds;

    protected override void Awake() => CaptureRest();

    void CaptureRest()
    {
        if (rested) return;
        rested = true;
        restScale = Transform.LocalScale;
        restRotation = Transform.LocalRotation;
    }

    protected override void OnEnable()
    {
        CaptureRest();
        timer = 0f;
        blend = fromBlend = toBlend = 0f;
        poseTimer = PoseSeconds;
        Apply(0f);
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        float step = time > 0.01f ? time : 0.01f;
        while (timer >= step)
        {
            timer -= step;
            fromBlend = blend;
            toBlend = check ? 1f : 0f;
            check = !check;
            poseTimer = 0f;
        }
        if (poseTimer < PoseSeconds)
        {
            poseTimer = MathF.Min(poseTimer + Time.DeltaTime, PoseSeconds);
            float u = poseTimer / PoseSeconds;
            blend = fromBlend + (toBlend - fromBlend) * u * (2f - u);
            Apply(blend);
        }
    }

    /// <summary>0 = rest pose, 1 = pressed pose.</summary>
    public float Pressed => blend;

    void Apply(float b)
    {
        Transform.LocalScale = restScale * (1f + (pressedScale - 1f) * b);
        Transform.LocalRotation = restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pressedAngle * b * Mathf.Deg2Rad);
    }

    protected override void OnDisable() => Apply(0f);
}
