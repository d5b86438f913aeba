/*
 * Moves its transform to the pointer every frame, and on press shrinks to 0.8 and tilts 30
 * degrees, returning to full size and upright on release.
 */
using System.Collections;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>A hand that follows the pointer and presses with it.</summary>
public sealed class TutorialHand : Behaviour
{
    public Canvas? canvas;

    protected override void Update()
    {
        // Shifts the origin by (540, 960): a pointer at that canvas point gives an anchored
        // position of (0, 0).
        if (canvas != null && Transform is RectTransform rt) rt.AnchoredPosition = canvas.ScreenToCanvas(Input.PointerPosition) - new Vector2(540f, 960f);
        if (Input.PointerDown)
        {
            Transform.TweenScale(0.8f, 0.1f).SetEase(Ease.OutQuad);
            Transform.TweenLocalRotate(new Vector3(0f, 0f, 30f), 0.1f).SetEase(Ease.OutQuad);
        }
        else if (Input.PointerUp)
        {
            Transform.TweenScale(1f, 0.1f).SetEase(Ease.OutQuad);
            Transform.TweenLocalRotate(Vector3.Zero, 0.1f).SetEase(Ease.OutQuad);
        }
    }
}
