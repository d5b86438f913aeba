using System.Numerics;
using Raylib_cs;

namespace Redline.Desktop;

/// <summary>
/// Plays a written frame to the library with plain calls: its matrices, states, meshes, instances, shader values
/// and quads, with no scene walk and no game. Every frame of the window is drawn this way; played again on its
/// own, the run's busiest frame gives the limit a game frame with the same content is measured against.
/// </summary>
public static unsafe class DrawListPlayer
{
    /// <summary>
    /// Plays the list; its 3-D meshes and shader values are skipped without a shader and a mesh cache, and its flat quads
    /// drawn with the library's own shader without <paramref name="flat"/> (glyph rims are then left out).
    /// </summary>
    public static void Play(DrawList list, LitShader? shader, Raylib_cs.Material material, GpuMeshCache? meshes, FlatShader? flat = null)
    {
        flat?.Begin();
        var commands = list.Commands;
        var vertices = list.Vertices;
        var matrices = list.Matrices;
        var floats = list.Floats;
        var (covered, coveredVertex) = list.Covered;
        uint texture = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            var c = commands[i];
            if ((covered == 0 || i > covered) && flat is { Splits: true } && c.Op == DrawList.Op.Quads && ShaderGrouping.Flat(c, vertices))
            {
                // A run of flat quads, drawn in the order that switches shader least.
                int end = ShaderGrouping.RunEnd(commands, vertices, i, texture);
                Quads(vertices, flat.Grouping.Plan(commands, vertices, i, end, flat.Rimmed), flat, texture);
                i = end - 1;
                continue;
            }
            // Under an opaque layer over the whole view nothing would show: only its states are played.
            if (i < covered && c.Op is DrawList.Op.Quads or DrawList.Op.Instanced) continue;
            if (i == covered && covered > 0) { Quads(vertices.Slice(coveredVertex, c.A + c.B - coveredVertex), flat, texture); continue; }
            switch (c.Op)
            {
                case DrawList.Op.Clear:
                    uint rgba = (uint)c.A;
                    Raylib.ClearBackground(new Raylib_cs.Color((byte)rgba, (byte)(rgba >> 8), (byte)(rgba >> 16), (byte)(rgba >> 24)));
                    break;
                case DrawList.Op.ClearDepth: GlNative.ClearDepth(); break;
                case DrawList.Op.Viewport: Rlgl.Viewport(c.A, c.B, c.C, c.D); break;
                case DrawList.Op.Projection: Rlgl.SetMatrixProjection(matrices[c.A]); break;
                case DrawList.Op.ModelView: Rlgl.SetMatrixModelView(matrices[c.A]); break;
                case DrawList.Op.DepthTest: if (c.A != 0) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest(); break;
                case DrawList.Op.DepthMask: if (c.A != 0) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask(); break;
                case DrawList.Op.Cull: if (c.A != 0) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling(); break;
                case DrawList.Op.CullFace: Rlgl.SetCullFace(c.A); break;
                case DrawList.Op.Blend: if (c.A != 0) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend(); break;
                case DrawList.Op.Flush: Rlgl.DrawRenderBatchActive(); break;
                case DrawList.Op.Texture:
                    texture = (uint)c.A == DrawList.LibraryTexture ? Rlgl.GetTextureIdDefault() : (uint)c.A;
                    Rlgl.SetTexture(texture);
                    break;
                case DrawList.Op.Scene: if (shader != null) DrawSubmit.ApplyScene(shader, floats.Slice(c.A, c.B)); break;
                case DrawList.Op.Material: shader?.SetMaterial(new Vector3(floats[c.A], floats[c.A + 1], floats[c.A + 2]), c.B != 0); break;
                case DrawList.Op.Instanced:
                    if (list.MeshAt(c.A) is Redline.Runtime.Mesh mesh && meshes != null && meshes.TryGet(mesh, out var gpu))
                        fixed (Matrix4x4* t = &matrices[c.B]) Raylib.DrawMeshInstanced(gpu, material, t, c.C);
                    break;
                case DrawList.Op.Quads: Quads(vertices.Slice(c.A, c.B), flat, texture); break;
                case DrawList.Op.RimColor:
                    // Changing it sends the batch, which binds the library's own texture: the one in use is bound again.
                    if (flat != null && flat.SetRimColor(new Vector3(floats[c.A], floats[c.A + 1], floats[c.A + 2])) && texture != 0) Rlgl.SetTexture(texture);
                    break;
            }
        }
        flat?.End();
    }

    /// <summary>Whether a quad with this normal goes through the rim shader (glyphs; a shape's normal is zero).</summary>
    public static bool Rimmed(Vector3 normal) => normal.Z != 0f;

    /// <summary>The quads starting at these vertices, in this order.</summary>
    static void Quads(ReadOnlySpan<DrawList.Vertex> vertices, ReadOnlySpan<int> order, FlatShader flat, uint texture)
    {
        var normal = new Vector3(float.NaN);
        foreach (int q in order) Quad(vertices, q, ref normal, flat, texture);
    }

    static void Quads(ReadOnlySpan<DrawList.Vertex> v, FlatShader? flat, uint texture)
    {
        var normal = new Vector3(float.NaN);
        for (int q = 0; q + 3 < v.Length; q += 4) Quad(v, q, ref normal, flat, texture);
    }

    /// <summary>The quad starting at vertex <paramref name="q"/>; <paramref name="normal"/> is the one last given.</summary>
    static void Quad(ReadOnlySpan<DrawList.Vertex> v, int q, ref Vector3 normal, FlatShader? flat, uint texture)
    {
        // A quad has one normal: a glyph's rim, or none.
        if (v[q].Normal != normal)
        {
            normal = v[q].Normal;
            // The switch sends the batch, which binds the library's own texture: the one in use is bound again.
            if (flat != null && flat.Use(Rimmed(normal)) && texture != 0) Rlgl.SetTexture(texture);
            Rlgl.Normal3f(normal.X, normal.Y, normal.Z);
        }
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin((int)DrawMode.Quads);
        for (int k = q; k < q + 4; k++)
        {
            var x = v[k];
            Rlgl.TexCoord2f(x.Uv.X, x.Uv.Y);
            Rlgl.Color4ub((byte)x.Rgba, (byte)(x.Rgba >> 8), (byte)(x.Rgba >> 16), (byte)(x.Rgba >> 24));
            if (float.IsNaN(x.Position.Z)) Rlgl.Vertex2f(x.Position.X, x.Position.Y);
            else Rlgl.Vertex3f(x.Position.X, x.Position.Y, x.Position.Z);
        }
        Rlgl.End();
    }
}
