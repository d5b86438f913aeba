using Redline.Runtime;

namespace Redline;

/// <summary>Keeps an object level with a target along z (the race rig that travels with the car).</summary>
public sealed class FollowZ : Behaviour
{
    public Rigidbody? target;
    Rigidbody? rb;

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (target == null || rb == null) return;
        // Same velocity as the target during the step, same z at its start: the rig moves in lockstep.
        Transform.Position = Transform.Position with { Z = target.Transform.Position.Z };
        rb.Velocity = target.Velocity;
    }
}
