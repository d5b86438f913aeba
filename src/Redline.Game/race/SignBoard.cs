/*
 * Writes one string to whichever of the two optional labels, UI text or world text mesh, is
 * assigned.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>A roadside signboard.</summary>
public sealed class SignBoard : Behaviour
{
    public Text? infoText;
    public TextMesh? infoLabel;
    public bool inPool;

    public void SetText(string text)
    {
        if (infoText != null) infoText.Value = text;
        if (infoLabel != null) infoLabel.Text = text;
    }
}
