using System.Numerics;

namespace Redline.Runtime;

/// <summary>
/// Moves a transform along a uniform Catmull-Rom curve through waypoints, at constant speed: the ease maps
/// time to a fraction of the curve's length, looked up in a table of (segments × resolution) samples.
/// If the object is not at the first waypoint when the tween starts, its position becomes the first point.
/// With a look-ahead the object turns to face the point that fraction of the path further on.
/// </summary>
internal sealed class PathTween : Tween
{
    const float SamePointDistance = 1e-4f;

    readonly Transform transform;
    readonly bool local;
    readonly int resolution;
    readonly float lookAhead;
    readonly Vector3[] given;
    readonly Vector3[] points;     // the current position first when it differs from the first waypoint
    readonly float[] lengths;      // cumulative length at every sample
    int count;
    int samples;
    float totalLength;

    public PathTween(Transform transform, IReadOnlyList<Vector3> waypoints, float duration, int resolution, float lookAhead, bool local)
        : base(duration)
    {
        this.transform = transform;
        this.local = local;
        this.resolution = Math.Clamp(resolution, 1, 100);
        this.lookAhead = float.IsFinite(lookAhead) ? Math.Clamp(lookAhead, 0f, 1f) : 0f;
        given = new Vector3[waypoints.Count];
        for (int i = 0; i < given.Length; i++) given[i] = waypoints[i];
        points = new Vector3[given.Length + 1];
        lengths = new float[Math.Max(1, given.Length * this.resolution + 1)];
    }

    Vector3 Current => local ? transform.LocalPosition : transform.Position;

    private protected override void Capture()
    {
        count = 0;
        if (given.Length == 0) return;
        Vector3 here = Current;
        if (Vector3.Distance(here, given[0]) > SamePointDistance) points[count++] = here;
        for (int i = 0; i < given.Length; i++) points[count++] = given[i];
        BuildLengthTable();
    }

    void BuildLengthTable()
    {
        samples = (count - 1) * resolution + 1;
        lengths[0] = 0f;
        if (count < 2) { totalLength = 0f; samples = 1; return; }
        Vector3 prev = points[0];
        for (int s = 1; s < samples; s++)
        {
            Vector3 p = AtParameter(s / (float)resolution);
            lengths[s] = lengths[s - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
        totalLength = lengths[samples - 1];
    }

    private protected override void Apply(float u, long increments)
    {
        if (count == 0) return;
        float f = Mathf.Clamp01(EaseAt(u));
        Vector3 pos = AtFraction(f);
        if (local) transform.LocalPosition = pos; else transform.Position = pos;
        if (lookAhead <= 0f || count < 2) return;

        // Near the end there is nothing further on: keep facing along the last stretch.
        float ahead = f + lookAhead;
        Vector3 dir = ahead <= 1f ? AtFraction(ahead) - pos : AtFraction(1f) - AtFraction(1f - lookAhead);
        if (dir.LengthSquared() < 1e-12f) return;
        Quaternion look = Vec.LookRotation(dir, Vec.Up);
        if (local) transform.LocalRotation = look; else transform.Rotation = look;
    }

    /// <summary>The point at fraction <paramref name="f"/> of the path's length.</summary>
    Vector3 AtFraction(float f)
    {
        if (count == 1 || f <= 0f || totalLength <= 0f) return points[0];
        if (f >= 1f) return points[count - 1];
        float target = f * totalLength;
        int lo = 0, hi = samples - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= target) lo = mid; else hi = mid;
        }
        float span = lengths[hi] - lengths[lo];
        float frac = span > 0f ? (target - lengths[lo]) / span : 0f;
        return AtParameter((lo + frac) / resolution);
    }

    /// <summary>The curve at parameter p: segment ⌊p⌋, local parameter p − ⌊p⌋.</summary>
    Vector3 AtParameter(float p)
    {
        int seg = Math.Clamp((int)p, 0, count - 2);
        float t = Mathf.Clamp01(p - seg);
        Vector3 p1 = points[seg], p2 = points[seg + 1];
        // Mirrored end control points: the neighbour reflected through the end point.
        Vector3 p0 = seg > 0 ? points[seg - 1] : 2f * p1 - p2;
        Vector3 p3 = seg + 2 < count ? points[seg + 2] : 2f * p2 - p1;
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
