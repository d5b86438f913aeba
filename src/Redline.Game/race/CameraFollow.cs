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
    }
}
