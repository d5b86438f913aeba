using Redline.Runtime;

namespace Redline;

/// <summary>On a not-ready notice: when the notice's animation ends, it goes back to the ad manager's pool.</summary>
public sealed class AdNotReadyNotice : Behaviour
{
    /// <summary>Called by the animation's last event.</summary>
    public void AnimationEnded() => AdManager.Instance?.AddList(GameObject);
}
