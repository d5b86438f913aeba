using Redline.Runtime;

namespace Redline;

/// <summary>
/// Fades a floating label out as it comes close to the camera, so that the labels of cars just passed do
/// not fill the screen. Looks only: the label keeps its text and the car its rank.
/// </summary>
public sealed class NearFade : Behaviour
{
    public CanvasGroup? group;
    /// <summary>Distance along the view at which the label starts to fade, and where it is gone.</summary>
    public float fadeFrom = 22f, fadeTo = 16f;

    protected override void LateUpdate()
    {
        var cam = Game.Render.MainCamera;
        if (group == null || cam == null) return;
        // The car's own position stands for the label's: it is a root object, so no matrix is rebuilt.
        var at = (Transform.Parent ?? Transform).Position;
        float depth = System.Numerics.Vector3.Dot(at - cam.Transform.Position, cam.Transform.Forward);
        float a = Mathf.Clamp01((depth - fadeTo) / MathF.Max(0.001f, fadeFrom - fadeTo));
        if (a != group.Alpha) group.Alpha = a;
    }
}
