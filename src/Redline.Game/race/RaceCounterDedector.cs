using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>Travels with the player's car: each opponent entering it is one overtake.</summary>
public sealed class RaceCounterDedector : Behaviour
{
    public GameObject? lastCar;

    /// <summary>Lets tests deliver a contact without moving cars.</summary>
    internal void OnTriggerEnterForTest(Collider other) => OnTriggerEnter(other);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Opponent)) return;
        var carObject = other.GameObject.GetComponentInParent<OpponentCar>()?.GameObject ?? other.GameObject;
        if (carObject == lastCar) return;
        lastCar = carObject;
        carObject.GetComponent<OpponentCar>()?.LeftBehindTheCar();
        CarManager.instance?.RaceOrderUpdate();
        ChallengeManager.instance?.ChallengeCheck();
        bool g = GameChangeController.IsGearGameActive;
        float amount = GetMoneyOrDiamondAmount(g);
        var ui = UIManager.Instance;
        // A duel's passes pay without a floating amount: the duel's own texts own the middle of the screen.
        if (ChallengeManager.instance is not { challengeStarted: true }) ui?.SpawnInfoMoneyParent(amount, g);
        var gm = GameManager.Instance;
        if (gm != null)
        {
            if (g)
            {
                gm.GemTransaction(amount, "race_rank_change");
                gm.gearUIManager?.checkButtonsActive();
            }
            else
            {
                gm.MoneyTransaction((long)amount, MoneySource.Overtake);
            }
        }
        SoundManager.instance?.PlaySound(SoundManager.OvertakeClip);
        Haptics.Play(HapticTypes.MediumImpact);
    }

    /// <summary>What one overtake pays: diamonds with the workshop on, else money.</summary>
    public float GetMoneyOrDiamondAmount(bool isGearGameActive)
    {
        var gm = GameManager.Instance;
        int income = gm?.incomeLevel ?? 0;
        float incomeMul = CarManager.instance?.rewardIncomeMultiplier ?? 1f;
        if (isGearGameActive)
        {
            int level = LevelManager.LevelNumber;
            return DiamondAmount(gm?.diamondMultiplierByIncomeLevel ?? 1.1f, income, level, incomeMul);
        }
        return MoneyAmount(SaveKeys.CurrentLevelText.Get(Prefs) + 1, income, incomeMul);
    }

    /// <remarks>A reward never takes diamonds away: absurd tuning that makes it negative or not a number pays nothing.</remarks>
    public static float DiamondAmount(float baseMultiplier, int incomeLevel, int level, float rewardIncomeMultiplier)
    {
        float v = MathF.Pow(baseMultiplier, incomeLevel) * level * rewardIncomeMultiplier;
        return float.IsFinite(v) && v > 0f ? v : 0f;
    }

    /// <summary>L × (10 × I + 10) × m in 32-bit integers (saturating rather than wrapping negative).</summary>
    public static float MoneyAmount(int level, int incomeLevel, float rewardIncomeMultiplier)
    {
        long v = (long)level * (10L * incomeLevel + 10L) * (int)rewardIncomeMultiplier;
        return Math.Max(0, Prices.Saturate(v));
    }
}
