using System.Numerics;
using Redline.Runtime;

namespace Redline;

public sealed record CameraRefs(Camera Camera, CameraFollow Follow, Light Sun);

/// <summary>The sun, the race camera and the fog it looks through.</summary>
public static class CameraBuilder
{
    public static CameraRefs Build(Game g)
    {
        var sunNode = Kit.Node(g, "Sun", null);
        sunNode.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        var sun = sunNode.AddComponent(new Light { Type = LightType.Directional, Intensity = 1.1f, Color = new Color(1f, 0.97f, 0.9f), Shadows = LightShadows.Soft });
        var camRig = Kit.Node(g, "RaceCamera", null, new Vector3(RoadBuilder.PlayerLaneX, 9.2f, -11.5f));
        // The far plane sits just past the end of the fog: anything beyond would be drawn in the fog colour anyway.
        var cam = camRig.AddComponent(new Camera { FieldOfView = 65f, IsMain = true, FarClipPlane = 240f });
        var follow = camRig.AddComponent(new CameraFollow());
        g.Render.Fog = true;
        g.Render.FogStart = 90f;
        g.Render.FogEnd = 230f;
        return new CameraRefs(cam, follow, sun);
    }
}
