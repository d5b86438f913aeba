using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>Tooth geometry shared by turning gears and gear generators, and the alignment that makes one gear mesh with another.</summary>
public class GFBase : Behaviour
{
    public int numberOfTeeth = 9;
    /// <summary>Outer radius, at the tooth tips.</summary>
    public float radius = 1f;
    /// <summary>Radial length of a tooth.</summary>
    public float tipLength = 0.3f;
    /// <summary>A ring gear with its teeth on the inside.</summary>
    public bool innerTeeth;
    /// <summary>The teeth were turned by half a tooth during alignment.</summary>
    public bool isShifted;

    /// <summary>Turns and places this gear so that its teeth mesh with <paramref name="gear"/>'s at their contact point.</summary>
    public void Align(GFBase gear)
    {
        if (gear == null || gear == this) return;
        int na = Math.Max(1, numberOfTeeth), nb = Math.Max(1, gear.numberOfTeeth);
        bool f = gear.innerTeeth ^ gear.isShifted;
        float h = 180f / na;
        float s;
        if (na % 2 == 0)
        {
            isShifted = !f;
            s = isShifted ? h : -h;
        }
        else
        {
            isShifted = f && nb % 2 == 1;
            // An odd gear meets an outside gear valley-on-tooth without any shift; a half-tooth turn here
            // would put tooth on tooth. Ring gears keep the shift rule.
            s = gear.innerTeeth ? (f && nb % 2 == 0 ? 0f : isShifted ? h : f ? -h : 0f) : 0f;
        }

        var bt = gear.Transform;
        var delta = Transform.Position - bt.Position;
        // Two gears on the same spot: mesh along the driver's own x axis.
        var d = delta.LengthSquared() > 1e-12f ? Vector3.Normalize(delta) : bt.Right;
        var local = bt.InverseTransformDirection(d);
        float theta = MathF.Atan2(local.Y, local.X) * Mathf.Rad2Deg;
        var cur = Transform.LocalEulerAngles;
        var rot = bt.LocalRotation * Euler.ToQuaternion(cur.X, cur.Y, ((float)nb / na + 1f) * theta - s);
        if (IsFinite(rot)) Transform.LocalRotation = rot;
        Transform.Position = bt.Position + d * (radius + gear.radius - MathF.Min(tipLength, gear.tipLength));
    }

    static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
