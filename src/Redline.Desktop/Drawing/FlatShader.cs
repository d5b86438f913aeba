using System.Numerics;
using Raylib_cs;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>
/// The shader of every flat quad (UI, text, strips and particles). A quad whose normal is zero is drawn as the
/// library draws it (texture times colour). A glyph's quad carries (rim alpha, rim width in texels, 1) in its
/// normal, which the library normalises: the shader divides by the last part to get the two back. It then draws
/// the glyph's face over its rim and the rim's drop shadow in one go: the face from the atlas's coverage, the rim
/// from its distance channel, the shadow from the coverage a little higher up the atlas. Quads without a rim go
/// through a second, plain shader (<see cref="Use"/>), in groups (<see cref="ShaderGrouping"/>).
/// </summary>
public sealed class FlatShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec3 fragRim;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragRim = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Distances are kept in sixteenths of a texel; the rim's edge is softened over one screen pixel.
    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec3 fragRim;
        uniform sampler2D texture0;
        uniform vec3 rimColor;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            if (fragRim.z == 0.0) { finalColor = t * fragColor; return; }
            float face = t.a * fragColor.a;
            float width = fragRim.y / fragRim.z;
            if (width <= 0.0) { finalColor = vec4(fragColor.rgb, face); return; }
            vec2 size = vec2(textureSize(texture0, 0));
            vec2 texels = fragTexCoord * size;
            float perPixel = max(length(vec2(length(dFdx(texels)), length(dFdy(texels)))) * 0.7071, 1e-3);
            float outside = t.r * (255.0 / 16.0);
            float rim = clamp((width - outside) / perPixel + 0.5, 0.0, 1.0);
            float shadow = texture(texture0, fragTexCoord - vec2(0.0, 1.6 * width / size.y)).a;
            float back = max(rim, shadow) * (fragRim.x / fragRim.z);
            float a = face + back * (1.0 - face);
            vec3 rgb = (fragColor.rgb * face + rimColor * back * (1.0 - face)) / max(a, 1e-4);
            finalColor = vec4(rgb, a);
        }
        """;

    // Shapes, strips and particles: texture times colour, the first line of the rim shader. The renderer runs both
    // sides of the rim shader's branch, so a pixel without a rim is cheaper here.
    const string PlainFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    readonly int rimColorLoc;
    Vector3 lastRim = new(-1f);
    bool disposed, rimmed;

    public Shader Shader { get; }
    /// <summary>The shader of quads without a rim (when refused, the rim shader draws them too).</summary>
    public Shader Plain { get; }
    bool plainValid;

    /// <summary>Whether the rim shader is the batch's now (else the plain one).</summary>
    public bool Rimmed => rimmed;

    /// <summary>The order runs of flat quads are drawn in (see <see cref="ShaderGrouping"/>).</summary>
    public ShaderGrouping Grouping { get; } = new();

    /// <summary>Whether glyphs and shapes go through their own shaders (both shaders were accepted).</summary>
    public bool Splits => Valid && plainValid;
    /// <summary>False when the driver refused it: the library's own shader draws instead, and rims are not drawn.</summary>
    public bool Valid { get; }

    public FlatShader(GameLog log)
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Valid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid) { log.Warning("Drawing: the flat shader was refused; text is drawn without its rims."); return; }
        rimColorLoc = Raylib.GetShaderLocation(Shader, "rimColor");
        Plain = Raylib.LoadShaderFromMemory(VertexSource, PlainFragmentSource);
        plainValid = Plain.Id != 0 && Plain.Id != Rlgl.GetShaderIdDefault();
        if (!plainValid) log.Warning("Drawing: the plain flat shader was refused; shapes go through the rim shader.");
    }

    /// <summary>Makes it the shader of the library's batch (flushing what was batched before).</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        if (Valid) unsafe { Rlgl.SetShader(Shader.Id, Shader.Locs); }
        rimmed = true;
        Rlgl.Normal3f(0f, 0f, 0f);
    }

    /// <summary>
    /// Makes the shader for quads with (or without) a rim the batch's; true when that switched it, which sent the
    /// batch (and left the library's texture bound).
    /// </summary>
    public bool Use(bool rim)
    {
        if (!Splits) return false;
        if (rim == rimmed) return false;
        Rlgl.DrawRenderBatchActive();
        var s = rim ? Shader : Plain;
        unsafe { Rlgl.SetShader(s.Id, s.Locs); }
        rimmed = rim;
        return true;
    }

    /// <summary>Gives the batch back to the library's shader.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        unsafe { Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault()); }
    }

    /// <summary>The rims' colour from here on; true when it changed, which sent the batch (and left the library's texture bound).</summary>
    public bool SetRimColor(Vector3 rgb)
    {
        if (!Valid || rgb == lastRim) return false;
        Rlgl.DrawRenderBatchActive();
        lastRim = rgb;
        Raylib.SetShaderValue(Shader, rimColorLoc, rgb, ShaderUniformDataType.Vec3);
        return true;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (Valid) Raylib.UnloadShader(Shader);
        if (plainValid) Raylib.UnloadShader(Plain);
    }
}
