namespace Redline.Runtime;

/// <summary>Scene-wide look: sky and ambient light, the cameras and lights in use, read by the drawing layer.</summary>
public sealed class RenderSettings
{
    readonly List<Camera> cameras = new();
    readonly List<Light> lights = new();

    public Color AmbientColor { get; set; } = new(0.55f, 0.6f, 0.7f);
    public Color SkyTop { get; set; } = new(0.35f, 0.62f, 0.95f);
    public Color SkyBottom { get; set; } = new(0.78f, 0.9f, 1f);

    /// <summary>Optional sky material: when set, its colour is the top of the sky and its emission colour the horizon.</summary>
    public Material? Skybox { get; set; }

    /// <summary>The sky's top colour as drawn: the sky material's when one is set.</summary>
    public Color SkyTopColor => Skybox?.Color ?? SkyTop;
    /// <summary>The sky's horizon colour as drawn: the sky material's when one is set.</summary>
    public Color SkyBottomColor => Skybox?.EmissionColor ?? SkyBottom;

    /// <summary>Linear fog from <see cref="FogStart"/> to <see cref="FogEnd"/> when on.</summary>
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.78f, 0.9f, 1f);
    public float FogStart { get; set; } = 50f;
    public float FogEnd { get; set; } = 300f;

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Enabled lights on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>The first enabled camera marked main (<see cref="Camera.IsMain"/> or tagged "MainCamera"), or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.IsMain || c.CompareTag("MainCamera")) return c;
            }
            return null;
        }
    }

    Light? sun;

    /// <summary>The light that casts the scene's main shadows: the one set here, else the first enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            if (sun != null && sun.IsActiveAndEnabled) return sun;
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].Type == LightType.Directional) return lights[i];
            return null;
        }
        set => sun = value;
    }

    internal void AddCamera(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void RemoveCamera(Camera c) => cameras.Remove(c);
    internal void AddLight(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void RemoveLight(Light l) => lights.Remove(l);
}
