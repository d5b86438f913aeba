using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The small animations of the HUD and the scene.</summary>
public static class Anims
{
    /// <summary>Plays the animator's default state again from its start (enabling it first).</summary>
    public static void Replay(this Animator a)
    {
        if (!a.Enabled) { a.Enabled = true; return; }
        var state = a.DefaultState;
        if (state != null) a.Play(state, 0, 0f);
    }

    /// <summary>A scale pulse: one-shot (disabled until replayed) or looping.</summary>
    public static Animator Pulse(GameObject go, float amount, float length, bool loop = false)
    {
        var a = go.AddComponent(new Animator { Enabled = loop });
        var baseScale = go.Transform.LocalScale;
        a.AddState(new AnimatorState("Pulse", length, loop)
        {
            Sampler = (o, t) =>
            {
                float u = t - MathF.Floor(t);
                if (!loop && t >= 1f) u = 0f;
                o.Transform.LocalScale = baseScale * (1f + amount * MathF.Sin(u * MathF.PI));
            },
        });
        return a;
    }

    /// <summary>A press: squeeze and spring back.</summary>
    public static Animator Press(GameObject go)
    {
        var a = go.AddComponent(new Animator { Enabled = false });
        a.AddState(new AnimatorState("Press", 0.2f, false)
        {
            Sampler = (o, t) =>
            {
                float u = Mathf.Clamp01(t);
                float s = u < 0.4f ? 1f - 0.12f * (u / 0.4f) : 0.88f + 0.12f * ((u - 0.4f) / 0.6f);
                o.Transform.LocalScale = new Vector3(s);
            },
        });
        return a;
    }

    /// <summary>A one-shot that rises by <paramref name="rise"/> while it fades in and out again (disabled until replayed).</summary>
    public static Animator RiseAndFade(GameObject go, CanvasGroup group, float rise, float length)
    {
        var a = go.AddComponent(new Animator { Enabled = false });
        var basePos = go.Transform.LocalPosition;
        group.Alpha = 0f;
        a.AddState(new AnimatorState("Rise", length, false)
        {
            Sampler = (o, t) =>
            {
                float u = Mathf.Clamp01(t);
                o.Transform.LocalPosition = basePos + new Vector3(0f, rise * u, 0f);
                group.Alpha = u >= 1f ? 0f : MathF.Sin(u * MathF.PI);
            },
        });
        return a;
    }

    /// <summary>Bobs an object up and down forever.</summary>
    public static Animator Bob(GameObject go, float amplitude, float period)
    {
        var a = go.AddComponent(new Animator());
        var basePos = go.Transform.LocalPosition;
        a.AddState(new AnimatorState("Bob", period, true)
        {
            Sampler = (o, t) => o.Transform.LocalPosition = basePos + new Vector3(0f, amplitude * MathF.Sin(t * MathF.Tau), 0f),
        });
        return a;
    }

    /// <summary>Spins an object about a local axis (z by default, for UI) forever.</summary>
    public static Animator Spin(GameObject go, float secondsPerTurn, Vector3? axis = null)
    {
        var ax = axis ?? Vector3.UnitZ;
        var a = go.AddComponent(new Animator());
        var baseRot = go.Transform.LocalRotation;
        a.AddState(new AnimatorState("Spin", secondsPerTurn, true)
        {
            Sampler = (o, t) => o.Transform.LocalRotation = baseRot * Quaternion.CreateFromAxisAngle(ax, -(t - MathF.Floor(t)) * MathF.Tau),
        });
        return a;
    }
}
