using System.Numerics;

namespace Redline;

/// <summary>Everything a generated gear's mesh depends on; equal shapes give equal meshes.</summary>
public readonly record struct GearShape(
    int numberOfTeeth, float radius, float tipLength, bool innerTeeth,
    GFGearGenTextureCoordinates generateTextureCoordinates, Vector3 uvTiling, Vector3 uvOffset,
    float tipSize, float tipAngleOffset, float valleySize, float valleyAngleOffset, float skew,
    float twistAngle, bool twistOutside, float thickness, float splitVerticesAngle, bool is3d,
    bool fillCenter, bool fillOutside, float innerRadius, float innerMinVertexDistance)
{
    /// <summary>The generator's defaults with the given tooth count and radius.</summary>
    public static GearShape Default(int teeth = 9, float radius = 1f) => new(
        teeth, radius, 0.3f, false, GFGearGenTextureCoordinates.Box, Vector3.One, Vector3.Zero,
        0f, 0f, 0f, 0f, 0f, 0f, false, 0.1f, 30f, true, true, true, 0f, 0.01f);
}
