/*
 * Keeps the engine's pistons seated in slots and drives buying, merging, saving and the race
 * buttons from that set. Start collects the slot objects, then rebuilds pistons from saved levels
 * or makes a starter set. Buying and merging both end in ReSort, which re-seats the pistons from
 * slot 0 upward, followed by SetGeneralInfo, which recounts levels, writes the save and refreshes
 * the buttons. That order matters: the save is keyed by seat index, and the counts decide whether
 * a merge is on offer. A merge is spread over tweens, and mergeProgressOpr marks the time until
 * its result is seated.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>Display label and flags of one piston level on the current car.</summary>
public sealed class PistonLevels
{
    public string level = "";
    public bool isOpened;
    /// <summary>
    /// Loaded from the save only while isOpened is true; set as soon as the level has been handled,
    /// whether or not a popup could be shown.
    /// </summary>
    public bool isOffered;
}

/// <summary>
/// The race car's engine: five slots of pistons that are added, merged and kept ordered by level, the
/// availability of every race upgrade button, and (in its other half) speed, taps and earnings.
/// </summary>
public sealed partial class PistonsControl : Behaviour
{
    public static PistonsControl? instance { get => Singleton<PistonsControl>.Instance; private set => Singleton<PistonsControl>.Instance = value; }

    /// <summary>
    /// The save loops run to this count while seating runs to allPistons.Count, so the number of
    /// slot children must agree with it. The five-diamond test in SetGeneralInfo uses a literal 5
    /// and has to change along with it.
    /// </summary>
    public const int SlotCount = 5;

    /// <summary>
    /// The seats, not the pistons on the engine: children of this transform whose isFull flag and
    /// position are what seating uses.
    /// </summary>
    public List<Piston> allPistons = new();
    /// <summary>
    /// The pistons on the engine. After ReSort they run from highest to lowest level and a piston's
    /// index here equals its posIndex, which FindMergePair and the save rely on.
    /// </summary>
    public List<Piston> activePistons = new();
    public Prefab pistonTemplate = null!;
    public Transform mergePoint1 = null!, mergePoint2 = null!, mergeCenter = null!;
    /// <summary>
    /// Counts for levels 0 to 2, with level 3 held in diamondPistonCount. Both are a snapshot taken
    /// by SetGeneralInfo, so they lag behind activePistons until it runs again.
    /// </summary>
    public int[] pistonsLevelCount = new int[3];
    public int diamondPistonCount;
    public PistonLevels[] pistonLevelsIsOpened = { new() { level = "Bronze" }, new() { level = "Silver" }, new() { level = "Gold" }, new() { level = "Diamond" } };
    public bool mergeableObject;
    /// <summary>
    /// True from the start of a merge until ReSort clears it; passed to the button decision.
    /// </summary>
    public bool mergeProgressOpr;
    public bool carNeedUpgraded;
    public bool activeCarHpEnough = true;
    public Piston? p1, p2;
    /// <summary>
    /// Scratch buckets for ReSort, kept as fields so that the lists are reused between sorts.
    /// </summary>
    readonly List<Piston> lvl0 = new(), lvl1 = new(), lvl2 = new(), lvl3 = new();
    /// <summary>
    /// The add, merge and speed values here are replaced in Start by prices worked out from the
    /// saved purchase counts and speed level.
    /// </summary>
    public int addButtonPrice = 500, mergeButtonPrice = 750, spedButtonPrice = 200, carUpgradrePrice = 200;
    public int addAndMergeCounter;
    /// <summary>
    /// How many level-0 pistons Start creates when nothing is saved; it does not follow the current
    /// number of pistons.
    /// </summary>
    public int activePistonCount = 1;
    public Transform? newPistonUnlocked;
    public Vector3 firstScale = Vector3.One;


    GameManager gm => GameManager.Instance!;
    UIManager? ui => UIManager.Instance;
    static string Source(bool isReward) => isReward ? "rewarded" : "money";

    protected override void Awake()
    {
        // The first engine to wake keeps the singleton; a later one leaves it untouched.
        instance ??= this;
        addAndMergeCounter = SaveKeys.AddAndMergeCounter.Get(Prefs);
        speedLevel = SaveKeys.SpeedLevel.Get(Prefs);
        ReadSpeedTuning();
        firstScale = Transform.LocalScale;
    }

    protected override void Start()
    {
        var eco = EconomyManager.instance!;
        addButtonPrice = eco.getPistonAddPrice(SaveKeys.AddButtonCount.Get(Prefs));
        mergeButtonPrice = eco.getPistonMergePrice(SaveKeys.MergeButtonCount.Get(Prefs));
        spedButtonPrice = eco.getSpeedPrice(SaveKeys.SpeedLevel.Get(Prefs));
        cam = Game.Render.MainCamera;

        // Slots must be collected before any piston is created: CreatePiston parents pistons to
        // this same transform, so a later scan would take them for slots.
        allPistons.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var slot = Transform.GetChild(i).GameObject.GetComponent<Piston>();
            if (slot == null) continue;
            slot.active = true;
            allPistons.Add(slot);
        }

        // Seats are filled from slot 0 upward, so an empty first slot stands for an engine with
        // nothing saved.
        if (SaveKeys.Piston[0].Get(Prefs) != 0)
        {
            for (int a = 0; a < SlotCount; a++)
            {
                // Saved values above 4 cannot come from play; treat them as diamond.
                int v = Math.Min(SaveKeys.Piston[a].Get(Prefs), 4);
                // A saved value is the level plus one, which leaves 0 free to mean an empty slot.
                if (v <= 0) continue;
                var free = GetPos();
                if (free == null) break;
                var p = CreatePiston(free.Position, allPistons[0].Transform.Rotation);
                // Seat looks up the first free slot again and gets the one GetPos just returned,
                // because nothing in between changes isFull.
                Seat(p, false);
                activePistons.Add(p);
                // Pistons start at level 0, so a saved 3 means two calls and ends at level 2
                // (gold).
                for (int l = 0; l < v - 1; l++) p.LevelUp();
            }
            ReSort();
        }
        else
        {
            for (int i = 0; i < activePistonCount && i < allPistons.Count; i++)
            {
                var free = GetPos();
                if (free == null) break;
                var p = CreatePiston(free.Position, allPistons[i].Transform.Rotation);
                Seat(p, false);
                activePistons.Add(p);
            }
        }

        ui?.addButton?.SetPrice(addButtonPrice, "");
        ui?.mergeButton?.SetPrice(mergeButtonPrice, "");
        ui?.speedButton?.SetPrice(spedButtonPrice, "");
        Invoke(SetGeneralInfo, 0.165f);

        // The merge points join the pistons' parent, so their local positions can be used directly
        // as targets for the pistons' local moves in MergePiston.
        mergePoint1?.SetParent(Transform, true);
        mergePoint2?.SetParent(Transform, true);
        mergeCenter?.SetParent(Transform, true);

        Invoke(SpeedCalculate, 0.33f);
        Invoke(EarningAndListener, 0.2f);
        StartCoroutine(TapTimer());
    }

    // ---- slots ----

    /// <summary>The first free slot, or null when all five are taken.</summary>
    public Transform? GetPos()
    {
        for (int i = 0; i < allPistons.Count; i++)
            if (!allPistons[i].isFull) return allPistons[i].Transform;
        return null;
    }

    int FirstFreeSlotIndex()
    {
        for (int i = 0; i < allPistons.Count; i++) if (!allPistons[i].isFull) return i;
        // -1 rather than 0 for "none", since 0 is a valid slot.
        return -1;
    }

    public bool HasFreeSlot => FirstFreeSlotIndex() >= 0;

    Piston CreatePiston(Vector3 worldPosition, Quaternion worldRotation)
    {
        var p = pistonTemplate.Instantiate<Piston>(Game, Transform);
        p.Transform.Position = worldPosition;
        p.Transform.Rotation = worldRotation;
        p.pistonsControl = this;
        return p;
    }

    /// <summary>Takes the first free slot; in a resort the piston also glides there.</summary>
    void Seat(Piston p, bool move)
    {
        int i = FirstFreeSlotIndex();
        // With no free slot the piston is left as it was, without a seat and without pistonOpened,
        // so callers check for a free slot first.
        if (i < 0) return;
        p.posIndex = i;
        allPistons[i].isFull = true;
        p.pistonOpened = true;
        p.pistonsControl = this;
        if (move) p.Transform.TweenLocalMove(allPistons[i].Transform.LocalPosition, 0.5f).SetEase(Ease.Linear);
    }

    /// <summary>
    /// Clears only the slot's flag. The piston keeps its old posIndex, so it must be re-seated or
    /// dropped from activePistons afterwards.
    /// </summary>
    void FreeSlot(Piston p)
    {
        if (p.posIndex >= 0 && p.posIndex < allPistons.Count) allPistons[p.posIndex].isFull = false;
    }

    // ---- ordering ----

    /// <summary>Orders the pistons by level, highest first, and re-seats them in slots 0, 1, 2 …</summary>
    public void ReSort()
    {
        lvl0.Clear(); lvl1.Clear(); lvl2.Clear(); lvl3.Clear();
        foreach (var p in activePistons)
        {
            switch (p.pistonLevel)
            {
                case 0: lvl0.Add(p); break;
                case 1: lvl1.Add(p); break;
                case 2: lvl2.Add(p); break;
                default: lvl3.Add(p); break;
            }
        }
        // Every seat is released before the refill; otherwise Seat would skip the occupied ones
        // and the order would not start at slot 0.
        foreach (var slot in allPistons) slot.isFull = false;
        // The buckets already hold the pistons, so the list can be emptied and rebuilt in order.
        // Within one level the earlier order is kept. Levels 0, 2, 0, 3 become 3, 2, 0, 0.
        activePistons.Clear();
        AppendSorted(lvl3); AppendSorted(lvl2); AppendSorted(lvl1); AppendSorted(lvl0);
        mergeProgressOpr = false;
        // Uses the level counts of the last SetGeneralInfo, so callers that changed the levels run
        // SetGeneralInfo after the sort.
        IncButtonGeneralControl();
    }

    void AppendSorted(List<Piston> bucket)
    {
        foreach (var p in bucket)
        {
            // The first piston appended sets the phase and keeps its own animation running; those
            // after it jump to match.
            if (activePistons.Count > 0) p.PlayAnimAtPhase(activePistons[0].AnimPhase);
            activePistons.Add(p);
            Seat(p, true);
        }
    }

    /// <summary>Puts every piston after the first in phase with the first.</summary>
    public void AllAnimSync()
    {
        if (activePistons.Count == 0) return;
        float phase = activePistons[0].AnimPhase;
        for (int i = 1; i < activePistons.Count; i++) activePistons[i].PlayAnimAtPhase(phase);
    }

    /// <summary>
    /// The argument is ignored: the whole engine is synchronised with its first piston.
    /// </summary>
    public void AnimSync(Piston piston) => AllAnimSync();

    // ---- add ----

    /// <summary>Puts a new level-0 piston on the engine; it flies from the merge centre to its slot.</summary>
    public Piston? AddPistonJointOpr()
    {
        if (!HasFreeSlot) return null;
        var p = CreatePiston(mergeCenter.Position, allPistons[0].Transform.Rotation);
        Seat(p, false);
        activePistons.Add(p);
        // A new level-0 piston sorts behind the higher ones, and the glide to its slot comes from
        // this re-seating, not from the Seat call above.
        ReSort();
        SpeedCalculate();
        AllAnimSync();
        return p;
    }

    public void AddPistonCall()
    {
        if (ui?.addButton is { isOffer: true }) RewardManager.instance?.AddPiston(true);
        else if (gm.CanPay(addButtonPrice)) AddPiston(false);
        else return;
        // Reached on both the offer and the paid path; when the player cannot pay, the method has
        // already returned and the tutorial is not advanced.
        var tut = TutorialControl.instance;
        if (tut != null && !tut.tutorialAllCompleted) tut.Added();
    }

    public void AddPiston(bool isReward)
    {
        if (!isReward && !gm.CanPay(addButtonPrice)) return;
        AddAndStepCounterOpr(1);
        ButtonSound();
        SoundManager.instance?.PlaySound(SoundManager.PurchaseClip);
        Haptics.Play(HapticTypes.MediumImpact);
        if (!isReward)
        {
            ui?.addButton?.AnimPlay();
            ClickOprCall();
            // The charge must come before the price is recomputed below, so that the player pays
            // the price that was checked.
            gm.MoneyTransaction(-addButtonPrice);
            ui?.addButton?.SetPrice(addButtonPrice, "");
            IncButtonGeneralControl();
        }
        int count = SaveKeys.AddButtonCount.Increment(Prefs);
        addButtonPrice = EconomyManager.instance!.getPistonAddPrice(count);

        int chosen = 0;
        if (HasFreeSlot)
        {
            // Refreshes the counts first, because SmartAddLevel decides from the engine as it
            // stands before the new piston.
            SetGeneralInfo();
            chosen = SmartAddLevel(diamondPistonCount, pistonsLevelCount[1], pistonsLevelCount[2]);
            // A level-3 choice means four diamonds are seated and this one makes five, which
            // leaves nothing to merge and no free slot.
            if (chosen == 3 && !IsLastCarModel) carNeedUpgraded = true;
            var p = AddPistonJointOpr();
            // The piston joined and was sorted as level 0, so after these level-ups a second
            // ReSort has to put it in its proper place.
            if (p != null) for (int i = 0; i < chosen; i++) p.LevelUp();
            AllAnimSync();
            ReSort();
        }
        SetGeneralInfo();

        Ombrel.Event("upgrade", LevelManager.LevelNumber, Params.New()
            .Set("buttonType", "add_piston").Set("source", Source(isReward))
            .Set("level", count.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Set("pistonType", chosen.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        if (LevelManager.Instance is { currentLevel: 0 }) Attribution.TrackAddPistonMilestone(count);
    }

    /// <summary>The level a bought piston gets, from the engine before it is added (first matching row wins).</summary>
    public static int SmartAddLevel(int d, int c1, int c2)
    {
        // With a free slot, each non-zero rule describes a full set of four pistons, and the
        // result gives the fifth a partner or completes five diamonds. Levels 3, 3, 2, 1 get a 1,
        // which can merge to 2, then with the other 2 to 3.
        if ((d == 2 && c2 == 1 && c1 == 1) || (d == 3 && c1 == 1)) return 1;
        if (d == 4) return 3;
        if (d == 3 && c2 == 1) return 2;
        return 0;
    }

    // ---- merge ----

    public void MergePistonCall()
    {
        if (ui?.mergeButton is { isOffer: true }) RewardManager.instance?.MergePiston();
        else if (gm.CanPay(mergeButtonPrice)) MergePiston(false);
        else return;
        var tut = TutorialControl.instance;
        if (tut != null && !tut.tutorialAllCompleted) tut.Merged();
    }

    /// <summary>
    /// Charges and counts the merge at once, while the pistons themselves change later, when the
    /// tweens finish and MergePistonCompleted runs.
    /// </summary>
    public void MergePiston(bool isReward)
    {
        if (!isReward && !gm.CanPay(mergeButtonPrice)) return;
        ui?.mergeButton?.AnimPlay();
        SoundManager.instance?.PlaySound(SoundManager.MergeClip);
        if (!isReward)
        {
            ClickOprCall();
            ButtonSound();
            Haptics.Play(HapticTypes.MediumImpact);
            gm.MoneyTransaction(-mergeButtonPrice);
        }
        int count = SaveKeys.MergeButtonCount.Increment(Prefs);
        mergeButtonPrice = EconomyManager.instance!.getPistonMergePrice(count);
        ui?.mergeButton?.SetPrice(mergeButtonPrice, "");

        AddAndStepCounterOpr(1);
        mergeProgressOpr = true;
        IncButtonGeneralControl();

        int k = FindMergePair(activePistons);
        if (k > 0)
        {
            p1 = activePistons[k];
            p2 = activePistons[k - 1];
            // The callbacks capture these locals instead of the fields p1 and p2, so reassigning
            // the fields cannot redirect a merge already under way.
            var a = p1; var b = p2;
            a.Transform.TweenLocalMove(mergePoint1.LocalPosition, 0.75f).SetEase(Ease.Linear)
                .OnComplete(() => a.Transform.TweenLocalMove(mergeCenter.LocalPosition, 0.2f).SetEase(Ease.Linear));
            // Both pistons travel for 0.75 s and then 0.2 s, but only this chain ends the merge,
            // so it completes once. Until then both stay in activePistons and keep their slots.
            b.Transform.TweenLocalMove(mergePoint2.LocalPosition, 0.75f).SetEase(Ease.Linear)
                .OnComplete(() => b.Transform.TweenLocalMove(mergeCenter.LocalPosition, 0.2f).SetEase(Ease.Linear)
                    .OnComplete(() => MergePistonCompleted(a, b)));
        }
        else
        {
            // Nothing to merge (the engine changed while an ad played): do not leave the button locked.
            mergeProgressOpr = false;
            IncButtonGeneralControl();
        }

        SpeedCalculate();

        // The level the merged piston will have: two level-1 pistons report 2. The pair has not
        // changed yet, since completion comes with the tweens; 0 means no pair was found.
        int pistonType = k > 0 ? p1!.pistonLevel + 1 : 0;
        Ombrel.Event("upgrade", LevelManager.LevelNumber, Params.New()
            .Set("buttonType", "merge_piston").Set("source", Source(isReward))
            .Set("level", count.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Set("pistonType", pistonType.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Index k of the merge pair (pistons k − 1 and k): neighbours that are both seated with equal levels;
    /// the last such pair wins, which with the level ordering is the lowest-level pair. 0 when none.
    /// </summary>
    public static int FindMergePair(IReadOnlyList<Piston> pistons)
    {
        // 0 can stand for "none" because the smallest possible pair index is 1. For levels 3, 2,
        // 2, 1, 1 the matches are k = 2 and k = 4, and 4 is returned.
        int found = 0;
        for (int k = 1; k < pistons.Count; k++)
        {
            var a = pistons[k - 1]; var b = pistons[k];
            if (a.pistonOpened && b.pistonOpened && a.pistonLevel == b.pistonLevel) found = k;
        }
        return found;
    }

    void MergePistonCompleted(Piston a, Piston b)
    {
        // The tween may finish after the engine itself has been destroyed.
        if (Destroyed) return;
        int level = a.pistonLevel;
        // Both seats are released before the new piston is seated; on a full engine Seat would
        // otherwise find no room.
        FreeSlot(a); FreeSlot(b);
        activePistons.Remove(a); activePistons.Remove(b);
        a.GameObject.SetActive(false);
        b.GameObject.SetActive(false);

        var p = CreatePiston(mergeCenter.Position, allPistons[0].Transform.Rotation);
        Haptics.Play(HapticTypes.MediumImpact);
        p.PlayLevelUpEffect();
        Seat(p, false);
        activePistons.Add(p);
        // Builds the result up from level 0: two level-1 pistons need two calls to give a level-2
        // one.
        for (int i = 0; i < level + 1; i++) p.LevelUp();

        ReSort();
        SetGeneralInfo();
        Destroy(a.GameObject);
        Destroy(b.GameObject);
    }

    // ---- summary, save and offers ----

    /// <summary>Recounts levels, saves the engine and refreshes the buttons.</summary>
    public void SetGeneralInfo()
    {
        Array.Clear(pistonsLevelCount);
        diamondPistonCount = 0;
        foreach (var p in activePistons)
        {
            if (!p.pistonOpened) continue;
            int level = p.pistonLevel;
            // Indexed by seat, so pistons must be seated before this runs.
            SaveKeys.Piston[p.posIndex].Set(Prefs, level + 1);
            SaveKeys.PistonLevelOpened[Math.Min(level, 3)].Set(Prefs, 1);
            if (level < 3) pistonsLevelCount[level]++; else diamondPistonCount++;
        }
        // Must follow the loop above, which saves the opened flags that this call reads back.
        OfferFirstTimeUnlockedPistonLevels();
        // Clears the saved slots past the last piston. This relies on seats having no gaps: with
        // three pistons, slots 0 to 2 were written above and 3 and 4 become 0.
        for (int i = activePistons.Count; i < SlotCount; i++) SaveKeys.Piston[i].Set(Prefs, 0);
        ui?.UpdateNextCarBar();
        if (diamondPistonCount == 5 && !IsLastCarModel) carNeedUpgraded = true;
        IncButtonGeneralControl();
    }

    void RefreshFirstTimeUnlockedPistonLevels()
    {
        // Bronze is the starting level, so it counts as opened without consulting the save.
        pistonLevelsIsOpened[0].isOpened = true;
        for (int level = 1; level <= 3; level++)
        {
            var e = pistonLevelsIsOpened[level];
            e.isOpened = SaveKeys.PistonLevelOpened[level].IsSet(Prefs);
            if (e.isOpened) e.isOffered = SaveKeys.PistonLevelOfered[level].IsSet(Prefs);
        }
    }

    /// <summary>The one-time offer of a piston of a level first reached on this car.</summary>
    public void OfferFirstTimeUnlockedPistonLevels()
    {
        RefreshFirstTimeUnlockedPistonLevels();
        for (int i = 1; i <= 3; i++)
        {
            var e = pistonLevelsIsOpened[i];
            if (!e.isOpened || e.isOffered) continue;
            // Saved before the delayed popup opens, so repeated calls of SetGeneralInfo do not
            // offer the same level again.
            SaveKeys.PistonLevelOfered[i].Set(Prefs, 1);
            e.isOffered = true;
            if (HasFreeSlot)
            {
                int level = i;
                Invoke(() => PopUpManager.instance?.OpenMorePistonOffer(level), 0.6f);
                ShowNewPistonBanner();
                // Stops at one offer per call; a further newly opened level keeps its flag and is
                // handled by the next call. Without a free slot the loop reports the level and
                // goes on instead.
                return;
            }
            Game.Log.Info("Alan yok yeni bir teklif sunulamadi");
            var ip = new Dictionary<string, int>
            {
                ["carLevel"] = CarManager.instance?.ActiveCarModelIndex ?? 0,
                ["maxPistonLevel"] = i,
                ["carRank"] = CarManager.instance?.raceCount ?? 1000,
            };
            Ombrel.Event("new_level_piston_unlocked", LevelManager.LevelNumber, new Params { intVals = ip });
        }
    }

    void ShowNewPistonBanner()
    {
        if (newPistonUnlocked == null) return;
        var banner = newPistonUnlocked;
        // Slides in to x = 0, then waits 3 s before sliding out to local x = -360.
        banner.TweenMoveX(0f, 0.33f).SetEase(Ease.OutSine).OnComplete(() =>
            banner.TweenLocalMoveX(-360f, 0.33f).SetEase(Ease.Linear).SetDelay(3f));
    }

    /// <summary>
    /// Clears both the save and the memory copy, so that the next car can make its one-time offers
    /// again.
    /// </summary>
    public void ClearFirstTimeUnlockedPistonLevels()
    {
        for (int level = 0; level <= 3; level++)
        {
            SaveKeys.PistonLevelOpened[level].Set(Prefs, 0);
            SaveKeys.PistonLevelOfered[level].Set(Prefs, 0);
            pistonLevelsIsOpened[level].isOpened = false;
            pistonLevelsIsOpened[level].isOffered = false;
        }
    }

    public void AddAndStepCounterOpr(int value)
    {
        addAndMergeCounter = MoneyMath.CountUp(addAndMergeCounter, value, SaveKeys.AddAndMergeCounter.Max);
        SaveKeys.AddAndMergeCounter.Set(Prefs, addAndMergeCounter);
    }

    public void AddAndStepCounterReset()
    {
        addAndMergeCounter = 0;
        SaveKeys.AddAndMergeCounter.Set(Prefs, 0);
    }

    public void ButtonSound() => SoundManager.instance?.PlaySound(1);

    bool IsLastCarModel
    {
        get
        {
            var car = CarManager.instance;
            // Without a car manager this answers true, which keeps carNeedUpgraded from being
            // raised. With four cars, index 3 is the last.
            return car == null || car.ActiveCarModelIndex >= car.cars.Count - 1;
        }
    }

    // ---- buttons ----

    public void CheckMergeButton()
    {
        mergeableObject = false;
        // Diamonds are not in this array, so two of them do not make the engine mergeable; level 3
        // is the top.
        for (int i = 0; i < pistonsLevelCount.Length; i++) if (pistonsLevelCount[i] > 1) mergeableObject = true;
    }

    /// <summary>Sets the look of every race upgrade button against the money and the engine.</summary>
    public void IncButtonGeneralControl()
    {
        CheckMergeButton();
        var g = GameManager.Instance;
        var u = ui;
        // Without the UI only the income button is checked, and the deadlock rescue in
        // ControlAllPiston is skipped as well.
        if (u == null || g == null) { g?.IncomeButtonCheck(); return; }
        u.ApplyRaceButtons(RaceButtons.Decide(ButtonInputs(g)));
        ControlAllPiston();
    }

    /// <summary>What the race buttons are decided from, read from the engine and the managers.</summary>
    public RaceButtonInputs ButtonInputs(GameManager g) => new(
        g.totalDiamond,
        carNeedUpgraded, IsLastCarModel, carUpgradrePrice,
        mergeProgressOpr, mergeableObject, mergeButtonPrice,
        HasFreeSlot, addButtonPrice,
        speedLevel, maxSpeedLevel, spedButtonPrice,
        g.incomeLevel, g.incomePrice,
        AdManager.Instance is { isSdkInitialized: true }, AdManager.RewardedReady, TutorialControl.IsComplete);

    /// <summary>Five full slots with no two alike (two diamonds, one each of 0, 1, 2) would block the engine.</summary>
    void ControlAllPiston()
    {
        if (diamondPistonCount != 2 || pistonsLevelCount[0] != 1 || pistonsLevelCount[1] != 1 || pistonsLevelCount[2] != 1) return;
        foreach (var p in activePistons)
        {
            if (p.pistonLevel != 0) continue;
            // Raising the bronze piston turns 3, 3, 2, 1, 0 into 3, 3, 2, 1, 1, which has a pair
            // to merge. SetGeneralInfo leads back into this method, but the new counts no longer
            // match the test above, so it ends there.
            p.LevelUp();
            SetGeneralInfo();
            Game.Log.Info("Oyun kilitlenme durumundan kurtarildi!");
            return;
        }
    }

    // ---- car change ----

    /// <summary>Empties the engine and, a moment later, starts a fresh one.</summary>
    public void PistonReset()
    {
        for (int i = 0; i < SlotCount; i++) SaveKeys.Piston[i].Set(Prefs, 0);
        foreach (var p in activePistons)
        {
            FreeSlot(p);
            Destroy(p.GameObject);
        }
        // The list must be empty before SetGeneralInfo below, or the destroyed pistons would be
        // counted and saved again.
        activePistons.Clear();
        Invoke(ResetJoin, 0.33f);
        ClearFirstTimeUnlockedPistonLevels();
        SetGeneralInfo();
    }

    /// <summary>
    /// Adds the starter piston without calling SetGeneralInfo, so slot 0 stays 0 in the save until
    /// its next run; a Start before then takes the starter path.
    /// </summary>
    void ResetJoin()
    {
        AddPistonJointOpr();
        AllAnimSync();
    }

    /// <summary>Moves the engine onto the active car model's engine mount.</summary>
    public void SetEnginePos()
    {
        var car = CarManager.instance?.ActiveCar;
        // Leaves the engine where it is when there is no active car or the car has no mount.
        if (car?.enginePos == null) return;
        Transform.TweenLocalMove(car.enginePos.LocalPosition, 0.5f).SetEase(Ease.OutQuad);
        Transform.TweenLocalRotate(car.enginePos.LocalEulerAngles, 0.5f).SetEase(Ease.OutQuad);
    }
}
