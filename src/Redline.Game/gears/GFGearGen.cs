using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>A gear whose mesh is generated from its tooth parameters; it can size and turn itself to mesh with a neighbour.</summary>
public sealed class GFGearGen : GFBase
{
    public readonly GFGearGenProc ggp = new();
    public GFGearGenTextureCoordinates generateTextureCoordinates = GFGearGenTextureCoordinates.Box;
    public Vector3 uvTiling = Vector3.One;
    public Vector3 uvOffset;
    /// <summary>Degrees added on each side of a tooth tip.</summary>
    public float tipSize;
    public float tipAngleOffset;
    /// <summary>Degrees removed on each side of a valley.</summary>
    public float valleySize;
    public float valleyAngleOffset;
    public float skew;
    public float twistAngle;
    public bool twistOutside;
    public float thickness = 0.1f;
    public float splitVerticesAngle = 30f;
    public bool is3d = true;
    public bool fillCenter = true;
    public bool fillOutside = true;
    public float innerRadius;
    public float innerMinVertexDistance = 0.01f;
    public bool alignTeethWithParent = true, alignRadiusWithParent = true;
    public bool showNormals;
    /// <summary>Equal gears share one read-only mesh built once per game; off, the gear owns and rewrites its mesh.</summary>
    public bool useMeshCache = true;

    public GearShape Shape => new(numberOfTeeth, radius, tipLength, innerTeeth, generateTextureCoordinates, uvTiling, uvOffset,
        tipSize, tipAngleOffset, valleySize, valleyAngleOffset, skew, twistAngle, twistOutside, thickness, splitVerticesAngle,
        is3d, fillCenter, fillOutside, innerRadius, innerMinVertexDistance);

    public GFGear? gear => GetComponent<GFGear>();
    public int numberOfVertices => MeshUtils.GetSharedMesh(GameObject)?.VertexCount ?? 0;
    public int numberOfFaces => MeshUtils.GetSharedMesh(GameObject)?.TriangleCount ?? 0;

    // There is no editor here: a generator that shows no mesh yet builds it when it wakes.
    protected override void Awake()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter != null && GetComponent<MeshRenderer>() != null && filter.Mesh == null) Rebuild();
    }

    protected override void Start() => isShifted = false;

    /// <summary>Regenerates the mesh from the current parameters.</summary>
    public void Rebuild()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter == null) return;
        if (useMeshCache)
        {
            filter.Mesh = GearMeshCache.For(Game).Get(Shape, Game.Log);
            return;
        }
        // A shared (read-only) mesh is never written: this gear gets one of its own.
        if (filter.Mesh == null || filter.Mesh.IsReadOnly) filter.Mesh = new Mesh("Gear");
        ggp.GenerateGear(this);
    }

    /// <summary>Random tooth parameters (the tooth count stays when it follows the driving gear).</summary>
    public void Randomize()
    {
        var rnd = Game.Random;
        if (!alignTeethWithParent) numberOfTeeth = rnd.Range(2, 20);
        radius = rnd.Range(0.1f, 5f);
        tipLength = rnd.Range(0.1f, 1f);
        tipSize = rnd.Range(0f, 1f);
        valleySize = rnd.Range(0f, 1f);
        skew = rnd.Range(0f, 1f);
        if (is3d) thickness = rnd.Range(0.1f, 2f);
        innerRadius = rnd.Value < 0.5f ? rnd.Range(0f, MathF.Max(0f, radius - tipLength)) : 0f;
        Rebuild();
    }

    /// <summary>Takes the tooth count that matches <paramref name="gear"/>'s tooth size at this radius, then meshes with it.</summary>
    public void Align(GFGearGen gear)
    {
        if (gear == null) return;
        int teeth = gear.radius > 0f ? Mathf.RoundToInt(gear.numberOfTeeth / gear.radius * radius) : numberOfTeeth;
        teeth = Math.Max(2, teeth);
        if (teeth != numberOfTeeth)
        {
            numberOfTeeth = teeth;
            Rebuild();
        }
        base.Align(gear);
    }

    /// <summary>Takes the radius that matches <paramref name="gear"/>'s tooth size for this tooth count, then meshes with it.</summary>
    public void AlignRadius(GFGearGen gear)
    {
        if (gear == null || gear.numberOfTeeth == 0) return;
        float r = gear.radius / gear.numberOfTeeth * numberOfTeeth;
        if (r != radius)
        {
            radius = r;
            Rebuild();
        }
        base.Align(gear);
    }

    public void AlignPositions(GFGearGen gear)
    {
        if (gear != null) base.Align(gear);
    }
}
