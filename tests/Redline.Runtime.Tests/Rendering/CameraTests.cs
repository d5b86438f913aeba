/*
 * Checks how a camera maps between world space and screen pixels, and how the renderer picks its
 * main camera. The mapping tests place a camera in a fresh game, project a known world point, and
 * compare the result with hand-worked pixels, with the way back through ScreenToWorldPoint and
 * ScreenPointToRay, or with the view-projection matrix. Screen points carry pixels in X and Y and
 * the depth along the view axis in Z, which the way back needs. The remaining tests cover camera
 * selection and the limits on the field of view.
 */
using System.Numerics;
using static Redline.Runtime.Tests.Support.SceneFixture;

namespace Redline.Runtime.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The camera is moved off the origin and turned about three axes, so a swapped axis or a wrong
    /// sign in the mapping can't cancel out.
    /// </summary>
    static Camera MakeCamera(Game g, bool ortho = false)
    {
        var go = new GameObject(g, "cam");
        go.Transform.Position = new Vector3(1, 6, -10);
        go.Transform.Rotation = Euler.ToQuaternion(20, 15, 5);
        return go.AddComponent(new Camera { FieldOfView = 60, Orthographic = ortho, IsMain = true });
    }

    [Theory]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(false, 3f, -1f, 12f)]
    [InlineData(false, -4f, 2f, 30f)]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(true, -2f, 1f, 5f)]
    public void WorldToScreenAndBackRoundTripsAndTheRayPassesThroughThePoint(bool ortho, float x, float y, float z)
    {
        var g = NewGame();
        var cam = MakeCamera(g, ortho);
        var world = new Vector3(x, y, z);

        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f, "the point is in front of the camera");
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = world - ray.Origin;
        // The dot product is the distance along the ray only because Direction has unit length;
        // GetPoint(along) is then the point of the ray nearest to the world point.
        float along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(along > 0f);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, "the ray misses the point");
        // The ray starts on the near plane, not at the camera's position: its origin lies
        // NearClipPlane ahead along the forward axis.
        Assert.Equal(cam.NearClipPlane, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 3);
    }

    [Theory]
    // Camera at the origin looking along +z on a 1080 × 1920 screen; the field of view is vertical.
    [InlineData(0f, 0f, 540f, 960f)]                   // straight ahead: the centre
    [InlineData(0f, 1f, 540f, 1920f)]                  // tan(30°) × depth up: the top edge
    [InlineData(0.5625f, 0f, 1080f, 960f)]             // aspect × tan(30°) × depth right: the right edge
    [InlineData(-0.5625f, -1f, 0f, 0f)]                // bottom-left origin
    public void FieldOfViewIsVerticalAndScreenOriginIsBottomLeft(float xTan, float yTan, float sx, float sy)
    {
        var g = NewGame();
        var cam = new GameObject(g, "cam").AddComponent(new Camera());
        // Half of the default 60° view. At depth 10 the top edge is 10 × tan(30°) ≈ 5.77 up, and
        // the right edge is 0.5625 × 5.77 ≈ 3.25 across, 0.5625 being 1080 / 1920.
        float t = MathF.Tan(30f * Mathf.Deg2Rad), depth = 10f;
        var p = cam.WorldToScreenPoint(new Vector3(xTan * t * depth, yTan * t * depth, depth));
        Assert.Equal(sx, p.X, 2);
        Assert.Equal(sy, p.Y, 2);
        Assert.Equal(depth, p.Z, 4);
    }

    [Fact]
    public void MatricesAgreeWithTheScreenMapping()
    {
        var g = NewGame();
        var cam = MakeCamera(g);
        var world = new Vector3(2, 1, 8);
        var clip = Vector4.Transform(new Vector4(world, 1f), cam.ViewProjectionMatrix);
        // The matrix gives homogeneous coordinates; dividing by w brings visible points into −1 to
        // 1, which the next checks stretch over the screen's width and height.
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(screen.X, (ndc.X + 1f) * 0.5f * g.Screen.Width, 2);
        Assert.Equal(screen.Y, (ndc.Y + 1f) * 0.5f * g.Screen.Height, 2);
        Assert.Equal(screen.Z, clip.W, 3);                 // w is the depth along the view axis
        Assert.InRange(ndc.Z, -1f, 1f);

        // Depth maps near → −1 and far → +1.
        var f = cam.Transform.Forward; var o = cam.Transform.Position;
        foreach (var (d, expected) in new[] { (cam.NearClipPlane, -1f), (cam.FarClipPlane, 1f) })
        {
            var c = Vector4.Transform(new Vector4(o + f * d, 1f), cam.ViewProjectionMatrix);
            Assert.Equal(expected, c.Z / c.W, 3);
        }
    }

    [Fact]
    public void MainCameraIsTheFirstEnabledOneMarkedMain()
    {
        var g = NewGame();
        Assert.Null(g.Render.MainCamera);
        var side = new GameObject(g, "side").AddComponent(new Camera());
        var a = new GameObject(g, "a").AddComponent(new Camera { IsMain = true });
        var tagged = new GameObject(g, "b") { Tag = "MainCamera" }.AddComponent(new Camera());
        Assert.Same(a, g.Render.MainCamera);
        a.Enabled = false;
        Assert.Same(tagged, g.Render.MainCamera);
        tagged.GameObject.SetActive(false);
        Assert.Null(g.Render.MainCamera);
        // The disabled camera and the one on the inactive object have both left the list; the
        // unmarked one stays in it without becoming the main camera.
        Assert.Equal(new[] { side }, g.Render.Cameras);
    }

    [Theory]
    [InlineData(float.NaN, 60f)]
    [InlineData(-5f, 0.01f)]
    [InlineData(500f, 179f)]
    public void BadFieldOfViewFallsBackOrClamps(float value, float expected)
    {
        // NaN falls back to 60, while numbers out of range go to the nearest limit: −5 becomes
        // 0.01 and 500 becomes 179.
        var g = NewGame();
        var cam = new GameObject(g, "cam").AddComponent(new Camera { FieldOfView = value });
        Assert.Equal(expected, cam.FieldOfView);
    }
}
