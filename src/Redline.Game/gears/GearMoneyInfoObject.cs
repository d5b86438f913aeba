using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>A pooled floating money label; its first child is the animated part carrying the text.</summary>
public sealed class GearMoneyInfoObject : Behaviour
{
    public Animator? animator;
    public float rise = 120f, duration = 0.9f;
    GearMoneyInfoText? info;

    public GearMoneyInfoText? Info => info ??= Transform.ChildCount > 0 ? Transform.GetChild(0).GetComponent<GearMoneyInfoText>() : null;

    /// <summary>The label's first child's text, screen or world.</summary>
    public void SetText(string text)
    {
        if (Transform.ChildCount == 0) return;
        var child = Transform.GetChild(0).GameObject;
        if (child.GetComponent<Text>() is { } t) t.Value = text;
        else if (child.GetComponent<TextMesh>() is { } m) m.Text = text;
    }

    /// <summary>Rises and fades the text, then hands the label back to its pool.</summary>
    public void Play()
    {
        GameObject.SetActive(true);
        animator?.Play("Show");
        var part = Info;
        if (part == null) return;
        part.Transform.LocalPosition = Vector3.Zero;
        part.Transform.TweenLocalMove(new Vector3(0f, rise, 0f), duration).SetEase(Ease.OutQuad).OnComplete(part.ReturnAction);
        if (part.GetComponent<CanvasGroup>() is { } cg)
        {
            cg.Alpha = 1f;
            cg.TweenFade(0f, duration * 0.4f).SetDelay(duration * 0.6f);
        }
    }
}
