using System.Numerics;

namespace Redline.Runtime;

/// <summary>
/// A volume that ray casts hit and that reports trigger contacts. Colliders take part while they are
/// enabled and their object is active; a pair of colliders reports contacts when at least one is a trigger
/// and at least one has a <see cref="Rigidbody"/> (on its object or a parent). Solid colliders do not push
/// each other: there is no collision response.
/// </summary>
public abstract class Collider : Component, ISlotted
{
    int slot = -1;
    int ISlotted.Slot { get => slot; set => slot = value; }

    /// <summary>Unique within its game; orders pairs deterministically.</summary>
    internal int id;
    // Filled once per physics step for colliders that take part in it.
    internal Rigidbody? stepBody;
    // Whether a stay contact reaches a callback, as of hierarchy version staySeen.
    internal bool hearsStay;
    internal int staySeen = -1;

    /// <summary>A disabled collider is ignored by ray casts and trigger contacts (and leaves its pairs).</summary>
    public bool Enabled
    {
        get => enabled;
        set { if (enabled == value) return; enabled = value; if (AttachedObject is { } go) go.Game.ActivationVersion++; }
    }
    bool enabled = true;

    /// <summary>Triggers report enter / stay / exit instead of blocking.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The nearest rigid body on this object or a parent, if any.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (!IsAttached) return null;
            // The answer only changes when the hierarchy or its components do.
            int stamp = Game.HierarchyVersion;
            if (bodyStamp != stamp) { cachedBody = GetComponentInParent<Rigidbody>(); bodyStamp = stamp; }
            return cachedBody != null && cachedBody.Destroyed ? null : cachedBody;
        }
    }

    Rigidbody? cachedBody;
    int bodyStamp = -1;

    /// <summary>Enabled, attached, alive and on an active object.</summary>
    public bool TakesPart => enabled && !Destroyed && AttachedObject is { ActiveInHierarchy: true };

    /// <summary>The world axis-aligned box around the collider, from the current transform.</summary>
    public Bounds Bounds { get { RefreshWorldBox(); return cachedBounds; } }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!IsAttached || float.IsNaN(maxDistance)) return false;
        var box = GetWorldBox();
        if (!box.Raycast(ray, maxDistance, out float d, out var n)) return false;
        hit = new RaycastHit(this, ray.GetPoint(d), n, d);
        return true;
    }

    // The world box is kept until the transform (or a parent) or the shape changes.
    internal OrientedBox cachedBox;
    internal Bounds cachedBounds;
    int cachedVersion = -1;
    internal void ShapeChanged() => cachedVersion = -1;

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        id = 0;
        stepBody = null;
        staySeen = -1;
        cachedBody = null;
        bodyStamp = -1;
        cachedVersion = -1;
    }

    /// <summary>Brings <see cref="cachedBox"/> and <see cref="cachedBounds"/> up to date.</summary>
    internal void RefreshWorldBox()
    {
        int v = (AttachedObject ?? GameObject).Transform.Version;   // detached: the usual exception
        if (v == cachedVersion) return;
        cachedBox = ComputeWorldBox();
        cachedBounds = cachedBox.ToBounds();
        cachedVersion = v;
    }

    internal OrientedBox GetWorldBox()
    {
        RefreshWorldBox();
        return cachedBox;
    }

    internal abstract OrientedBox ComputeWorldBox();

    protected internal override void OnAddedToGame() => Game.Physics.Register(this);
    protected internal override void OnRemovedFromGame() => Game.Physics.Unregister(this);
}

/// <summary>A box collider: <see cref="Center"/> and <see cref="Size"/> in the object's local space,
/// turned and scaled with its transform (an oriented box in the world).</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;
    Vector3 center;

    /// <summary>Centre of the box in local space.</summary>
    public Vector3 Center { get => center; set { center = Finite(value, Vector3.Zero); ShapeChanged(); } }

    /// <summary>Full size of the box in local space; negative parts count as positive.</summary>
    public Vector3 Size { get => size; set { size = Vector3.Abs(Finite(value, Vector3.One)); ShapeChanged(); } }

    static Vector3 Finite(Vector3 v, Vector3 fallback) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : fallback;

    internal override OrientedBox ComputeWorldBox() => OrientedBox.From(Transform, center, size);
}
