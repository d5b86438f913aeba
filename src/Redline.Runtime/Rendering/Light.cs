using System.Numerics;

namespace Redline.Runtime;

public enum LightType { Directional, Point, Spot }

public enum LightShadows { None, Hard, Soft }

/// <summary>A light: directional lights shine along the transform's +z; point and spot lights reach <see cref="Range"/>.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;
    public LightShadows Shadows { get; set; } = LightShadows.Soft;
    public float ShadowStrength { get; set; } = 1f;

    /// <summary>The world direction the light travels in (directional and spot lights).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => Game.Render.AddLight(this);
    protected internal override void OnDisable() => Game.Render.RemoveLight(this);
}
