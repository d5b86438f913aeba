/*
 * Shows one line's multiplier as locked or unlocked and opens it through a rewarded ad. Start
 * reads the saved flag and either applies the unlock at once or begins waiting for an ad. A click
 * then shows the ad, and its callback calls UnlockMultiplier, which updates the visuals, the
 * machine, the board and the save.
 */
using System.Collections;
using Redline.Runtime;

namespace Redline;

/// <summary>A line's multiplier mark: every line but the first needs one rewarded ad to unlock it, once.</summary>
public sealed class MultiplierObject : Behaviour, IPointerClickHandler
{
    public const string Source = "gear_unlock_multiplier";

    public int MultiplerID;
    public bool isUnlocked;
    public GFMachine? mainMachine;
    public GameObject? loading, rewardedAd, Text;
    public bool isRewardedAdLoaded;
    public GearManager? gearManager;

    protected override void Start()
    {
        isUnlocked = SaveKeys.MultiplierUnlocked[MultiplerID].IsSet(Prefs);
        if (!isUnlocked && MultiplerID != 0)
        {
            Text?.SetActive(false);
            rewardedAd?.SetActive(false);
            loading?.SetActive(true);
            watching = true;
            // Keep the handle so OnEnable can stop this wait before starting another; two would
            // otherwise run side by side.
            watch = StartCoroutine(WatchForAd());
        }
        else UnlockMultiplier();
    }

    bool watching;
    Coroutine? watch;

    // The wait ends whenever the board is hidden; it picks up again when the board is shown.
    protected override void OnEnable()
    {
        // On the first enable Start has not run yet, so watching is still false and nothing starts
        // here.
        if (!watching || isRewardedAdLoaded || isUnlocked) return;
        if (watch != null) StopCoroutine(watch);
        watch = StartCoroutine(WatchForAd());
    }

    IEnumerator WatchForAd() => AdWatch.Run(this, loading, rewardedAd, () => isRewardedAdLoaded = true);

    public void UnlockMultiplier()
    {
        isUnlocked = true;
        loading?.SetActive(false);
        rewardedAd?.SetActive(false);
        Text?.SetActive(true);
        if (mainMachine != null) mainMachine.isMultiplierUnlocked = true;
        // The board pays by its own per-line flags.
        var board = gearManager ?? GearManager.instance;
        // The cast turns a negative id into a huge number (-1 becomes 4294967295), so one
        // comparison rejects both ends.
        if (board != null && (uint)MultiplerID < (uint)board.isMultiplierUnlocked.Length)
        {
            // Set the flag before the loop, so the recalculated earnings can see it.
            board.isMultiplierUnlocked[MultiplerID] = true;
            for (int i = 0; i < board.pistonListForEarn.Count; i++) board.pistonListForEarn[i].calculateEarning();
        }
        SaveKeys.MultiplierUnlocked[MultiplerID].Set(Prefs, 1);
    }

    public void OnPointerClick(PointerEventData eventData) => Click();

    public void Click()
    {
        if (isUnlocked || MultiplerID == 0) return;
        var rewards = GearRewardManager.instance;
        rewards?.SendRewardedAdStartedEvent(Source);
        AdManager.Instance?.ShowRewardedAd(() =>
        {
            // Checked again because the callback can arrive after another one has already unlocked
            // the line; completion is then not reported twice.
            if (isUnlocked) return;
            rewards?.SendRewardedAdCompletedEvents(Source);
            UnlockMultiplier();
            Ombrel.Event(Source, LevelManager.LevelNumber, new Params
            {
                intVals = new Dictionary<string, int> { ["multiplier_id"] = MultiplerID },
            });
        });
    }
}
