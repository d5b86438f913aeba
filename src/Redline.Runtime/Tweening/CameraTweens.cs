namespace Redline.Runtime;

/// <summary>Tween shortcuts on cameras.</summary>
public static class CameraTweens
{
    /// <summary>Tweens the vertical field of view (degrees).</summary>
    public static Tween TweenFieldOfView(this Camera cam, float end, float duration) =>
        cam.Game.Tweens.To(cam, static c => c.FieldOfView, static (c, f) => c.FieldOfView = f, end, duration);
}
