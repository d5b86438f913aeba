using Redline.Runtime;

namespace Redline;

/// <summary>The rewards the pop-up panels ask for: the level-start bonus, a first-unlock piston, multiplied offline income and the level-end claim.</summary>
public sealed partial class RewardManager
{
    /// <summary>The level-start bonus: <see cref="bonusPistonCountForLevelStarted"/> pistons for an ad.</summary>
    public void BonusPistonForLevelStarted()
    {
        bonusPistonCountForLevelStarted = BonusPistonCount();
        PopUpOffer("add_piston_levelStarted", () =>
        {
            var pm = PopUpManager.instance;
            pm?.PopUpClose(pm.bonusPistonForLevelStarted, true);
            var engine = PistonsControl.instance;
            for (int i = 0; i < bonusPistonCountForLevelStarted; i++) engine?.AddPiston(true);
        });
    }

    /// <summary>Pistons the level-start bonus gives.</summary>
    public static int BonusPistonCount() => RemoteKeys.BonusPistonCountForLevelStarted.Get();

    /// <summary>One piston of <paramref name="level"/> (1..3) for an ad, offered when that level is first reached.</summary>
    public void AddPistonForPopUp(int level) => PopUpOffer("add_piston_highLevelUnlock", () =>
    {
        var pm = PopUpManager.instance;
        if (pm != null && level >= 1 && level <= pm.morePistonOffers.Count) pm.PopUpClose(pm.morePistonOffers[level - 1], true);
        GiveLevelPiston(level);
    });

    /// <summary>Puts a piston of <paramref name="level"/> on the engine when a slot is free; the engine's counter grows either way.</summary>
    public static void GiveLevelPiston(int level)
    {
        var engine = PistonsControl.instance;
        if (engine == null) return;
        level = Math.Clamp(level, 1, 3);
        engine.AddAndStepCounterOpr(1);
        engine.ButtonSound();
        Haptics.Play(HapticTypes.MediumImpact);
        if (engine.HasFreeSlot)
        {
            engine.SetGeneralInfo();
            var p = engine.AddPistonJointOpr();
            if (p != null)
            {
                engine.AnimSync(p);
                for (int i = 0; i < level; i++) p.LevelUp();
                engine.ReSort();
                engine.AddAndStepCounterOpr(level switch { 3 => 15, 2 => 7, _ => 3 });
            }
        }
        engine.SetGeneralInfo();
    }

    /// <summary>The offline income times <paramref name="multiplier"/> for an ad; paid once however often the ad reports.</summary>
    public void OfflineIncomeReward(float multiplier) => PopUpOffer("offlineIncome_popup", () =>
    {
        GameManager.Instance?.CollectOfflineIncome(multiplier, "offline_income_rw");
        var pm = PopUpManager.instance;
        pm?.PopUpClose(pm.offlineIncomeOFfer, true);
    });

    /// <summary>The level reward times the claim bar's value for an ad, then the next level.</summary>
    public void LevelEndClaimBar() => PopUpOffer("levelEnd_dynamic_bar", () =>
    {
        var gm = GameManager.Instance;
        var ui = UIManager.Instance;
        // Only on the won level's panel: a late ad must not pay into the next level.
        if (gm == null || ui == null || gm.gameState != GameState.Win || ui.claimBar?.GetComponent<ClaimBar>() is not { } bar) return;
        int reward = LevelManager.Instance?.levelSettings?.levelWinReward ?? 0;
        long amount = ClaimAmount(bar.claimValue, reward);
        Ombrel.Transaction("money", LevelManager.LevelNumber, amount, GameManager.AddClamped(gm.totalDiamond, amount), "levelEnd_dynamic_bar");
        gm.MoneyTransaction(amount);
        ui.RestartTheSceneForWin(true);
    });

    /// <summary>claimValue × the level's win reward in 32-bit floating point, truncated.</summary>
    public static long ClaimAmount(float claimValue, int levelWinReward) => MoneyMath.Multiply(claimValue, levelWinReward);

    /// <summary>Seconds the next activation of a booster would last (the last entry of its table repeats).</summary>
    public int NextBoosterSeconds(PopUpManager.Booster b)
    {
        var (table, used) = b switch
        {
            PopUpManager.Booster.AutoClick => (autoClickerTime, autoClickerTimeCounter),
            PopUpManager.Booster.Speed => (speed2xtime, speed2xTimeCounter),
            _ => (income2XTime, income2XTimeCounter),
        };
        if (table == null || table.Length == 0) return 0;
        return table[Math.Clamp(used, 0, table.Length - 1)];
    }

    /// <summary>A pop-up's rewarded offer: started report, the ad, then completed reports and the gift, once the scene still stands.</summary>
    void PopUpOffer(string source, Action reward)
    {
        SendRewardedAdStartedEvent(source);
        AdManager.Instance?.ShowRewardedAd(() =>
        {
            if (Destroyed) return;
            SendRewardedAdCompletedEvents(source);
            reward();
        });
    }
}
