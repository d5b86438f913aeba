/*
 * Show places the label and restarts its clock; Update then moves and fades it each frame until
 * the object deactivates itself, ready for another Show.
 */
using System.Globalization;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>A "$" label that rises from a firing piston and fades; a small pool keeps them.</summary>
public sealed class GearMoneyLabel : Behaviour
{
    public TextMesh? text;
    public float lifetime = 0.9f, rise = 1.2f;
    float elapsed;
    Vector3 start;
    int shown = -1;

    public void Show(Vector3 at, int amount)
    {
        start = at;
        elapsed = 0f;
        Transform.Position = at;
        if (text != null && amount != shown)
        {
            shown = amount;
            text.Text = "$" + amount.ToString(CultureInfo.InvariantCulture);
        }
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        float u = Mathf.Clamp01(elapsed / lifetime);
        // u * (2 - u) slows towards the top: at u = 0.5 the label has already covered 0.75 of its
        // rise.
        Transform.Position = start + new Vector3(0f, rise * u * (2f - u), 0f);
        // Opaque up to u = 0.6, then linear: u = 0.8 gives alpha 0.5.
        if (text != null) text.Color = text.Color.WithAlpha(u < 0.6f ? 1f : 1f - (u - 0.6f) / 0.4f);
        if (u >= 1f) GameObject.SetActive(false);
    }
}
