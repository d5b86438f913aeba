using Redline.Runtime;

namespace Redline;

/// <summary>Rides on the player's car: a boss car reaching it ends the challenge (the manager decides once).</summary>
public sealed class BossCarDedector : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsActiveAndEnabled || !other.CompareTag(Tags.BossCar)) return;
        ChallengeManager.instance?.WhoWon();
    }
}
