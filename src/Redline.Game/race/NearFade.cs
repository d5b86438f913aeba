using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// Keeps a car's floating rank label in its place on screen: it shrinks so it never grows past a small
/// fixed share of the screen (well under the HUD's own rank), it fades while it sits in the HUD's top
/// band, and it fades out as the car comes close to the camera, so labels of cars just passed do not fill
/// the screen; it also steps back while an overtake amount, or the label of a nearer car, is shown over it,
/// so text never sits on text.
/// Looks only: the label keeps its text and the car its rank.
/// </summary>
public sealed class NearFade : Behaviour
{
    public CanvasGroup? group;
    /// <summary>Distance along the view at which the label starts to fade, and where it is gone.</summary>
    public float fadeFrom = 15f, fadeTo = 10f;
    /// <summary>The label's height in world units at scale 1.</summary>
    public float labelHeight = 2.2f;
    /// <summary>Largest on-screen height, as a share of the screen's height.</summary>
    public float maxScreenHeight = 0.042f;
    /// <summary>Share of the screen from the top that the HUD's level, rank and bars take.</summary>
    public float topBand = 0.26f;
    /// <summary>The label's width over its height.</summary>
    public float labelAspect = 300f / 110f;

    /// <summary>How far the label has stepped back for an amount shown over it: 0 not at all, 1 hidden.</summary>
    float yielded;
    /// <summary>Shares of a full step back per second: under an eighth of a second either way.</summary>
    const float YieldSpeed = 9f;

    float baseY = float.NaN;

    /// <summary>Where the label was last drawn (shares of the screen, origin lower left), its depth, and whether it was seen.</summary>
    UIRect shownArea;
    float shownDepth;
    bool shown;

    /// <summary>Over this share of the screen below the band the label fades in.</summary>
    const float BandFade = 0.03f;

    protected override void LateUpdate()
    {
        var cam = Game.Render.MainCamera;
        if (group == null || cam == null) return;
        // The car's own position stands for the label's: it is a root object, so no matrix is rebuilt.
        var car = Transform.Parent ?? Transform;
        if (float.IsNaN(baseY)) baseY = Transform.Parent != null ? Transform.LocalPosition.Y : 0f;
        var at = car.Position + new Vector3(0f, baseY, 0f);
        float depth = Vector3.Dot(at - cam.Transform.Position, cam.Transform.Forward);
        float a = Mathf.Clamp01((depth - fadeTo) / MathF.Max(0.001f, fadeFrom - fadeTo));

        float scale = 1f;
        if (!cam.Orthographic && depth > 0.1f)
        {
            float tan = MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad);
            float share = labelHeight / (2f * depth * tan);
            if (share > maxScreenHeight) scale = maxScreenHeight / share;
            // A shrunk label keeps its bottom edge just above the roof.
            at.Y -= (1f - scale) * labelHeight * 0.5f;
            var top = cam.WorldToScreenPoint(at + new Vector3(0f, labelHeight * scale * 0.5f, 0f));
            float fromTop = 1f - top.Y / cam.PixelHeight;
            a *= Mathf.Clamp01((fromTop - topBand) / BandFade);

            var centre = cam.WorldToScreenPoint(at);
            float halfHeight = MathF.Min(share, maxScreenHeight) * 0.5f;
            float halfWidth = halfHeight * labelAspect * cam.PixelHeight / MathF.Max(1f, cam.PixelWidth);
            var area = new UIRect(centre.X / MathF.Max(1f, cam.PixelWidth) - halfWidth, centre.Y / MathF.Max(1f, cam.PixelHeight) - halfHeight, 2f * halfWidth, 2f * halfHeight);
            bool covered = a > 0f && (UIManager.Instance?.PayoffCovers(area) == true || NearerLabelCovers(area, depth));
            yielded = Mathf.MoveTowards(yielded, covered ? 1f : 0f, YieldSpeed * Time.UnscaledDeltaTime);
            a *= 1f - yielded;
            shownArea = area;
        }
        shownDepth = depth;
        shown = a > 0.3f;
        if (MathF.Abs(Transform.LocalScale.X - scale) > 1e-3f)
        {
            Transform.LocalScale = new Vector3(scale);
            if (Transform.Parent != null) Transform.LocalPosition = Transform.LocalPosition with { Y = baseY - (1f - scale) * labelHeight * 0.5f };
        }
        if (a != group.Alpha) group.Alpha = a;
    }

    /// <summary>
    /// Whether the label of a nearer car, as last drawn, covers a good part of <paramref name="area"/>: cars queued
    /// in one lane would stack their labels, and the nearer one is the one that counts.
    /// </summary>
    bool NearerLabelCovers(UIRect area, float depth)
    {
        var cars = OpponentCars.instance?.spawned;
        if (cars == null) return false;
        for (int i = 0; i < cars.Count; i++)
        {
            var other = cars[i].GetComponent<OpponentCar>()?.rankLabel;
            if (other == null || other == this || !other.shown || other.shownDepth >= depth) continue;
            var o = other.shownArea;
            // Labels that only touch at their rounded edges are left alone.
            float w = MathF.Min(area.XMax, o.XMax) - MathF.Max(area.X, o.X);
            float h = MathF.Min(area.YMax, o.YMax) - MathF.Max(area.Y, o.Y);
            if (w > area.Width * 0.15f && h > area.Height * 0.25f) return true;
        }
        return false;
    }
}
