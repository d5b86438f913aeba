using System.Numerics;
using Raylib_cs;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>
/// The scene's surface shader, drawn instanced: one directional light with wrapped (soft) diffuse, a sky-to-ground
/// ambient, material emission, an unlit switch and linear distance fog. Lighting is computed in world
/// space, so it does not depend on how the view maps the left-handed world to the screen.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    // Lighting and fog are worked out per vertex: the shapes are low-poly with flat faces, where that looks
    // the same as per pixel, and it keeps the per-pixel work of a software rasteriser to one colour.
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 eyePosition;
        uniform vec3 fogColor;
        uniform vec3 fogRange;
        out vec4 shade;
        void main()
        {
            // The instance's colour rides in the bottom row of its (affine) transform.
            mat4 t = instanceTransform;
            vec4 tint = vec4(t[0][3], t[1][3], t[2][3], t[3][3]);
            t[0][3] = 0.0; t[1][3] = 0.0; t[2][3] = 0.0; t[3][3] = 1.0;
            vec4 world = t * vec4(vertexPosition, 1.0);
            vec3 n = normalize(transpose(inverse(mat3(t))) * vertexNormal);
            vec4 base = colDiffuse * tint * vertexColor;
            // Wrapped diffuse: light reaches a little past the side of a shape, so edges shade softly.
            float diffuse = clamp((dot(n, -lightDirection) + 0.4) / 1.4, 0.0, 1.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient + lightColor * diffuse) + emission;
            vec3 color = mix(lit, base.rgb + emission, unlit);
            if (fogRange.z > 0.5)
            {
                float f = clamp((length(world.xyz - eyePosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            shade = vec4(color, base.a);
            gl_Position = mvp * world;
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec4 shade;
        out vec4 finalColor;
        void main()
        {
            finalColor = shade;
        }
        """;

    readonly int lightDirection, lightColor, skyAmbient, groundAmbient, emissionLoc, unlitLoc, eyePosition, fogColor, fogRange;
    Vector3 lastEmission = new(-1f);
    float lastUnlit = -1f;
    bool disposed;

    public Shader Shader { get; }
    /// <summary>False when the graphics driver refused the shader (the default one draws instead, unlit).</summary>
    public bool Valid { get; }

    public LitShader(GameLog log)
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Valid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid) log.Error("Drawing: the lit shader did not compile; meshes are drawn unlit.");
        var s = Shader;
        // Instanced drawing feeds the per-instance transform through the model-matrix slot.
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
        s.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        s.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(s, "mvp");
        s.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(s, "colDiffuse");
        lightDirection = Raylib.GetShaderLocation(s, "lightDirection");
        lightColor = Raylib.GetShaderLocation(s, "lightColor");
        skyAmbient = Raylib.GetShaderLocation(s, "skyAmbient");
        groundAmbient = Raylib.GetShaderLocation(s, "groundAmbient");
        emissionLoc = Raylib.GetShaderLocation(s, "emission");
        unlitLoc = Raylib.GetShaderLocation(s, "unlit");
        eyePosition = Raylib.GetShaderLocation(s, "eyePosition");
        fogColor = Raylib.GetShaderLocation(s, "fogColor");
        fogRange = Raylib.GetShaderLocation(s, "fogRange");
    }

    /// <summary>The scene-wide values for one camera's pass.</summary>
    public void SetScene(Vector3 lightDir, Vector3 lightRgb, Vector3 sky, Vector3 ground, Vector3 eye, bool fog, Vector3 fogRgb, float fogStart, float fogEnd)
    {
        SetVec3(lightDirection, lightDir);
        SetVec3(lightColor, lightRgb);
        SetVec3(skyAmbient, sky);
        SetVec3(groundAmbient, ground);
        SetVec3(eyePosition, eye);
        SetVec3(fogColor, fogRgb);
        SetVec3(fogRange, new Vector3(fogStart, fogEnd, fog ? 1f : 0f));
        lastEmission = new Vector3(-1f);
        lastUnlit = -1f;
    }

    /// <summary>Per-material values; only changes reach the driver.</summary>
    public void SetMaterial(Vector3 emission, bool unlit)
    {
        if (emission != lastEmission) { SetVec3(emissionLoc, emission); lastEmission = emission; }
        float u = unlit ? 1f : 0f;
        if (u != lastUnlit)
        {
            Raylib.SetShaderValue(Shader, unlitLoc, &u, ShaderUniformDataType.Float);
            lastUnlit = u;
        }
    }

    void SetVec3(int loc, Vector3 v)
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    public static Vector3 Rgb(Redline.Runtime.Color c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (Valid) Raylib.UnloadShader(Shader);
    }
}
