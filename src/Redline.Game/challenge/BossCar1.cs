using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// Tap to gas: the boss drives up from behind, settles two units ahead and then runs at the player's
/// engine speed times its factor. Every pedal tap takes a little off the factor; it creeps back by itself.
/// </summary>
public sealed class BossCar1 : BossCar
{
    public bool posCompleted;
    public CanvasGroup? gasPedal;
    public GameObject? miniHand;
    public bool gasPedalFirstTap;

    public const float Lead = 2f, CatchUpFactor = 1.75f, TapCut = 0.02f, Creep = 0.00093f, CreepCeiling = 1.05f;

    public override string GameName => "tap_to_gas";

    protected override void Awake() => rb ??= GetComponent<Rigidbody>()!;

    protected override void OnEnable()
    {
        var car = CarManager.instance;
        posCompleted = false;
        rb.Velocity = Vector3.Zero;
        // Parented first, so the entry tween's local z is measured from the moving car.
        if (car != null) Transform.SetParent(car.Transform, true);
        gasPedalFirstTap = false;
        bossDedector?.SetActive(false);
        control = true;
        multiplier = 1f;
        PlaceAtBackSpawnPoint();
        miniHand?.SetActive(true);
        if (ChallengeManager.instance is { } cm) cm.currentBoss = Transform;
        Transform.TweenLocalMoveZ(Lead, 3f).SetEase(Ease.Linear).OnComplete(EntryDone);
    }

    void EntryDone()
    {
        CanvasGroupOpr(gasPedal, true);
        Invoke(ShowHand, 1f);
        Transform.SetParent(null, true);
        posCompleted = true;
    }

    void ShowHand() => miniHand?.SetActive(true);

    protected override void FixedUpdate()
    {
        if (!posCompleted) return;
        FollowLead(Lead, CatchUpFactor);
        if (gasPedalFirstTap && multiplier < CreepCeiling) multiplier += Creep;
    }

    /// <summary>The gas pedal.</summary>
    public void PlayerGasPedalOpr()
    {
        Haptics.Play(HapticTypes.MediumImpact);
        Engine?.ClickOpr();
        // The test comes before the cut, so the factor can end below zero, by less than TapCut.
        if (multiplier > 0f) multiplier -= TapCut;
        gasPedalFirstTap = true;
    }

    public override void PlayerWin() => multiplier = 0.5f;
    public override void BossWin() => multiplier = 1.5f;

    protected override void OnDisable()
    {
        posCompleted = false;
        bossDedector?.SetActive(false);
        miniHand?.SetActive(false);
        if (rb != null) rb.Velocity = Vector3.Zero;
    }
}
