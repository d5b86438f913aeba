using Redline.Runtime;

namespace Redline;

/// <summary>The moments of a player's first hours that pacing is judged by.</summary>
public enum Milestone { Level2, Level3, Level5, Level10, FirstBoss, WorkshopUnlock, FirstCarModel, FirstGearLineFull }

/// <summary>What a player spends on, counted by the analytics event each buy sends.</summary>
public enum PurchaseKind { AddPiston, MergePiston, Speed, Income, CarUpgrade, GearAdd, GearUpgrade, GearUnlockArea }

/// <summary>One game's state at one moment of a balance run; counts are since the run began.</summary>
public sealed class PacingSample
{
    public int Second;
    public int Level, Rank;
    public long Money;
    public float Diamonds;
    /// <summary>Money earned in all and from the workshop since the start.</summary>
    public long Earned, EarnedWorkshop;
    /// <summary>Money earned per second over the time since the previous sample.</summary>
    public double IncomePerSecond;
    /// <summary>Share of that money that came from the workshop, 0 to 1; NaN when nothing was earned.</summary>
    public double WorkshopShare;
    public readonly int[] Purchases = new int[PacingProbe.PurchaseKinds];
    public int RewardedAds, Interstitials, BossesWon, BossesLost;
    /// <summary>The workshop was on screen.</summary>
    public bool InWorkshop;
}

/// <summary>
/// Watches one game for the balance lab: money by source, purchases, adverts and duels from its analytics
/// events, and its milestones. Created before the game's scene loads, so every manager sees the ledger.
/// It reads the saved keys and the managers of its own game only, under that game.
/// </summary>
public sealed class PacingProbe
{
    public static readonly int Milestones = Enum.GetValues<Milestone>().Length;
    public static readonly int PurchaseKinds = Enum.GetValues<PurchaseKind>().Length;

    readonly Game game;
    readonly MoneyLedger ledger = new();
    readonly int[] purchases = new int[PurchaseKinds];
    readonly double?[] reached = new double?[Milestones];
    int rewarded, interstitials, won, lost;
    long earnedAtLast, workshopAtLast;
    int lastSampleSecond;

    /// <summary>Game seconds since the probe was made: the game's frames times their length.</summary>
    public double Now => game.Time.FrameCount * (double)FrameSeconds;
    public const float FrameSeconds = 1f / 60f;

    public PacingProbe(Game game)
    {
        this.game = game;
        game.Services.Set(ledger);
        var recorder = game.Services.Get<EventRecorder>() ?? throw new InvalidOperationException("the game's services are not installed");
        // Only what is read back below is kept: the records themselves are not needed.
        recorder.Capacity = 64;
        recorder.Recorded += Heard;
    }

    public MoneyLedger Ledger => ledger;

    /// <summary>When each milestone was reached, in game seconds; null when it was not.</summary>
    public double? Reached(Milestone m) => reached[(int)m];

    void Reach(Milestone m, double at) { if (reached[(int)m] == null) reached[(int)m] = at; }

    void Heard(AnalyticsRecord r)
    {
        if (r.Service != AnalyticsServiceNames.Publisher) return;
        switch (r.Name)
        {
            case "upgrade":
                switch (r.Text("buttonType"))
                {
                    case "add_piston": purchases[(int)PurchaseKind.AddPiston]++; break;
                    case "merge_piston": purchases[(int)PurchaseKind.MergePiston]++; break;
                    case "speed": purchases[(int)PurchaseKind.Speed]++; break;
                    case "income": purchases[(int)PurchaseKind.Income]++; break;
                    case "car_upgrade": purchases[(int)PurchaseKind.CarUpgrade]++; break;
                }
                break;
            case "new_car_unlocked": Reach(Milestone.FirstCarModel, Now); break;
            case "gear_add": purchases[(int)PurchaseKind.GearAdd]++; break;
            case "gear_upgrade": purchases[(int)PurchaseKind.GearUpgrade]++; break;
            case "gear_unlock_area": purchases[(int)PurchaseKind.GearUnlockArea]++; break;
            case "rw_ad_completed": rewarded++; break;
            case "int_ad_impression": interstitials++; break;
            case "challenge_started": Reach(Milestone.FirstBoss, Now); break;
            case "challenge_succeed": won++; break;
            case "challenge_failed": lost++; break;
        }
    }

    /// <summary>Looks at the saved progress and the workshop for milestones; called every game second.</summary>
    public void Check()
    {
        using var _ = game.Enter();
        double now = Now;
        var prefs = game.Prefs;
        int level = SaveKeys.CurrentLevelText.Get(prefs) + 1;
        if (level >= 2) Reach(Milestone.Level2, now);
        if (level >= 3) Reach(Milestone.Level3, now);
        if (level >= 5) Reach(Milestone.Level5, now);
        if (level >= 10) Reach(Milestone.Level10, now);
        if (SaveKeys.PitButtonOpened.IsSet(prefs)) Reach(Milestone.WorkshopUnlock, now);
        // A save that starts with a better car has reached the milestone before the run.
        if (SaveKeys.CarModel.Get(prefs) > 0) Reach(Milestone.FirstCarModel, now);
        if (reached[(int)Milestone.FirstGearLineFull] == null && GearManager.instance is { } board)
            for (int k = 0; k < GearManager.Lines; k++)
                if (board.LineIsFull(k)) { Reach(Milestone.FirstGearLineFull, now); break; }
    }

    /// <summary>The game's state now, with the income since the previous sample.</summary>
    public PacingSample Sample(int second)
    {
        using var _ = game.Enter();
        var prefs = game.Prefs;
        var s = new PacingSample
        {
            Second = second,
            Level = SaveKeys.CurrentLevelText.Get(prefs) + 1,
            Rank = SaveKeys.RaceCount.Get(prefs),
            Money = SaveKeys.TotalDiamond.Get(prefs),
            Diamonds = SaveKeys.TotalGem.Get(prefs),
            Earned = ledger.TotalEarned,
            EarnedWorkshop = ledger.Earned(MoneySource.Workshop),
            RewardedAds = rewarded,
            Interstitials = interstitials,
            BossesWon = won,
            BossesLost = lost,
            InWorkshop = !GameChangeController.IsRaceShown,
        };
        Array.Copy(purchases, s.Purchases, purchases.Length);
        long earned = s.Earned - earnedAtLast, fromWorkshop = s.EarnedWorkshop - workshopAtLast;
        int span = second - lastSampleSecond;
        s.IncomePerSecond = span > 0 ? earned / (double)span : 0;
        s.WorkshopShare = earned > 0 ? fromWorkshop / (double)earned : double.NaN;
        earnedAtLast = s.Earned;
        workshopAtLast = s.EarnedWorkshop;
        lastSampleSecond = second;
        return s;
    }
}
