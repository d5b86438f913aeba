using System.Numerics;

namespace Redline.Runtime;

/// <summary>How <see cref="Rigidbody.AddForce"/> changes the velocity.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step (uses mass).</summary>
    Force,
    /// <summary>An instant change of momentum (uses mass).</summary>
    Impulse,
    /// <summary>An instant change of velocity (ignores mass).</summary>
    VelocityChange,
    /// <summary>An acceleration applied over the next physics step (ignores mass).</summary>
    Acceleration,
}

/// <summary>
/// A body moved by the physics step: a non-kinematic body integrates its velocity (and gravity when
/// <see cref="UseGravity"/> is on); a kinematic body is moved only by its transform or
/// <see cref="MovePosition"/>. Bodies do not collide with each other.
/// </summary>
public sealed class Rigidbody : Component, ISlotted
{
    int slot = -1;
    int ISlotted.Slot { get => slot; set => slot = value; }

    Vector3 velocity, angularVelocity, pendingForce;
    Vector3? pendingPosition;
    Quaternion? pendingRotation;
    float mass = 1f, drag, angularDrag;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity { get => velocity; set => velocity = Finite(value); }

    /// <summary>World angular velocity in degrees per second about each axis.</summary>
    public Vector3 AngularVelocity { get => angularVelocity; set => angularVelocity = Finite(value); }

    /// <summary>Moved only by its transform; velocity and gravity are not applied.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Falls with the world's gravity. Off by default: nothing in this game falls.</summary>
    public bool UseGravity { get; set; }

    public float Mass { get => mass; set => mass = value > 1e-6f && float.IsFinite(value) ? value : 1f; }

    /// <summary>Linear drag per second (velocity shrinks by drag × dt each step).</summary>
    public float Drag { get => drag; set => drag = value > 0f && float.IsFinite(value) ? value : 0f; }
    public float AngularDrag { get => angularDrag; set => angularDrag = value > 0f && float.IsFinite(value) ? value : 0f; }

    /// <summary>World position of the body (its transform's).</summary>
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    /// <summary>Moves the body to <paramref name="position"/> at the next physics step.</summary>
    public void MovePosition(Vector3 position) { if (IsFinite(position)) pendingPosition = position; }

    /// <summary>Turns the body to <paramref name="rotation"/> at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation) => pendingRotation = Quaternion.Normalize(rotation);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force / mass; break;
            case ForceMode.Acceleration: pendingForce += force; break;
            case ForceMode.Impulse: velocity += force / mass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    internal void Step(float dt, Vector3 gravity)
    {
        if (pendingPosition is Vector3 p) { Transform.Position = p; pendingPosition = null; }
        if (pendingRotation is Quaternion q) { Transform.Rotation = q; pendingRotation = null; }
        if (IsKinematic) { pendingForce = Vector3.Zero; return; }

        var accel = pendingForce;
        pendingForce = Vector3.Zero;
        if (UseGravity) accel += gravity;
        velocity += accel * dt;
        if (drag > 0f) velocity *= MathF.Max(0f, 1f - drag * dt);
        if (angularDrag > 0f) angularVelocity *= MathF.Max(0f, 1f - angularDrag * dt);

        if (velocity != Vector3.Zero) Transform.Position += velocity * dt;
        if (angularVelocity != Vector3.Zero)
        {
            // World-space turn: the axis of the angular velocity, by its length in degrees times dt.
            float degrees = angularVelocity.Length() * dt;
            var axis = Vector3.Normalize(angularVelocity);
            var turn = Quaternion.CreateFromAxisAngle(axis, degrees * Mathf.Deg2Rad);
            Transform.Rotation = Quaternion.Normalize(Quaternion.Concatenate(Transform.Rotation, turn));
        }
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static Vector3 Finite(Vector3 v) => IsFinite(v) ? v : Vector3.Zero;

    protected internal override void OnAddedToGame() => Game.Physics.Register(this);
    protected internal override void OnRemovedFromGame() => Game.Physics.Unregister(this);
}
