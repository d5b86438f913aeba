/*
 * Turns a gear shape into mesh data in passes over lists that the instance keeps and reuses, so
 * one instance can build only one gear at a time. Generate clears the lists, has CreateSide make
 * each face, joins the faces, and has CreateGlue add the walls of a solid gear. Smoothing,
 * welding, texture coordinates and tangents follow in that order, because each pass reads what the
 * earlier ones left. GenerateGear is the entry for a generator that owns a writable mesh.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// Builds a gear mesh: a toothed front face (and for a solid gear a back face and the walls between them),
/// smoothed normals, welded vertices, texture coordinates and tangents. The gear lies in its x–y plane and
/// turns about z; the front face looks along −z.
/// </summary>
public sealed class GFGearGenProc
{
    public readonly List<Vector3> vertices = new(), normals = new();
    public readonly List<int> faces = new();
    public readonly List<Vector3> verticesSideA = new(), verticesSideB = new(), normalsA = new(), normalsB = new();
    /// <summary>
    /// These hold indices into the joined vertices list, not into a side's own list; centres are
    /// the single middle vertex or the inner ring.
    /// </summary>
    public readonly List<int> facesSideA = new(), facesSideB = new(), centersA = new(), centersB = new();
    public int numberOfVertices, numberOfFaces, verticesRemoved;
    public Mesh? mesh;

    /// <summary>Regenerates the generator's own mesh; nothing happens when its object shows no mesh.</summary>
    public void GenerateGear(GFGearGen generator)
    {
        var m = MeshUtils.GetSharedMesh(generator.GameObject);
        if (m == null || m.IsReadOnly) return;
        Generate(m, generator.Shape, generator.Game.Log);
    }

    /// <summary>Clears <paramref name="target"/> and fills it with the gear of shape <paramref name="p"/>.</summary>
    public void Generate(Mesh target, in GearShape p, GameLog? log = null)
    {
        mesh = target;
        target.Clear();
        vertices.Clear(); normals.Clear(); faces.Clear();
        verticesSideA.Clear(); verticesSideB.Clear(); normalsA.Clear(); normalsB.Clear();
        facesSideA.Clear(); facesSideB.Clear(); centersA.Clear(); centersB.Clear();
        verticesRemoved = 0;
        // Without teeth the target stays cleared and both counts are 0; going on would divide by
        // zero in CreateSide's angle step.
        if (p.numberOfTeeth < 1) { numberOfVertices = numberOfFaces = 0; return; }

        CreateSide(p, false, 0, verticesSideA, normalsA, facesSideA, centersA);
        // The back's indices start at the front's vertex count, because its vertices are appended
        // right after the front's.
        if (p.is3d) CreateSide(p, true, verticesSideA.Count, verticesSideB, normalsB, facesSideB, centersB);

        vertices.AddRange(verticesSideA); vertices.AddRange(verticesSideB);
        normals.AddRange(normalsA); normals.AddRange(normalsB);
        faces.AddRange(facesSideA); faces.AddRange(facesSideB);

        // Welds inner ring points that crowd together in a small hole. The centre and side lists
        // go along because they hold vertex indices that CreateGlue reads next.
        if (p.innerRadius > 0f)
            verticesRemoved = MeshUtils.RemoveDoubles(vertices, normals, faces, p.innerMinVertexDistance, centersA, centersB, facesSideA, facesSideB);
        // Walls copy positions from the joined faces, so they come after the join, and before
        // smoothing and the second weld so that both cover them too.
        if (p.is3d) CreateGlue(p);
        MeshUtils.SmoothNormals(vertices, normals, p.splitVerticesAngle);
        verticesRemoved += MeshUtils.RemoveDoubles(vertices, normals, faces, 0.001f);

        var v = vertices.ToArray();
        target.SetVertices(v);
        if (p.generateTextureCoordinates != GFGearGenTextureCoordinates.None) target.SetUvs(GetUVs(p, v, normals));
        target.SetTriangles(faces.ToArray());
        target.SetNormals(normals.ToArray());
        // Tangents depend on texture coordinates and normals, so they are solved after both are
        // set and skipped when there are no coordinates.
        if (p.generateTextureCoordinates != GFGearGenTextureCoordinates.None) MeshUtils.TangentSolver(target, log);
        target.RecalculateBounds();
        numberOfVertices = target.VertexCount;
        numberOfFaces = target.TriangleCount;
    }

    /// <summary>One face of the gear: its centre (or inner ring), its toothed outline and the triangles between them.</summary>
    public void CreateSide(in GearShape p, bool isBack, int offset, List<Vector3> verts, List<Vector3> norms, List<int> tris, List<int> centres)
    {
        // Each tooth takes four outline points: two at the tip, then two in the valley. With 9
        // teeth n is 36 and g is -10 degrees; with tipSize 0, h is -5, so the first tip runs from
        // 5 to -5 degrees and the valley from -15 to -25.
        int n = 4 * p.numberOfTeeth;
        float g = -360f / n;
        float h = (p.tipSize + g) / 2f;
        var normal = isBack ? new Vector3(0f, 0f, 1f) : new Vector3(0f, 0f, -1f);
        float z = p.is3d ? (isBack ? p.thickness / 2f : -p.thickness / 2f) : 0f;
        bool frontOfSolid = !isBack && p.is3d;
        // Both offsets are subtracted from radii, not angles, and only on the front of a solid
        // gear, which makes its outline differ from the back's and slopes the walls.
        float e = frontOfSolid ? p.tipAngleOffset : 0f;
        float d = frontOfSolid ? p.valleyAngleOffset : 0f;
        bool ring = p.innerRadius > 0f;

        if (ring)
        {
            // The hole follows the back's twist only with twistOutside; otherwise it runs straight
            // through while the outline twists.
            float twist = isBack && p.twistOutside ? p.twistAngle : 0f;
            for (int k = 0; k < n; k++)
            {
                AddVertex(verts, norms, RotateZ(g * k - h + twist, p.innerRadius, z), normal);
                centres.Add(offset + k);
            }
        }
        else
        {
            AddVertex(verts, norms, new Vector3(0f, 0f, z), normal);
            centres.Add(offset);
        }
        int outlineStart = offset + (ring ? n : 1);
        for (int k = 0; k < n; k++)
        {
            float a = g * k - h;
            float angle, r;
            // Angles fall as k grows, so adding tipSize to the first tip point and subtracting it
            // from the second widens the tip, while the valley's opposite signs narrow it. Skew
            // moves tips and valleys in opposite directions, making one flank steeper than the
            // other. Radius 1 with tipLength 0.3 puts the valley at 0.7.
            switch (k % 4)
            {
                case 0: angle = a + p.tipSize + p.skew; r = p.radius - e; break;
                case 1: angle = a - p.tipSize + p.skew; r = p.radius - e; break;
                case 2: angle = a - p.valleySize - p.skew; r = p.radius - p.tipLength - d; break;
                default: angle = a + p.valleySize - p.skew; r = p.radius - p.tipLength - d; break;
            }
            if (isBack) angle += p.twistAngle;
            AddVertex(verts, norms, RotateZ(angle, r, z), normal);
        }

        // True when isBack equals innerTeeth: the back is wound opposite to the front so that it
        // faces the other way, and inner teeth flip both.
        bool forward = (!isBack && !p.innerTeeth) || (isBack && p.innerTeeth);
        for (int k = 0; k < n; k++)
        {
            int c = outlineStart + k;
            // The modulo joins the last outline point to the first and closes the face.
            int x = outlineStart + (k + 1) % n;
            int ck = ring ? centres[k] : centres[0];
            int cn = ring ? centres[(k + 1) % n] : ck;
            if (forward)
            {
                tris.Add(ck); tris.Add(c); tris.Add(x);
                // With a ring, each step is a quad between ring and outline, so a second triangle
                // completes it; without one, the face is a fan around the centre.
                if (ring) { tris.Add(x); tris.Add(cn); tris.Add(ck); }
            }
            else
            {
                tris.Add(x); tris.Add(c); tris.Add(ck);
                if (ring) { tris.Add(ck); tris.Add(cn); tris.Add(x); }
            }
        }
    }

    /// <summary>The walls between the two faces: around the outline and, with a hole, around the hole.</summary>
    public void CreateGlue(in GearShape p)
    {
        // The walls pair the two faces entry by entry, so the lists must have equal length.
        if (facesSideA.Count != facesSideB.Count || facesSideA.Count == 0) return;
        var A = facesSideA;
        var B = facesSideB;
        int len = A.Count;
        // The toothed outline borders the opening on an inner-tooth gear and the outside on
        // others, so the two fill flags swap roles here and below.
        if (p.innerTeeth ? p.fillCenter : p.fillOutside)
        {
            for (int i = 0; i < len; i++)
            {
                // The back lists its corners in reverse, so only the middle corner of an outline
                // triangle is off-centre on both faces. At i = 1, A[1] and B[1] are the same
                // outline point front and back, while A[2] and B[0] are the next one, giving the
                // four corners of a wall quad.
                if (centersA.Contains(A[i]) || centersB.Contains(B[i])) continue;
                int j = i + 1 < len ? i + 1 : 1;
                int k = i > 0 ? i - 1 : len - 1;
                if (!p.innerTeeth) { WallTriangle(A[i], B[i], A[j]); WallTriangle(B[i], B[k], A[j]); }
                else { WallTriangle(B[i], A[i], B[j]); WallTriangle(A[i], A[k], B[j]); }
            }
        }
        if (p.innerTeeth ? p.fillOutside : p.fillCenter && p.innerRadius > 0f)
        {
            int cl = Math.Min(centersA.Count, centersB.Count);
            // A face without a hole has a single centre index, and fewer than three points enclose
            // no wall.
            if (cl < 3) return;
            for (int l = 0; l < cl; l++)
            {
                int m = (l + 1) % cl;
                if (!p.innerTeeth)
                {
                    // Corners run the opposite way round from the outline wall, since this wall
                    // faces the other way.
                    WallTriangle(centersA[l], centersA[m], centersB[l]);
                    WallTriangle(centersB[m], centersB[l], centersA[m]);
                }
                else
                {
                    WallTriangle(centersB[l], centersB[m], centersA[l]);
                    WallTriangle(centersA[m], centersA[l], centersB[m]);
                }
            }
        }
    }

    // Each wall triangle has vertices of its own with its flat normal, so the rim keeps sharp edges.
    void WallTriangle(int ia, int ib, int ic)
    {
        Vector3 a = vertices[ia], b = vertices[ib], c = vertices[ic];
        var n = MeshUtils.Normal(a, b, c);
        int start = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        faces.Add(start); faces.Add(start + 1); faces.Add(start + 2);
    }

    /// <summary>
    /// Adds to both lists together, so that one index serves a vertex and its normal.
    /// </summary>
    public static void AddVertex(List<Vector3> verts, List<Vector3> norms, Vector3 position, Vector3 normal)
    {
        verts.Add(position);
        norms.Add(normal);
    }

    static Vector3 RotateZ(float degrees, float r, float z)
    {
        float a = degrees * Mathf.Deg2Rad;
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    const float BoxAngle = 0.7679449f; // 44 degrees

    /// <summary>Texture coordinates over the gear's box: flat across the face, or per side facing up, sideways or forward.</summary>
    public static Vector2[] GetUVs(in GearShape p, Vector3[] verts, List<Vector3> norms)
    {
        var uv = new Vector2[verts.Length];
        // Returns before the first vertex is read as the starting bound.
        if (verts.Length == 0) return uv;
        Vector3 mn = verts[0], mx = verts[0];
        foreach (var v in verts) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        var size = mx - mn;
        // A flat gear has no depth: its z coordinate counts as 0 rather than a division by zero.
        static float Norm(float v, float min, float range) => range > 0f ? (v - min) / range : 0f;
        var left = new Vector3(-1f, 0f, 0f);
        for (int i = 0; i < verts.Length; i++)
        {
            var v = verts[i];
            float X = Norm(v.X, mn.X, size.X), Y = Norm(v.Y, mn.Y, size.Y), Z = Norm(v.Z, mn.Z, size.Z);
            // Face mapping from x and y, kept for Plane and for Box normals that match neither
            // test below. Halfway across, with tiling 2 and offset 0.1, u is 1.1.
            float u = p.uvOffset.X + X * p.uvTiling.X, w = p.uvOffset.Y + Y * p.uvTiling.Y;
            if (p.generateTextureCoordinates == GFGearGenTextureCoordinates.Box && i < norms.Count)
            {
                var nv = norms[i];
                // Up is tested before sideways, and the limit lies just under 45 degrees, so a
                // normal midway between the two is mapped as facing up, by x and z.
                if (MathF.Abs(MathUtils.AngleVectorPlane(nv, Vec.Up)) >= BoxAngle)
                { u = p.uvOffset.X + X * p.uvTiling.X; w = p.uvOffset.Z + Z * p.uvTiling.Z; }
                else if (MathF.Abs(MathUtils.AngleVectorPlane(nv, left)) >= BoxAngle)
                { u = p.uvOffset.Z + Z * p.uvTiling.Z; w = p.uvOffset.Y + Y * p.uvTiling.Y; }
            }
            uv[i] = new Vector2(u, w);
        }
        return uv;
    }
}
