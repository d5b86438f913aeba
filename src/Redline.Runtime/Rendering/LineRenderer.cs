/*
 * Stores a line's points and look; count marks the used part of the array, and Version rises on
 * point writes but not on width, colour or material changes.
 */
using System.Numerics;

namespace Redline.Runtime;

/// <summary>A strip through a list of points.</summary>
public sealed class LineRenderer : Component
{
    Vector3[] positions = [];
    int count;

    public bool Enabled { get; set; } = true;
    /// <summary>Points are world positions; otherwise local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public Material? Material { get; set; }
    /// <summary>Grows when a point changes.</summary>
    public int Version { get; private set; }

    public int PositionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            // Growth at least doubles the array, so adding points singly rarely reallocates: from
            // 4 slots, a count of 5 gives 8. Shrinking keeps the array.
            if (value > positions.Length) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            count = value;
            Version++;
        }
    }

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count);
    public Vector3 GetPosition(int index) => (uint)index < (uint)count ? positions[index] : Vector3.Zero;

    public void SetPosition(int index, Vector3 position)
    {
        // The cast makes a negative index huge, so one comparison rejects both ends.
        if ((uint)index >= (uint)count) return;
        positions[index] = position;
        Version++;
    }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        // The setter makes room for the copy and raises Version, even at an unchanged count.
        PositionCount = points.Length;
        points.CopyTo(positions);
    }
}
