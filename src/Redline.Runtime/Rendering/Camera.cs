using System.Numerics;

namespace Redline.Runtime;

/// <summary>What a camera draws before the scene.</summary>
public enum CameraClear
{
    /// <summary>The sky gradient of <see cref="RenderSettings"/>.</summary>
    Sky,
    /// <summary>A flat <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Keep the colour, clear only depth (for overlay cameras).</summary>
    DepthOnly,
    Nothing,
}

/// <summary>
/// A view of the scene. The camera looks along its transform's +z with +x right and +y up (left-handed
/// world). Screen points are pixels of <see cref="Game.Screen"/> with the origin at the bottom left; a
/// screen point's z is the depth in world units along the camera's forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    float fieldOfView = 60f, near = 0.3f, far = 1000f, orthoSize = 5f;

    /// <summary>Vertical field of view in degrees (clamped to 0.01 .. 179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsNaN(value) ? 60f : Math.Clamp(value, 0.01f, 179f);
    }

    /// <summary>Distance of the near clipping plane (positive).</summary>
    public float NearClipPlane { get => near; set => near = value > 1e-4f && float.IsFinite(value) ? value : 0.3f; }

    /// <summary>Distance of the far clipping plane (beyond the near one).</summary>
    public float FarClipPlane { get => MathF.Max(far, near * 1.001f); set => far = value > 0f && float.IsFinite(value) ? value : 1000f; }

    /// <summary>Parallel projection instead of perspective.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units when <see cref="Orthographic"/>.</summary>
    public float OrthographicSize { get => orthoSize; set => orthoSize = value > 1e-6f && float.IsFinite(value) ? value : 5f; }

    public CameraClear ClearFlags { get; set; } = CameraClear.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in increasing depth order.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws (bit n = layer n).</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Marks the main camera (so does the tag "MainCamera").</summary>
    public bool IsMain { get; set; }

    /// <summary>Width over height of the game's screen.</summary>
    public float Aspect
    {
        get
        {
            var s = Game.Screen;
            return s.Width > 0 && s.Height > 0 ? s.Width / (float)s.Height : 1f;
        }
    }

    public int PixelWidth => Math.Max(1, Game.Screen.Width);
    public int PixelHeight => Math.Max(1, Game.Screen.Height);

    /// <summary>World to camera space (row vectors: p * View); camera space looks along +z.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>
    /// Camera space to clip space (row vectors), left-handed: w = z, and depth maps near → −1, far → +1.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = near, f = FarClipPlane, aspect = Aspect;
            if (Orthographic)
            {
                return new Matrix4x4(
                    1f / (orthoSize * aspect), 0, 0, 0,
                    0, 1f / orthoSize, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float cot = 1f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            return new Matrix4x4(
                cot / aspect, 0, 0, 0,
                0, cot, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    /// <summary>World to clip space (View × Projection).</summary>
    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>Screen pixel of a world point; z is its depth along the camera's forward axis (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        float nx, ny;
        if (Orthographic)
        {
            nx = v.X / (orthoSize * Aspect);
            ny = v.Y / orthoSize;
        }
        else
        {
            float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            float z = MathF.Abs(v.Z) < 1e-6f ? (v.Z < 0f ? -1e-6f : 1e-6f) : v.Z;
            nx = v.X / (z * tan * Aspect);
            ny = v.Y / (z * tan);
        }
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (ny + 1f) * 0.5f * PixelHeight, v.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and depth z along the camera's forward axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        Transform.Position + Vector3.Transform(ScreenToCamera(screen.X, screen.Y, screen.Z), Transform.Rotation);

    /// <summary>The ray from the near plane through a screen pixel, into the scene.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var rot = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(ScreenToCamera(screen.X, screen.Y, near), rot);
        Vector3 dir = Orthographic ? Vec.Forward : ScreenToCamera(screen.X, screen.Y, 1f);
        return new Ray(origin, Vector3.Transform(dir, rot));
    }

    /// <inheritdoc cref="ScreenPointToRay(Vector2)"/>
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    Vector3 ScreenToCamera(float sx, float sy, float depth)
    {
        float nx = sx / PixelWidth * 2f - 1f, ny = sy / PixelHeight * 2f - 1f;
        if (Orthographic) return new Vector3(nx * orthoSize * Aspect, ny * orthoSize, depth);
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        return new Vector3(nx * tan * Aspect * depth, ny * tan * depth, depth);
    }

    protected internal override void OnEnable() => Game.Render.AddCamera(this);
    protected internal override void OnDisable() => Game.Render.RemoveCamera(this);
}
