using System.Collections;
using System.Globalization;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// The cover over a blocked area of the board: it takes the drag probe's hits so no gear lands under it,
/// and is unlocked once, for diamonds or a rewarded ad, as the settings table says.
/// </summary>
public sealed class PistonBlocker : Behaviour, IPointerDownHandler
{
    public const int Count = 6;
    public static readonly string[] DefaultTable = { "40000", "50000", "rw", "10000", "rw", "5000" };
    public const string Source = "gear_unlock_area";

    public int BlockerID;
    public bool isRewarded;
    public float price = 5000f;
    public TextMesh? priceText;
    public GameObject? DimamondImage, RewardedImage, RewardedLoadingImage;
    public string[] checkText = (string[])DefaultTable.Clone();
    public bool isRewardedAdLoaded;
    public Animator? notEnoughMoney;
    public GameManager? gameManager;
    /// <summary>The cover's look: tinted green while the player can pay.</summary>
    public MeshRenderer? cover;
    public Color plainColor = Color.White, affordableColor = new(0.35f, 0.9f, 0.45f);
    /// <summary>The entry could not be read: the area stays blocked and takes no taps.</summary>
    public bool unreadable;
    /// <summary>The piston points under the cover.</summary>
    public readonly List<PistonObject> coveredPoints = new();

    GameObject Area => Transform.Parent?.GameObject ?? GameObject;

    protected override void Awake()
    {
        if (SaveKeys.IsBlockerAreaUnlocked[BlockerID].IsSet(Prefs)) Area.SetActive(false);
    }

    protected override void Start()
    {
        gameManager ??= GameManager.Instance;
        string remote = RemoteKeys.PistonBlockerSettings.Get();
        if (remote.Length > 0 && JsonText.TryStringArray(remote) is { } table) checkText = table;
        if (checkText.Length == 0) return;
        string entry = (uint)BlockerID < (uint)checkText.Length ? checkText[BlockerID] : DefaultEntry();
        if (entry == "rw")
        {
            isRewarded = true;
            priceText?.GameObject.SetActive(false);
            DimamondImage?.SetActive(false);
            RewardedImage?.SetActive(false);
            RewardedLoadingImage?.SetActive(true);
            watching = true;
            watch = StartCoroutine(WatchForAd());
            return;
        }
        isRewarded = false;
        if (!float.TryParse(entry, NumberStyles.Float, CultureInfo.InvariantCulture, out float p) || !float.IsFinite(p) || p < 0f)
        {
            // A price we cannot read must not make the area free; it stays shut and says nothing.
            unreadable = true;
            entry = DefaultEntry();
            if (entry == "rw" || !float.TryParse(entry, NumberStyles.Float, CultureInfo.InvariantCulture, out p)) p = float.MaxValue;
        }
        price = p;
        priceText?.GameObject.SetActive(true);
        if (priceText != null) priceText.Text = PriceLabel(price);
        DimamondImage?.SetActive(true);
        RewardedImage?.SetActive(false);
        RewardedLoadingImage?.SetActive(false);
        checkBlockerEnoughGem();
    }

    // A table too short for this blocker falls back to the built-in entry.
    string DefaultEntry() => (uint)BlockerID < (uint)DefaultTable.Length ? DefaultTable[BlockerID] : DefaultTable[^1];

    /// <summary>"12.5K" from 12500, "500.0" below a thousand; always with a point.</summary>
    public static string PriceLabel(float price)
    {
        string t = price >= 1000f
            ? UIManager.AbbrevationUtility.AbbreviateNumber((long)MathF.Min(price, long.MaxValue), "0.0", CultureInfo.InvariantCulture)
            : price.ToString("0.0", CultureInfo.InvariantCulture);
        return t.Replace(',', '.');
    }

    float Gems => (gameManager ?? GameManager.Instance)?.totalGem ?? 0f;

    public bool CanPay => !isRewarded && !unreadable && price <= Gems;

    public void checkBlockerEnoughGem()
    {
        if (cover == null || cover.Material == null) return;
        cover.Material.Color = CanPay ? affordableColor : plainColor;
    }

    public void OnPointerDown(PointerEventData eventData) => Press();

    /// <summary>The player taps the cover: watch an ad or pay, as the area asks.</summary>
    public void Press()
    {
        if (GearUIManager.UpgradePanelOpen || unreadable || opened || !Area.ActiveSelf) return;
        if (isRewarded)
        {
            if (!isRewardedAdLoaded) { AdManager.Instance?.AdNotReady(); return; }
            var rewards = GearRewardManager.instance;
            rewards?.SendRewardedAdStartedEvent(Source);
            AdManager.Instance?.ShowRewardedAd(() =>
            {
                // A second grant for the same area (a late callback) must not unlock twice.
                if (opened || !Area.ActiveSelf) return;
                rewards?.SendRewardedAdCompletedEvents(Source);
                (gameManager ?? GameManager.Instance)?.GemTransaction(0f, "gear_unlock_area_free");
                UnlockBlocker(true);
            });
            return;
        }
        var gm = gameManager ?? GameManager.Instance;
        if (gm != null && price <= gm.totalGem)
        {
            gm.GemTransaction(-price, Source);
            UnlockBlocker(false);
        }
        else if (notEnoughMoney != null)
        {
            notEnoughMoney.GameObject.SetActive(true);
            notEnoughMoney.Play("NotEnough");
        }
    }

    /// <summary>The area is unlocked; its cover may still be opening on screen.</summary>
    public bool opened;
    /// <summary>How long the cover takes to open.</summary>
    public const float OpenSeconds = 0.45f;

    public void UnlockBlocker(bool isReward)
    {
        SaveKeys.IsBlockerAreaUnlocked[BlockerID].Set(Prefs, 1);
        OpenCover();
        Ombrel.Event(Source, LevelManager.LevelNumber, new Params
        {
            stringVals = new Dictionary<string, string>
            {
                ["source"] = isReward ? "rewarded" : "diamond",
                ["area_id"] = BlockerID.ToString(CultureInfo.InvariantCulture),
            },
        });
    }

    // The cover stops taking gears at once (the points under it are free now) and lifts away: a little pop,
    // then it shrinks and turns off the board in a burst of sparks; only then is the area hidden.
    void OpenCover()
    {
        opened = true;
        var area = Area;
        if (!area.ActiveInHierarchy) { area.SetActive(false); return; }
        var cols = area.GetComponentsInChildren<Collider>();
        for (int i = 0; i < cols.Length; i++) cols[i].Enabled = false;
        var t = area.Transform;
        var rest = t.LocalScale;
        var restRot = t.LocalRotation;
        GearManager.Burst(GearManager.instance?.gearMergeParticle, (cover?.Transform ?? Transform).Position + new Vector3(0f, 0f, -10f), GearBoardBuilder.MergeSparks);
        t.TweenScale(rest * 1.06f, OpenSeconds * 0.25f).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            t.TweenLocalRotate(new Vector3(0f, 0f, 12f), OpenSeconds * 0.75f).SetEase(Ease.InQuad);
            t.TweenScale(new Vector3(0.02f, 0.02f, rest.Z), OpenSeconds * 0.75f).SetEase(Ease.InBack).OnComplete(() =>
            {
                area.SetActive(false);
                t.LocalScale = rest;
                t.LocalRotation = restRot;
            });
        });
    }

    bool watching;
    Coroutine? watch;

    // The wait ends whenever the board is hidden; it picks up again when the board is shown.
    protected override void OnEnable()
    {
        if (!watching || isRewardedAdLoaded) return;
        if (watch != null) StopCoroutine(watch);
        watch = StartCoroutine(WatchForAd());
    }

    /// <summary>Spins the loading mark until a rewarded ad is available, then shows the ad mark.</summary>
    IEnumerator WatchForAd() => AdWatch.Run(this, RewardedLoadingImage, RewardedImage, () => isRewardedAdLoaded = true);
}

/// <summary>The wait for a rewarded ad shared by the blocked areas and the line multipliers.</summary>
public static class AdWatch
{
    public static IEnumerator Run(Behaviour owner, GameObject? loading, GameObject? adIcon, Action loaded)
    {
        while (!Available())
        {
            if (loading != null)
            {
                var t = loading.Transform;
                t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 100f * Mathf.Deg2Rad * owner.Game.Time.DeltaTime);
            }
            yield return null;
        }
        loading?.SetActive(false);
        adIcon?.SetActive(true);
        loaded();
    }

    static bool Available()
    {
        var ads = AdManager.Instance;
        return ads != null && ads.isSdkInitialized && ads.IsRewardedVideoAvailable();
    }
}
