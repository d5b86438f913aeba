using System.Numerics;

namespace Redline;

public static class MathUtils
{
    /// <summary>The angle between a vector and a plane with normal <paramref name="n"/>, in radians (π/2 − the angle to the normal).</summary>
    public static float AngleVectorPlane(Vector3 v, Vector3 n) => MathF.PI / 2f - MathF.Acos(Math.Clamp(Vector3.Dot(v, n), -1f, 1f));
}
