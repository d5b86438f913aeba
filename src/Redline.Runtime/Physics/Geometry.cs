using System.Numerics;
using System.Runtime.Intrinsics;

namespace Redline.Runtime;

/// <summary>A half-line from <see cref="Origin"/> along a unit <see cref="Direction"/>.</summary>
public readonly struct Ray
{
    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    /// <summary>A ray; the direction is normalised (a zero direction stays zero and hits nothing).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float len = direction.Length();
        Direction = len > 1e-12f && float.IsFinite(len) ? direction / len : Vector3.Zero;
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray({Origin}, {Direction})";
}

/// <summary>An axis-aligned box given by its centre and half size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 p) =>
        MathF.Abs(p.X - Center.X) <= Extents.X && MathF.Abs(p.Y - Center.Y) <= Extents.Y && MathF.Abs(p.Z - Center.Z) <= Extents.Z;

    /// <summary>True when the boxes overlap or touch.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public bool Intersects(in Bounds o)
    {
        // All three axes in one vector compare (the unused fourth lane is zero on both sides); a NaN fails.
        var d = Vector128.Abs(Vector128.AsVector128(Center - o.Center));
        var e = Vector128.AsVector128(Extents + o.Extents);
        return Vector128.LessThanOrEqualAll(d, e);
    }

    /// <summary>The smallest box holding this one and <paramref name="p"/>.</summary>
    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));
    public Bounds Encapsulate(Bounds b) => FromMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));
}

/// <summary>What a ray cast hit.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    /// <summary>World point where the ray enters the collider.</summary>
    public Vector3 Point { get; }
    /// <summary>World normal of the face that was hit.</summary>
    public Vector3 Normal { get; }
    /// <summary>Distance from the ray's origin, in world units.</summary>
    public float Distance { get; }
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>A box with its own axes in world space, used for overlap tests and ray casts.</summary>
internal struct OrientedBox
{
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;   // unit length
    public Vector3 Half;                  // half size along each axis

    /// <summary>The box (local centre, local size) of a transform in world space. Shear from a
    /// non-uniformly scaled, rotated parent is not represented: each axis keeps its own length.</summary>
    public static OrientedBox From(Transform t, Vector3 center, Vector3 size)
    {
        var m = t.LocalToWorld;
        var box = new OrientedBox { Center = Vector3.Transform(center, m) };
        box.AxisX = Axis(new Vector3(m.M11, m.M12, m.M13), Vector3.UnitX, out float lx);
        box.AxisY = Axis(new Vector3(m.M21, m.M22, m.M23), Vector3.UnitY, out float ly);
        box.AxisZ = Axis(new Vector3(m.M31, m.M32, m.M33), Vector3.UnitZ, out float lz);
        box.Half = new Vector3(MathF.Abs(size.X) * 0.5f * lx, MathF.Abs(size.Y) * 0.5f * ly, MathF.Abs(size.Z) * 0.5f * lz);
        return box;
    }

    static Vector3 Axis(Vector3 row, Vector3 fallback, out float length)
    {
        length = row.Length();
        if (length < 1e-12f || !float.IsFinite(length)) { length = 0f; return fallback; }
        return row / length;
    }

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
    public readonly float HalfAt(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    /// <summary>The world axis-aligned box around this box.</summary>
    public readonly Bounds ToBounds()
    {
        var e = new Vector3(
            Half.X * MathF.Abs(AxisX.X) + Half.Y * MathF.Abs(AxisY.X) + Half.Z * MathF.Abs(AxisZ.X),
            Half.X * MathF.Abs(AxisX.Y) + Half.Y * MathF.Abs(AxisY.Y) + Half.Z * MathF.Abs(AxisZ.Y),
            Half.X * MathF.Abs(AxisX.Z) + Half.Y * MathF.Abs(AxisY.Z) + Half.Z * MathF.Abs(AxisZ.Z));
        return new Bounds(Center, e);
    }

    /// <summary>Separating-axis test of two boxes (15 axes). Touching counts as overlapping.</summary>
    public static bool Overlap(in OrientedBox a, in OrientedBox b)
    {
        // Plain locals rather than arrays: it runs for every close pair of every physics step.
        const float eps = 1e-6f;
        float r0 = Vector3.Dot(a.AxisX, b.AxisX), r1 = Vector3.Dot(a.AxisX, b.AxisY), r2 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r3 = Vector3.Dot(a.AxisY, b.AxisX), r4 = Vector3.Dot(a.AxisY, b.AxisY), r5 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r6 = Vector3.Dot(a.AxisZ, b.AxisX), r7 = Vector3.Dot(a.AxisZ, b.AxisY), r8 = Vector3.Dot(a.AxisZ, b.AxisZ);
        float ar0 = MathF.Abs(r0) + eps, ar1 = MathF.Abs(r1) + eps, ar2 = MathF.Abs(r2) + eps;
        float ar3 = MathF.Abs(r3) + eps, ar4 = MathF.Abs(r4) + eps, ar5 = MathF.Abs(r5) + eps;
        float ar6 = MathF.Abs(r6) + eps, ar7 = MathF.Abs(r7) + eps, ar8 = MathF.Abs(r8) + eps;
        var d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, a.AxisX), t1 = Vector3.Dot(d, a.AxisY), t2 = Vector3.Dot(d, a.AxisZ);
        float a0 = a.Half.X, a1 = a.Half.Y, a2 = a.Half.Z;
        float b0 = b.Half.X, b1 = b.Half.Y, b2 = b.Half.Z;

        // The axes of a.
        if (MathF.Abs(t0) > a0 + b0 * ar0 + b1 * ar1 + b2 * ar2) return false;
        if (MathF.Abs(t1) > a1 + b0 * ar3 + b1 * ar4 + b2 * ar5) return false;
        if (MathF.Abs(t2) > a2 + b0 * ar6 + b1 * ar7 + b2 * ar8) return false;
        // The axes of b.
        if (MathF.Abs(t0 * r0 + t1 * r3 + t2 * r6) > a0 * ar0 + a1 * ar3 + a2 * ar6 + b0) return false;
        if (MathF.Abs(t0 * r1 + t1 * r4 + t2 * r7) > a0 * ar1 + a1 * ar4 + a2 * ar7 + b1) return false;
        if (MathF.Abs(t0 * r2 + t1 * r5 + t2 * r8) > a0 * ar2 + a1 * ar5 + a2 * ar8 + b2) return false;
        // Cross products a_i × b_j.
        if (MathF.Abs(t2 * r3 - t1 * r6) > a1 * ar6 + a2 * ar3 + b1 * ar2 + b2 * ar1) return false;
        if (MathF.Abs(t2 * r4 - t1 * r7) > a1 * ar7 + a2 * ar4 + b0 * ar2 + b2 * ar0) return false;
        if (MathF.Abs(t2 * r5 - t1 * r8) > a1 * ar8 + a2 * ar5 + b0 * ar1 + b1 * ar0) return false;
        if (MathF.Abs(t0 * r6 - t2 * r0) > a0 * ar6 + a2 * ar0 + b1 * ar5 + b2 * ar4) return false;
        if (MathF.Abs(t0 * r7 - t2 * r1) > a0 * ar7 + a2 * ar1 + b0 * ar5 + b2 * ar3) return false;
        if (MathF.Abs(t0 * r8 - t2 * r2) > a0 * ar8 + a2 * ar2 + b0 * ar4 + b1 * ar3) return false;
        if (MathF.Abs(t1 * r0 - t0 * r3) > a0 * ar3 + a1 * ar0 + b1 * ar8 + b2 * ar7) return false;
        if (MathF.Abs(t1 * r1 - t0 * r4) > a0 * ar4 + a1 * ar1 + b0 * ar8 + b2 * ar6) return false;
        if (MathF.Abs(t1 * r2 - t0 * r5) > a0 * ar5 + a1 * ar2 + b0 * ar7 + b1 * ar6) return false;
        return true;
    }

    /// <summary>Where a ray enters the box. A ray that starts inside does not hit it.</summary>
    public readonly bool Raycast(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var rel = ray.Origin - Center;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        bool inside = true;
        for (int i = 0; i < 3; i++)
        {
            var axis = Axis(i);
            float o = Vector3.Dot(rel, axis), dir = Vector3.Dot(ray.Direction, axis), h = HalfAt(i);
            if (MathF.Abs(o) > h) inside = false;
            if (MathF.Abs(dir) < 1e-12f)
            {
                if (MathF.Abs(o) > h) return false;
                continue;
            }
            float inv = 1f / dir;
            float tn = (-h - o) * inv, tf = (h - o) * inv;
            float sign = -1f;                      // entering through the -axis face
            if (tn > tf) { (tn, tf) = (tf, tn); sign = 1f; }
            if (tn > tEnter) { tEnter = tn; enterAxis = i; enterSign = sign; }
            if (tf < tExit) tExit = tf;
            if (tEnter > tExit) return false;
        }
        if (inside || enterAxis < 0 || tEnter < 0f || tEnter > maxDistance) return false;
        distance = tEnter;
        normal = Axis(enterAxis) * enterSign;
        return true;
    }
}
