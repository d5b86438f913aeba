using System.Collections;
using System.Globalization;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// Decides when a pop-up may open, opens and closes it with a short fade, and runs the schedules that
/// bring the offers in: one routine per booster, the add-piston reveal, the level-start bonus and the
/// signboard countdown that ends in the nitro offer. One pop-up at a time.
/// </summary>
public sealed partial class PopUpManager : Behaviour
{
    public static PopUpManager? instance { get => Singleton<PopUpManager>.Instance; private set => Singleton<PopUpManager>.Instance = value; }

    readonly PopUpSlot slot = new(OpenDelay, OpenFade, ButtonFade, CloseFade);
    /// <summary>The open pop-up, or null.</summary>
    public PopUp? activePopUp => slot.Active;
    public bool popUpActive => slot.Active != null;
    public bool popUpDisabled;
    public List<PopUp> morePistonOffers = new();
    public PopUp? bonusPistonForLevelStarted, autoTapOffer, speedUpOffer, doubleIncomeOffer, NitroOffer, offlineIncomeOFfer;
    public Transform? signBoardSpawnTransform;
    public int signBoardCounter = RemoteKeys.SignBoardCounter.Default;
    public int signBoardCounterBackup = 3;
    public int signBoardOpeningLimit = RemoteKeys.SignBoardOpeningLimit.Default;
    public int signBoardLoopCounter = RemoteKeys.SignBoardLoopCounter.Default;
    public int signBoardLoopCounterBackup = 25;
    public int autoTapPopUpLoopTime = 60, speedBoosterPopUpLoopTime = 80, incomeBoosterPopUpLoopTime = 100;
    public bool autoTapPopUpAlwaysOpen, speedBoosterPopUpAlwaysOpen, incomeBoosterPopUpAlwaysOpen;
    public bool autoTapOpened, speedBoosteOpened, incomeBoosterOpened, addPistonOpened;
    public int offerAddPistonOpenTime = RemoteKeys.OfferAddPistonOpenTime.Default;
    public int popUpNitroTime1 = 5, popUpNitroTime2 = 15;

    /// <summary>Fade timings of every pop-up.</summary>
    public const float OpenDelay = 0.5f, OpenFade = 0.33f, ButtonFade = 0.5f, CloseFade = 0.25f;

    /// <summary>The pop-up a chest close is fading out; it still counts as open until the fade ends.</summary>
    PopUp? closingChest;

    protected override void Awake()
    {
        instance ??= this;
        var rc = RemoteConfig.GetInstance();
        signBoardCounter = RemoteKeys.SignBoardCounter.Get(rc);
        signBoardOpeningLimit = RemoteKeys.SignBoardOpeningLimit.Get(rc);
        signBoardLoopCounter = RemoteKeys.SignBoardLoopCounter.Get(rc);
        autoTapPopUpLoopTime = RemoteKeys.AutoTapPopUpLoopTime.Get(rc);
        speedBoosterPopUpLoopTime = RemoteKeys.SpeedBoosterPopUpLoopTime.Get(rc);
        incomeBoosterPopUpLoopTime = RemoteKeys.IncomeBoosterPopUpLoopTime.Get(rc);
        autoTapPopUpAlwaysOpen = RemoteKeys.AutoTapPopUpAlwaysOpen.Get(rc);
        speedBoosterPopUpAlwaysOpen = RemoteKeys.SpeedBoosterPopUpAlwaysOpen.Get(rc);
        incomeBoosterPopUpAlwaysOpen = RemoteKeys.IncomeBoosterPopUpAlwaysOpen.Get(rc);
        offerAddPistonOpenTime = RemoteKeys.OfferAddPistonOpenTime.Get(rc);
        popUpNitroTime1 = RemoteKeys.PopUpNitroTime1.Get(rc);
        popUpNitroTime2 = RemoteKeys.PopUpNitroTime2.Get(rc);
        autoTapOpened = SaveKeys.AutoClickOfferOpened.IsSet(Prefs);
        speedBoosteOpened = SaveKeys.SpeedBoosterOpened.IsSet(Prefs);
        incomeBoosterOpened = SaveKeys.IncomeBoosterOpened.IsSet(Prefs);
        addPistonOpened = SaveKeys.AddPistonOpened.IsSet(Prefs);
        signBoardCounterBackup = signBoardCounter;
        signBoardLoopCounterBackup = signBoardLoopCounter;
    }

    protected override void Start()
    {
        if (LevelManager.Instance is { currentLevel: not 0 } && SaveKeys.BonusPistonForLevelStarted.Get(Prefs) == 0)
        {
            // The key is written before the pop-up is tried, so later starts skip this branch
            // while it stays nonzero, whether or not the panel opened. Level 0 or a missing
            // LevelManager leaves the key alone.
            SaveKeys.BonusPistonForLevelStarted.Set(Prefs, 1);
            if (bonusPistonForLevelStarted?.offerText is { } t)
                t.Value = "+" + RewardManager.BonusPistonCount().ToString(CultureInfo.InvariantCulture) + " PISTONS";
            PopUpOpen(bonusPistonForLevelStarted, false);
        }
        var rm = RewardManager.instance;
        if (rm != null)
        {
            // A booster's HUD button appears once its offer has been introduced.
            rm.autoClickOfferButton?.GameObject.SetActive(autoTapOpened);
            rm.speed2xOfferButton?.GameObject.SetActive(speedBoosteOpened);
            rm.income2XOfferButton?.GameObject.SetActive(incomeBoosterOpened);
            rm.addOfferButton?.GameObject.SetActive(addPistonOpened);
        }
        StartCoroutine(BoosterRoutine(Booster.AutoClick));
        StartCoroutine(BoosterRoutine(Booster.Speed));
        StartCoroutine(BoosterRoutine(Booster.Income));
        // This timer reveals only the HUD button and opens no pop-up. Once the key is saved, a
        // later Start shows the button at once instead.
        if (!addPistonOpened) Invoke(RevealAddPistonOffer, offerAddPistonOpenTime);
    }

    static void Show(Component? c) => c?.GameObject.SetActive(true);

    void RevealAddPistonOffer()
    {
        Show(RewardManager.instance?.addOfferButton);
        addPistonOpened = true;
        SaveKeys.AddPistonOpened.Set(Prefs, 1);
    }

    // ---- opening and closing ----

    /// <summary>Whether a pop-up may open now.</summary>
    public bool CanOpen(PopUp? popUp)
    {
        // A PopUp whose canvas group was not wired up is refused like a missing one, since Open
        // works through that group.
        if (popUp == null || popUp.cg == null || popUpDisabled || popUpActive) return false;
        if (!GameChangeController.IsRaceShown) return false;
        if (ChallengeManager.instance is { challengeStarted: true }) return false;
        if (GameManager.Instance is { gameState: GameState.Win }) return false;
        // Most offers need an initialized ad SDK or a development build. The offline-income and
        // nitro panels are let through without it, because their first button pays out without an
        // ad.
        return AdManager.Instance is { isSdkInitialized: true } || Game.Application.IsDevelopment
            || popUp == offlineIncomeOFfer || popUp == NitroOffer;
    }

    /// <summary>Opens the pop-up when allowed; it is reported as shown either way. Returns whether it opened.</summary>
    public bool PopUpOpen(PopUp? popUp, bool isChest)
    {
        bool open = CanOpen(popUp);
        if (open) slot.Open(popUp!);
        if (isChest) Ombrel.Event("chest_shown", LevelManager.LevelNumber, null);
        else PopUp.ReportShown(popUp);
        return open;
    }

    /// <summary>Closes the open pop-up as claimed or declined.</summary>
    public void PopUpClose(bool reward)
    {
        if (slot.Answer(reward) is { } p && closingChest == p) closingChest = null;
    }

    /// <summary>Closes the open pop-up only when it is <paramref name="popUp"/> (a late reward must not close another panel).</summary>
    public void PopUpClose(PopUp? popUp, bool reward)
    {
        if (popUp != null && activePopUp == popUp) PopUpClose(reward);
    }

    /// <summary>Closes the open nitro offer; it counts as open until its fade ends.</summary>
    public void PopUpCloseForChest(bool reward)
    {
        if (activePopUp == null || closingChest == activePopUp) return;
        var p = activePopUp;
        p.SetButtonsInteractable(false);
        Ombrel.Event(reward ? "chest_claimed" : "chest_declined", LevelManager.LevelNumber, null);
        closingChest = p;
        slot.FadeOut(p, () =>
        {
            if (closingChest != p) return;
            closingChest = null;
            if (activePopUp == p) slot.Clear();
        });
    }

    /// <summary>The countdown's close: no event.</summary>
    void CloseSilently()
    {
        var p = activePopUp;
        if (p == null) return;
        p.SetButtonsInteractable(false);
        closingChest = null;
        slot.Clear();
        slot.FadeOut(p);
    }

    // ---- offers other managers open ----

    /// <summary>The first-unlock offer of a piston of <paramref name="level"/> (1..3).</summary>
    public void OpenMorePistonOffer(int level)
    {
        // Level 1 opens entry 0. A level below 1 or beyond the list returns without opening or
        // reporting anything.
        int i = level - 1;
        if (i < 0 || i >= morePistonOffers.Count) return;
        PopUpOpen(morePistonOffers[i], false);
    }

    /// <summary>The offline-income offer; returns whether it opened.</summary>
    public bool OpenOfflineIncomeOffer() => PopUpOpen(offlineIncomeOFfer, false);

    // ---- booster offers ----

    public enum Booster { AutoClick, Speed, Income }

    /// <summary>The offer label of a booster lasting <paramref name="seconds"/>.</summary>
    public static string BoosterLabel(Booster b, int seconds)
    {
        string s = seconds.ToString(CultureInfo.InvariantCulture);
        return b switch
        {
            Booster.AutoClick => "自动点击" + s + "秒",
            Booster.Speed => "加速器" + s + "秒",
            _ => "收益增加器" + s + "秒",
        };
    }

    /// <summary>
    /// The last arm of each booster switch stands for Income, so a new Booster member would
    /// silently use Income's offer, flags and period until it gets its own arm.
    /// </summary>
    PopUp? OfferOf(Booster b) => b switch { Booster.AutoClick => autoTapOffer, Booster.Speed => speedUpOffer, _ => doubleIncomeOffer };

    bool AlwaysOpen(Booster b) => b switch
    {
        Booster.AutoClick => autoTapPopUpAlwaysOpen,
        Booster.Speed => speedBoosterPopUpAlwaysOpen,
        _ => incomeBoosterPopUpAlwaysOpen,
    };

    public bool Introduced(Booster b) => b switch { Booster.AutoClick => autoTapOpened, Booster.Speed => speedBoosteOpened, _ => incomeBoosterOpened };

    int Period(Booster b) => b switch
    {
        Booster.AutoClick => autoTapPopUpLoopTime,
        Booster.Speed => speedBoosterPopUpLoopTime,
        _ => incomeBoosterPopUpLoopTime,
    };

    IEnumerator BoosterRoutine(Booster b)
    {
        // A period under a second would report an offer every frame.
        var wait = new WaitForSeconds(Math.Max(1, Period(b)));
        Action mark = b switch { Booster.AutoClick => MarkAutoClick, Booster.Speed => MarkSpeed, _ => MarkIncome };
        while (true)
        {
            // The wait comes first, so the earliest offers come one period after Start: 60, 80 and
            // 100 seconds with the built-in values. The loop has no end of its own; BoosterWake
            // decides whether a wake does anything.
            yield return wait;
            BoosterWake(b, mark);
        }
    }

    /// <summary>
    /// Two modes: an always-open booster is offered each period while no other pop-up is active,
    /// and any other booster only until it has been introduced.
    /// </summary>
    void BoosterWake(Booster b, Action mark)
    {
        var popUp = OfferOf(b);
        if (AlwaysOpen(b))
        {
            // Set ahead of the popUpActive test, so the auto-click label is refreshed even while a
            // pop-up is open.
            if (b == Booster.AutoClick) SetLabel(b, popUp);
            if (popUpActive) return;
            if (!Introduced(b)) Invoke(mark, 1f);
            SetLabel(b, popUp);
            PopUpOpen(popUp, false);
            return;
        }
        if (Introduced(b)) return;
        SetLabel(b, popUp);
        bool free = !popUpActive;
        // The introduction depends on no pop-up being active, not on PopUpOpen succeeding. When
        // one is active nothing is marked, so the booster tries again after its next period.
        if (free) Invoke(mark, 1f);
        // The speed offer is reported even while another pop-up keeps it from opening.
        if (free || b == Booster.Speed) PopUpOpen(popUp, false);
    }

    void SetLabel(Booster b, PopUp? popUp)
    {
        // Shows the length of the next activation, or 0 when there is no RewardManager.
        if (popUp?.offerText is { } t) t.Value = BoosterLabel(b, RewardManager.instance?.NextBoosterSeconds(b) ?? 0);
    }

    /// <summary>
    /// Runs a second after the offer was tried. The field ends the one-time introduction in this
    /// scene, and the saved key makes Awake and Start restore the button later.
    /// </summary>
    void MarkAutoClick()
    {
        autoTapOpened = true;
        SaveKeys.AutoClickOfferOpened.Set(Prefs, 1);
        Show(RewardManager.instance?.autoClickOfferButton);
    }

    void MarkSpeed()
    {
        speedBoosteOpened = true;
        SaveKeys.SpeedBoosterOpened.Set(Prefs, 1);
        Show(RewardManager.instance?.speed2xOfferButton);
    }

    void MarkIncome()
    {
        incomeBoosterOpened = true;
        SaveKeys.IncomeBoosterOpened.Set(Prefs, 1);
        Show(RewardManager.instance?.income2XOfferButton);
    }

    // ---- signboard countdown and the nitro offer ----

    /// <summary>One overtake happened.</summary>
    public void SignBoardCounter()
    {
        if (NitroOffer is { Shown: true }) return;
        // A duel's road belongs to the boss: no signboard sweeps across it, and its passes do not count.
        if (ChallengeManager.instance is { challengeStarted: true }) return;
        var car = CarManager.instance;
        if (car == null || car.raceCount >= signBoardOpeningLimit) return;
        if (signBoardLoopCounter <= 0) CountdownStep(car);
        else if (!car.nitroActive) signBoardLoopCounter--;
    }

    void CountdownStep(CarManager car)
    {
        if (signBoardCounter > 0)
        {
            PlaceSignBoard(SignBoardText(signBoardCounter));
            signBoardCounter--;
            return;
        }
        // Reset before the offer is tried, so a refused offer still starts a full new round.
        signBoardCounter = signBoardCounterBackup;
        signBoardLoopCounter = signBoardLoopCounterBackup;
        // The first nitro offer pushes an open pop-up aside; once nitro has been introduced, an
        // open pop-up makes this round pass without an offer.
        if (!popUpActive) PopUpOpen(NitroOffer, true);
        else if (!car.nitroOpened)
        {
            CloseSilently();
            PopUpOpen(NitroOffer, true);
        }
        // Introduces the nitro HUD button at the end of the first countdown, even if the panel
        // could not open.
        if (!car.nitroOpened)
        {
            UIManager.Instance?.NitroButton?.SetActive(true);
            car.nitroOpened = true;
            SaveKeys.NitroOpened.Set(Prefs, 1);
        }
    }

    public static string SignBoardText(int left) => left.ToString(CultureInfo.InvariantCulture) + " CARS TO GO";

    void PlaceSignBoard(string text)
    {
        var pool = SignboardPool.instance;
        // Without a pool no board appears, but the caller still counts down.
        if (pool == null) return;
        var board = pool.GetObject();
        if (signBoardSpawnTransform != null)
        {
            board.Transform.Position = signBoardSpawnTransform.Position;
            board.Transform.Rotation = signBoardSpawnTransform.Rotation;
        }
        board.GetComponent<SignBoard>()?.SetText(text);
    }
}
