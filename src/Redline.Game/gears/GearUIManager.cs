/*
 * Keeps the workshop's HUD in step with gems, levels and the gear board, and carries out purchases
 * and upgrades. Awake loads saved levels and remote limits, Start links the managers, and Refresh
 * then redraws everything. Click handlers recompute prices and button states first, then buy,
 * charge, save and redraw; the free versions do the same inside a rewarded-ad callback without
 * charging. Levels are stored from 0 and shown from 1, and prices are cached in fields by the
 * check methods, so those must run before a price is used. The free gear is drawn at random from a
 * table whose rows follow the best gear reached.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Redline.Runtime;

namespace Redline;

/// <summary>One row of the free-gear table: the chance of each gear level, from level 1 up.</summary>
public sealed record GearMilestones(int maxReachLevel, List<float> gearPossibilities);

/// <summary>
/// The workshop HUD: diamond balance, income per second, the paid and free gear and upgrade buttons
/// with their prices and levels, the free gear on offer, the upgrade panel and the way back to the race.
/// </summary>
public sealed partial class GearUIManager : Behaviour
{
    public static GearUIManager? instance { get => Singleton<GearUIManager>.Instance; private set => Singleton<GearUIManager>.Instance = value; }

    /// <summary>
    /// Row n holds n chances that add up to 1. This text must stay readable, because Awake falls
    /// back on it without a further check.
    /// </summary>
    public const string DefaultProbabilities =
        "{\"gearBuyProbabilities\":[" +
        "{\"maxReachLevel\":1,\"gearPossibilities\":[1.0]}," +
        "{\"maxReachLevel\":2,\"gearPossibilities\":[0.95,0.05]}," +
        "{\"maxReachLevel\":3,\"gearPossibilities\":[0.90,0.05,0.05]}," +
        "{\"maxReachLevel\":4,\"gearPossibilities\":[0.85,0.05,0.05,0.05]}," +
        "{\"maxReachLevel\":5,\"gearPossibilities\":[0.80,0.05,0.05,0.05,0.05]}," +
        "{\"maxReachLevel\":6,\"gearPossibilities\":[0.75,0.05,0.05,0.05,0.05,0.05]}," +
        "{\"maxReachLevel\":7,\"gearPossibilities\":[0.70,0.05,0.05,0.05,0.05,0.05,0.05]}," +
        "{\"maxReachLevel\":8,\"gearPossibilities\":[0.70,0.05,0.05,0.05,0.05,0.05,0.025,0.025]}," +
        "{\"maxReachLevel\":9,\"gearPossibilities\":[0.70,0.05,0.05,0.05,0.05,0.04,0.03,0.02,0.01]}," +
        "{\"maxReachLevel\":10,\"gearPossibilities\":[0.70,0.05,0.05,0.05,0.04,0.04,0.03,0.02,0.01,0.01]}]}";

    public GearEconomyManager? economyManager;
    public GameManager? GM;
    public GearManager? gearManager;
    /// <summary>
    /// All counted from 0. gearAddLevel is the number of paid gears, and it sets only the price of
    /// the next one; the other three are upgrade levels with a top.
    /// </summary>
    public int gearAddLevel, gearIncomeLevel, gearSpeedLevel, gearOfflineIncomeLevel;
    public int gearIncomeMaxLevel = 45, gearSpeedMaxLevel = 45, gearOfflineIncomeMaxLevel = 45;
    public float totalEarningIncreaseRatioWithGearSpeed = RemoteKeys.TotalEarningIncreaseRatioWithGearSpeed.Default;
    /// <summary>
    /// Cached by checkAddButtonActive and checkButtonsActive for the current levels, and out of
    /// date after a level change until these run again.
    /// </summary>
    public float gearAddPrice, gearIncomePrice, gearSpeedPrice, gearOfflineIncomePrice;
    public List<GearMilestones> mileStones = new();
    public string parseString = DefaultProbabilities;
    /// <summary>
    /// Index of the gear on offer, counted from 0: a value of 2 stands for a level 3 gear.
    /// </summary>
    public int activeFreeGearLevel;
    public List<Sprite> gearLevelSprites = new();
    public GameObject? upgradePanel;
    public Text? totalGemText, totalMoneyIncomeText;
    public Button? addGearButton, addGearRewardedButton;
    public Button? gearIncomeButton, gearSpeedButton, gearOfflineIncomeButton;
    public Button? gearIncomeRewardedButton, gearSpeedRewardedButton, gearOfflineIncomeRewardedButton;
    public Text? addGearPriceText, gearIncomePriceText, gearSpeedPriceText, gearOfflineIncomePriceText;
    public Text? gearIncomeLevelText, gearSpeedLevelText, gearOfflineIncomeLevelText;
    /// <summary>The name of the "MAX" mark a paid upgrade button shows in place of its price at the last level.</summary>
    public const string MaxedLabel = "Maxed";
    /// <summary>Each paid upgrade button's diamond mark beside its price, hidden with the price at "MAX".</summary>
    public GameObject? gearIncomePriceBadge, gearSpeedPriceBadge, gearOfflineIncomePriceBadge;
    /// <summary>Played when a piston fires while the workshop is shown.</summary>
    public Animator? moneyFeedbackAnim;
    public Color upgradeButtonsNormalColor = Color.Hex("#3fae5a"), upgradeButtonsPassiveColor = Color.Hex("#8a8f99");
    public GameObject? upgradeButtonEffect;
    public Image? worldFreeGearImage;
    public Text? worldFreeGearText;
    public GameObject? backToRaceGlow;
    public bool backToRaceWarning;
    /// <summary>Floating "$" labels over the pistons, reused.</summary>
    public Func<PistonObject, int, bool>? pistonMoneyLabel;

    string shownGem = "";
    /// <summary>
    /// The income is never below 0, so -1 makes the first update write the text.
    /// </summary>
    long shownIncome = -1;

    /// <summary>While the upgrade panel is up, gears and blocked areas ignore touches.</summary>
    public static bool UpgradePanelOpen => instance?.upgradePanel is { ActiveInHierarchy: true };

    protected override void Awake()
    {
        // A negative saved level is read as 0, here and for the three below.
        gearAddLevel = Math.Max(0, SaveKeys.GearAddLevel.Get(Prefs));
        gearIncomeLevel = Math.Max(0, SaveKeys.GearIncomeLevel.Get(Prefs));
        gearSpeedLevel = Math.Max(0, SaveKeys.GearSpeedLevel.Get(Prefs));
        gearOfflineIncomeLevel = Math.Max(0, SaveKeys.GearOfflineIncomeLevel.Get(Prefs));
        instance ??= this;
        var rc = RemoteConfig.GetInstance();
        // A top level outside 1..the saved ceiling is held to it (the keys' range).
        gearIncomeMaxLevel = RemoteKeys.GearIncomeMaxLevel.Get(rc);
        gearSpeedMaxLevel = RemoteKeys.GearSpeedMaxLevel.Get(rc);
        gearOfflineIncomeMaxLevel = RemoteKeys.GearOfflineIncomeMaxLevel.Get(rc);
        // A stored level past the top (an edited or imported save) would show and price nonsense and let a
        // free upgrade step past it: it reads as the top.
        gearIncomeLevel = Math.Min(gearIncomeLevel, gearIncomeMaxLevel);
        // This cap has to follow the reading of the remote maximum levels above; earlier it would
        // use the built-in 45.
        gearSpeedLevel = Math.Min(gearSpeedLevel, gearSpeedMaxLevel);
        gearOfflineIncomeLevel = Math.Min(gearOfflineIncomeLevel, gearOfflineIncomeMaxLevel);
        totalEarningIncreaseRatioWithGearSpeed = RemoteKeys.TotalEarningIncreaseRatioWithGearSpeed.Get(rc);
        parseString = RemoteKeys.GearBuyProbabilities.Get(rc);
        // A remote table with no usable row is replaced as a whole by the built-in one.
        mileStones = ReadMilestones(parseString) ?? ReadMilestones(DefaultProbabilities)!;
    }

    /// <summary>The table from its JSON text; null when the text is not the expected object or has no usable row.</summary>
    public static List<GearMilestones>? ReadMilestones(string? text)
    {
        // Three things must hold: the text is a JSON object, it has the gearBuyProbabilities
        // member, and that member is an array.
        if (JsonText.TryObject(text) is not JsonObject o || !o.TryGetPropertyValue("gearBuyProbabilities", out var n) || n is not JsonArray rows)
            return null;
        var list = new List<GearMilestones>(rows.Count);
        foreach (var r in rows)
        {
            // A bad row is dropped without rejecting the table. Draw goes by position, so the rows
            // after it move up one: if the second of three is dropped, best level 2 uses the
            // third.
            if (r is not JsonObject row) continue;
            var p = JsonText.FloatArrayMember(row, "gearPossibilities");
            if (p == null || p.Length == 0) continue;
            // Without a whole number here, the row gets its position among the kept rows, counted
            // from 1.
            int m = row.TryGetPropertyValue("maxReachLevel", out var mv) && mv is JsonValue v && v.TryGetValue(out int iv) ? iv : list.Count + 1;
            list.Add(new GearMilestones(m, new List<float>(p)));
        }
        return list.Count == 0 ? null : list;
    }

    protected override void Start()
    {
        // Only fills links that weren't assigned beforehand.
        economyManager ??= GearEconomyManager.instance;
        GM ??= GameManager.Instance;
        gearManager ??= GearManager.instance;
        if (GM != null) GM.gearUIManager = this;
        Refresh();
    }

    /// <summary>
    /// Before Start the economy manager may still be missing; the refresh is skipped then, and
    /// Start does the first one.
    /// </summary>
    protected override void OnEnable() { if (economyManager != null) Refresh(); }

    // The figure follows the board while it is on screen: a drop, a merge, a shaft that starts or stops a line a
    // frame later, an upgrade or the end of a tap's boost all change it (the text is rebuilt only when it changes).
    protected override void Update()
    {
        if (!GameChangeController.IsRaceShown) UpdateCurrentMoneyIncomeText();
    }

    /// <summary>Runs when the HUD shows and whenever the workshop opens.</summary>
    public void Refresh()
    {
        UpdateTotalGemText();
        checkButtonsActive();
        UpdateCurrentMoneyIncomeText();
        // Draws a new free gear each time, so reopening the workshop can change the offer.
        SetFreeButtonLevel();
    }

    GearEconomyManager? Eco => economyManager ?? GearEconomyManager.instance;
    GearManager? Board => gearManager ?? GearManager.instance;
    /// <summary>
    /// Without a game manager the balance counts as 0.
    /// </summary>
    float Gems => (GM ?? GameManager.Instance)?.totalGem ?? 0f;

    // ---- texts ----

    public static string GemText(float gems) => UIManager.AbbrevationUtility.AbbreviateGems(gems);

    public void UpdateTotalGemText()
    {
        string s = GemText(Gems);
        // Compares the shortened text and not the amount, so a change too small to show doesn't
        // touch the label.
        if (s == shownGem) return;
        shownGem = s;
        if (totalGemText != null) totalGemText.Value = s;
    }

    /// <summary>Money per second as shown: one firing of the board, with the speed level's display factor.</summary>
    public long IncomePerSecond()
    {
        float e = Board?.getTotalEarning(false) ?? 0f;
        // The factor is the ratio raised to the speed level, so level 0 leaves the earning as it
        // is. With a ratio of 1.5 and level 2, an earning of 100 shows as 225.
        float v = e * MathF.Pow(totalEarningIncreaseRatioWithGearSpeed, gearSpeedLevel);
        // The cap comes before the cast because a float this large doesn't fit in a long.
        // Fractions are cut off and negative values become 0.
        return v >= long.MaxValue ? long.MaxValue : (long)MathF.Floor(MathF.Max(0f, v));
    }

    public void UpdateCurrentMoneyIncomeText()
    {
        // Called every frame of a tap boost: the text is only rebuilt when the amount changes.
        long v = IncomePerSecond();
        if (v == shownIncome) return;
        shownIncome = v;
        if (totalMoneyIncomeText != null) totalMoneyIncomeText.Value = UIManager.AbbrevationUtility.AbbreviateNumber(v, "0.0") + "/s";
    }

    public void ShowPistonMoney(PistonObject p, int amount) => pistonMoneyLabel?.Invoke(p, amount);

    // ---- the free gear ----

    public int GetProbabilityGear(int maxGearLevel)
    {
        float r = Random.Value;
        Game.Log.Info("rndnum: " + r.ToString(CultureInfo.InvariantCulture));
        // The result is kept as well as returned, because the rewarded button later hands out
        // exactly the gear that was shown.
        activeFreeGearLevel = Draw(mileStones, maxGearLevel, r);
        return activeFreeGearLevel;
    }

    /// <summary>Level index for a draw <paramref name="r"/> in [0, 1] from the row of highest level <paramref name="maxGearLevel"/>.</summary>
    public static int Draw(List<GearMilestones> rows, int maxGearLevel, float r)
    {
        if (rows.Count == 0) return 0;
        // The best level picks the row by position, held to the rows there are: with ten rows,
        // level 3 uses the third, level 14 the tenth and level 0 the first.
        var row = rows[Math.Clamp(Math.Min(maxGearLevel, rows.Count), 1, rows.Count) - 1].gearPossibilities;
        float s = 0f;
        for (int i = 0; i < row.Count; i++)
        {
            float p = row[i];
            // Each chance owns a band that starts where the previous one ended. With 0.90, 0.05,
            // 0.05 and r = 0.93, the first band ends at 0.90 and the second runs to 0.95, so the
            // index is 1, a level 2 gear.
            if (s <= r && r < s + p) return i;
            s += p;
        }
        return row.Count;
    }

    public void SetFreeButtonLevel()
    {
        // Without a board the draw uses the row for level 1.
        int i = GetProbabilityGear(Board?.maxReachedLevel ?? 1);
        // Past the last sprite the picture stays at the last one, while the number below still
        // shows the drawn level.
        if (worldFreeGearImage != null && gearLevelSprites.Count > 0) worldFreeGearImage.Sprite = gearLevelSprites[Math.Min(i, gearLevelSprites.Count - 1)];
        if (worldFreeGearText != null) worldFreeGearText.Value = (i + 1).ToString(CultureInfo.InvariantCulture);
    }

    // ---- buttons ----

    static string Price(float p) => UIManager.AbbrevationUtility.AbbreviateGems(p);

    public void checkAddButtonActive()
    {
        var eco = Eco;
        if (eco == null) return;
        gearAddPrice = eco.getGearAddPrice(gearAddLevel);
        var board = Board;
        // A missing board counts as full, so neither add button can be pressed.
        bool free = !(board?.checkAreasIsFull() ?? true);
        if (addGearRewardedButton != null) addGearRewardedButton.Interactable = free;
        // The low-tier offer puts its gear in a cell: with none free it only waits.
        if (board is { maxReachedLevel: not 1 }) board.SetOfferButonActive(free);
        // The paid button needs both gems and room; the rewarded one above needs only room.
        if (addGearButton != null) addGearButton.Interactable = Gems >= gearAddPrice && free;
    }

    public void checkButtonsActive()
    {
        var eco = Eco;
        if (eco == null) return;
        gearIncomePrice = eco.getGearIncomePrice(gearIncomeLevel);
        gearOfflineIncomePrice = eco.getGearOfflineIncomePrice(gearOfflineIncomeLevel);
        gearSpeedPrice = eco.getGearSpeedPrice(gearSpeedLevel);
        // Also works out gearAddPrice, which is written to its label at the end of this method.
        checkAddButtonActive();
        bool any = false;
        // Each call also redraws its button, so all three have to run. Joining them with a
        // short-circuit || would leave the later buttons stale once one was affordable.
        any |= Upgrade(gearIncomeButton, gearIncomeRewardedButton, gearIncomePriceText, gearIncomePriceBadge, gearIncomeLevelText, gearIncomeLevel, gearIncomeMaxLevel, gearIncomePrice);
        any |= Upgrade(gearOfflineIncomeButton, gearOfflineIncomeRewardedButton, gearOfflineIncomePriceText, gearOfflineIncomePriceBadge, gearOfflineIncomeLevelText, gearOfflineIncomeLevel, gearOfflineIncomeMaxLevel, gearOfflineIncomePrice);
        any |= Upgrade(gearSpeedButton, gearSpeedRewardedButton, gearSpeedPriceText, gearSpeedPriceBadge, gearSpeedLevelText, gearSpeedLevel, gearSpeedMaxLevel, gearSpeedPrice);
        upgradeButtonEffect?.SetActive(any);
        Board?.CheckBlockers();
        if (addGearPriceText != null) addGearPriceText.Value = Price(gearAddPrice);
    }

    /// <summary>One upgrade's button, price and level; true when it can be bought now.</summary>
    bool Upgrade(Button? b, Button? free, Text? price, GameObject? badge, Text? level, int lvl, int max, float cost)
    {
        // The stored level stops one short of max: with 45, level 43 shows as Lvl 44 and can still
        // be bought, and level 44 shows as MAX.
        bool open = lvl + 1 < max;
        bool buy = open && Gems >= cost;
        if (b != null)
        {
            b.Interactable = buy;
            if (b.TargetGraphic is Image img) img.Color = buy ? upgradeButtonsNormalColor : upgradeButtonsPassiveColor;
        }
        // The mark must be visible exactly when the upgrade is not open, so equal values mean it
        // is in the wrong state; otherwise it isn't touched.
        if (b != null && b.Transform.Find(MaxedLabel) is { } maxed && maxed.GameObject.ActiveSelf == open) maxed.GameObject.SetActive(!open);
        if (open)
        {
            // Shown explicitly because the MAX branch hides the price object.
            if (price != null) { price.GameObject.SetActive(true); price.Value = Price(cost); }
            badge?.SetActive(true);
            if (level != null) level.Value = "Lvl " + (lvl + 1).ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            price?.GameObject.SetActive(false);
            badge?.SetActive(false);
            if (level != null) level.Value = "MAX";
            // At the top a rewarded upgrade would change nothing, so its button goes too.
            free?.GameObject.SetActive(false);
        }
        return buy;
    }

    /// <summary>
    /// A negative max means there is no ceiling, which is how gear purchases use it. A null button
    /// passes; a given one must be interactable.
    /// </summary>
    bool CanBuy(Button? b, float price, int level, int max) => Gems >= price && (max < 0 || level + 1 < max) && b is not { Interactable: false };

    // ---- paid ----

    public void gearAddClicked()
    {
        // Gems, price and free room may have changed since the last redraw, so they are worked out
        // again before deciding.
        checkAddButtonActive();
        var gm = Board;
        if (gm == null || gm.checkAreasIsFull() || !CanBuy(null, gearAddPrice, 0, -1)) return;
        // Held in a local because the field moves on to the next price when the buttons are
        // checked again.
        float price = gearAddPrice;
        // The gear comes before the payment: if the board returns none, no gems are taken and the
        // price level doesn't rise.
        if (gm.BuyGear("diamond", 1) == null) return;
        gearAddLevel = MoneyMath.CountUp(gearAddLevel, 1, SaveKeys.GearAddLevel.Max);
        (GM ?? GameManager.Instance)?.GemTransaction(-price, "add_gear");
        SaveKeys.GearAddLevel.Set(Prefs, gearAddLevel);
        checkButtonsActive();
        var tut = GearTutorialControl.instance;
        // Told last, when the gear is paid for and the new level is saved.
        if (tut is { gearTutorialStarted: true, gearTutorialCompleted: false }) tut.GearBought();
    }

    public void gearIncomeClicked()
    {
        // Refreshes the price that the next line tests. The speed and offline handlers follow the
        // same pattern.
        checkButtonsActive();
        if (!CanBuy(null, gearIncomePrice, gearIncomeLevel, gearIncomeMaxLevel)) return;
        gearIncomeLevel++;
        // The price is passed by value, so the redraw inside PaidUpgrade, which puts the next
        // level's price in the field, can't alter what is charged.
        PaidUpgrade(gearIncomePrice, "upgrade_gear_income", SaveKeys.GearIncomeLevel, gearIncomeLevel);
    }

    public void gearSpeedClicked()
    {
        checkButtonsActive();
        if (!CanBuy(null, gearSpeedPrice, gearSpeedLevel, gearSpeedMaxLevel)) return;
        gearSpeedLevel++;
        PaidUpgrade(gearSpeedPrice, "upgrade_gear_speed", SaveKeys.GearSpeedLevel, gearSpeedLevel);
    }

    public void gearOfflineIncomeClicked()
    {
        checkButtonsActive();
        if (!CanBuy(null, gearOfflineIncomePrice, gearOfflineIncomeLevel, gearOfflineIncomeMaxLevel)) return;
        gearOfflineIncomeLevel++;
        PaidUpgrade(gearOfflineIncomePrice, "upgrade_offline_income", SaveKeys.GearOfflineIncomeLevel, gearOfflineIncomeLevel);
        (GM ?? GameManager.Instance)?.IncreaseOfflineIncomeLevel();
    }

    /// <summary>
    /// Expects the caller to have raised the level already. It charges, saves, and only then
    /// redraws, so the buttons reflect the new balance and price. Earnings are recalculated before
    /// the income text, which reads them.
    /// </summary>
    void PaidUpgrade(float price, string type, IntKey key, int level)
    {
        (GM ?? GameManager.Instance)?.GemTransaction(-price, type);
        key.Set(Prefs, level);
        checkButtonsActive();
        Board?.RecalculateEarnings();
        UpdateCurrentMoneyIncomeText();
        SendUpgrade(type, "diamond", level);
    }

    /// <summary>
    /// Reports the stored level, counted from 0, so an upgrade shown as Lvl 2 is sent as 1.
    /// </summary>
    static void SendUpgrade(string type, string source, int level) =>
        Ombrel.Event("gear_upgrade", LevelManager.LevelNumber, Params.New()
            .Set("upgradeType", type).Set("source", source).Set("level", level.ToString(CultureInfo.InvariantCulture)));

    // ---- free, after a rewarded ad ----

    void Rewarded(string source, Action reward)
    {
        // The reward runs only inside the ad's callback, and without an ad manager nothing follows
        // the start report. Completion is reported before the reward, so it counts even when the
        // reward changes nothing.
        RewardManager.instance?.SendRewardedAdStartedEvent(source);
        AdManager.Instance?.ShowRewardedAd(() =>
        {
            RewardManager.instance?.SendRewardedAdCompletedEvents(source);
            reward();
        });
    }

    public void gearAddFreeClicked() => Rewarded("add_gear_free", () =>
    {
        // The shown index plus 1 is the gear's level.
        Board?.BuyGear("rewarded_free_gear_button", activeFreeGearLevel + 1);
        (GM ?? GameManager.Instance)?.GemTransaction(0f, "add_gear_free");
        // A free gear doesn't raise gearAddLevel, so the price of the next paid gear stays the
        // same.
        SaveKeys.GearAddLevel.Set(Prefs, gearAddLevel);
        checkButtonsActive();
        // The offered gear has been used, so another is drawn for the next ad.
        SetFreeButtonLevel();
    });

    public void gearIncomeFreeClicked() => Rewarded("upgrade_gear_income_free", () =>
    {
        // Tested inside the callback, against the level at the time the ad ends and not at the
        // tap. The other two free upgrades do the same.
        if (gearIncomeLevel + 1 >= gearIncomeMaxLevel) return;
        gearIncomeLevel++;
        FreeUpgrade("upgrade_gear_income_free", "upgrade_gear_income", SaveKeys.GearIncomeLevel, gearIncomeLevel);
    });

    public void gearSpeedFreeClicked() => Rewarded("upgrade_gear_speed_free", () =>
    {
        if (gearSpeedLevel + 1 >= gearSpeedMaxLevel) return;
        gearSpeedLevel++;
        FreeUpgrade("upgrade_gear_speed_free", "upgrade_gear_speed", SaveKeys.GearSpeedLevel, gearSpeedLevel);
    });

    public void gearOfflineIncomeFreeClicked() => Rewarded("upgrade_offline_income_free", () =>
    {
        if (gearOfflineIncomeLevel + 1 >= gearOfflineIncomeMaxLevel) return;
        gearOfflineIncomeLevel++;
        FreeUpgrade("upgrade_offline_income_free", "upgrade_offline_income", SaveKeys.GearOfflineIncomeLevel, gearOfflineIncomeLevel);
        (GM ?? GameManager.Instance)?.IncreaseOfflineIncomeLevel();
    });

    /// <summary>
    /// Follows PaidUpgrade with an amount of 0. The source name marks the gem record as free, while
    /// the upgrade event keeps the paid version's type and is told apart by "rewarded".
    /// </summary>
    void FreeUpgrade(string source, string type, IntKey key, int level)
    {
        (GM ?? GameManager.Instance)?.GemTransaction(0f, source);
        key.Set(Prefs, level);
        checkButtonsActive();
        Board?.RecalculateEarnings();
        UpdateCurrentMoneyIncomeText();
        SendUpgrade(type, "rewarded", level);
    }

    // ---- panel and the way back ----

    public void OpenUpgradePanel()
    {
        Ombrel.Event("button_tapped", LevelManager.LevelNumber, Params.New().Set("source", "gear_upgrade_open"));
        PanelShow.Open(upgradePanel);
        // Gems may have changed while the panel was closed, so prices and buttons are brought up
        // to date on opening.
        checkButtonsActive();
    }

    public void CloseUpgradePanel()
    {
        Ombrel.Event("button_tapped", LevelManager.LevelNumber, Params.New().Set("source", "gear_upgrade_close"));
        PanelShow.Close(upgradePanel);
    }

    public void OnClick_BackToRace()
    {
        Ombrel.Event("button_tapped", LevelManager.LevelNumber, Params.New().Set("source", "back_to_race"));
        Haptics.Play(HapticTypes.MediumImpact);
        GameChangeController.instance?.OpenTheRaceGame();
        UIManager.Instance?.WriteTotalGemText();
        GameChangeController.instance?.ResetPitButtonWarningTime();
        BackToRaceButtonWarningCancel();
        if (GearTutorialControl.instance is { gearTutorialBegun: true, gearTutorialCompleted: false } tut) tut.TutorialEnd();
    }

    /// <summary>Draws the eye to the way back when nothing in the workshop is affordable.</summary>
    public void CheckPurchasableProduct()
    {
        UpdateTotalGemText();
        float g = Gems;
        // Uses the prices cached by the last button check. A single price within reach is enough
        // to keep the warning from starting, but this method doesn't end one already shown;
        // BackToRaceButtonWarningCancel does.
        if (g < gearAddPrice && g < gearIncomePrice && g < gearSpeedPrice && g < gearOfflineIncomePrice) BackToRaceButtonWarning();
    }

    public void BackToRaceButtonWarning()
    {
        // The flag and the glow change together here and in the cancel method, so other code can
        // read the flag for what is on screen.
        backToRaceWarning = true;
        backToRaceGlow?.SetActive(true);
    }

    public void BackToRaceButtonWarningCancel()
    {
        backToRaceWarning = false;
        backToRaceGlow?.SetActive(false);
    }
}
