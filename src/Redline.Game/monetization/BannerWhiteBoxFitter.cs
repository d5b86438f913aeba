using Redline.Runtime;

namespace Redline;

/// <summary>The banner's backdrop takes the banner's height of 62 density-independent pixels; its width stays.</summary>
public sealed class BannerWhiteBoxFitter : Behaviour
{
    /// <summary>The banner height in screen pixels at this density.</summary>
    public static int HeightPixels(float dpi) => (int)MathF.Round(dpi / 160f * 62f, MidpointRounding.AwayFromZero);

    protected override void OnEnable()
    {
        if (Transform is not RectTransform rt) return;
        float px = HeightPixels(Game.Screen.Dpi);
        // Our rect sizes are canvas units: turn screen pixels into them.
        var canvas = GameObject.GetComponentInParent<Canvas>();
        float units = canvas != null && Game.Screen.Height > 0 ? px * canvas.Size.Y / Game.Screen.Height : px;
        rt.SizeDelta = rt.SizeDelta with { Y = units };
    }
}
