using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The bomb launcher on a player car model: unfolds, aims at the boss, folds away.</summary>
public sealed class CarBombArm : Behaviour
{
    public Transform? main, lookAtObject, bombOutPos;
    public bool followActive;
    Tween? growth;

    /// <summary>Unfolds over 1.5 s, taking the current boss as its target while it grows.</summary>
    public void StartFollow()
    {
        growth?.Kill();
        growth = Transform.TweenScale(1f, 1.5f).SetEase(Ease.OutQuad).OnUpdate(AimAtBoss);
    }

    void AimAtBoss()
    {
        var boss = ChallengeManager.instance?.currentBoss;
        if (boss == null) return;
        lookAtObject = boss;
        followActive = true;
    }

    public void StopFollow()
    {
        growth?.Kill();
        growth = Transform.TweenScale(0f, 0.75f).SetEase(Ease.OutQuad).OnComplete(Folded);
    }

    void Folded()
    {
        followActive = false;
        GameObject.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        if (!followActive || main == null || lookAtObject == null) return;
        var to = lookAtObject.Position - main.Position;
        if (to.LengthSquared() < 1e-6f) return;
        main.LookAt(lookAtObject.Position + new Vector3(0f, 0.8f, 0f));
    }
}
