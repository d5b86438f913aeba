using System.Globalization;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// The gear board: four lines of five piston points fed by three merge cells. Buys gears, saves and
/// restores the board, turns the lines at the workshop's speed, fires their pistons once per turn and
/// sums what one firing of every driven point pays.
/// </summary>
public sealed partial class GearManager : Behaviour
{
    public static GearManager? instance { get => Singleton<GearManager>.Instance; private set => Singleton<GearManager>.Instance = value; }

    public const int Lines = GearSaves.Lines, Slots = GearSaves.Slots;
    /// <summary>Scale of a resting gear; a dragged one is 1.3 times larger.</summary>
    public const float RestScale = 100f;

    public GearUIManager? GearUIManager;
    public List<Material> levelMaterialsForGears = new();
    /// <summary>Builds a fresh draggable gear under the given parent.</summary>
    public Func<Game, Transform?, MyGear>? gearTemplate;
    /// <summary>Parent of loose gears.</summary>
    public Transform? looseGearParent;
    public List<MergeArea> areas = new();
    /// <summary>The covers of the blocked areas.</summary>
    public List<PistonBlocker> blockers = new();
    /// <summary>
    /// The trains: line k is entry 2k (its children, in order, are the line's piston points); the entry after
    /// each line is that line's shaft, which drives it and hands the power on to the next line.
    /// </summary>
    public List<GFMachine> machines = new();
    public float baseSpeed = RemoteKeys.GearBaseSpeed.Default;
    public float baseSpeedRatio = RemoteKeys.GearBaseSpeedRatio.Default;
    float _speed = 70f;
    public PistonObject?[,] pistonMatrix = new PistonObject?[Lines, Slots];
    public int[,] pistonSaveMatrix = new int[Lines, Slots];
    public int[] mergeAreaSaveArray = new int[GearSaves.Cells];
    public ParticleSystem? gearMergeParticle;
    public AudioSource? soundPlayer;
    public AudioClip? mergeSound, placeSound, strokeSound;
    public float gearIncomeMultiplier = RemoteKeys.GearIncomeMultiplier.Default;
    public float gearAutoTapSpeedIncreaseWithTap = RemoteKeys.GearAutoTapSpeedIncreaseWithTap.Default;
    public bool pistonSoundTrigger;
    /// <summary>Where the gear placed last came from: a piston point's holder, or a merge cell.</summary>
    public GearHolder? previousGridPos;
    public MergeArea? previousMergeArea;
    public int maxReachedLevel = 1;
    /// <summary>The low-tier gear offer button: the gear it gives (sprite and level), the button and its group.</summary>
    public Image? offerBtnGearImage;
    public Text? offerBtnGearLevel;
    public GameObject? offerAddGear;
    public CanvasGroup? offerAddbtnGroup;
    public float[] lineMultipliers = { 1f, 2f, 4f, 8f };
    public float tapToSpeedDelayTimer = 0.5f;
    public float autoTapExtraSpeedTimer = 0.5f;
    public float extraSpeed = 1f;
    public List<PistonObject> pistonListForEarn = new();
    public float totalEarning;

    /// <summary>Boosters of the workshop, switched by whoever runs them.</summary>
    public bool gearAutoClickerActive, gearIncomeX2Active;
    /// <summary>Lines whose full-line multiplier applies; the first line's always does.</summary>
    public bool[] isMultiplierUnlocked = { true, false, false, false };

    /// <summary>Motor angle of the first line in degrees; every turning line keeps in step with it.</summary>
    public float step;
    bool firedThisTurn;
    /// <summary>The workshop's view: board objects, HUD, camera; shown while the workshop is, the race camera otherwise.</summary>
    public GameObject? viewRoot, hudRoot;
    public Camera? boardCamera, raceCamera;
    /// <summary>The race HUD's canvases: they would take the board's touches.</summary>
    public List<Canvas> raceCanvases = new();
    bool viewShown;
    /// <summary>Money paid by firings since the scene started (for the bot and figures).</summary>
    public long totalPaid;

    public float speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : baseSpeed;
    }

    protected override void Awake()
    {
        instance ??= this;
        var rc = RemoteConfig.GetInstance();
        baseSpeed = RemoteKeys.GearBaseSpeed.Get(rc);
        baseSpeedRatio = RemoteKeys.GearBaseSpeedRatio.Get(rc);
        gearIncomeMultiplier = RemoteKeys.GearIncomeMultiplier.Get(rc);
        gearAutoTapSpeedIncreaseWithTap = RemoteKeys.GearAutoTapSpeedIncreaseWithTap.Get(rc);
        maxReachedLevel = Math.Max(1, SaveKeys.MaxReachedLevel.Get(Prefs));
        string lm = RemoteKeys.LineMultipliers.Get(rc);
        if (lm.Length > 0) ReadLineMultipliers(lm);
        _speed = baseSpeed;
        // The offer gives a gear one level below the best: nothing worth it before the best is 3.
        if (maxReachedLevel <= 2) offerAddGear?.SetActive(false);
        if (checkAreasIsFull()) SetOfferButonActive(false);
    }

    /// <summary>Entries that are missing or unreadable keep their defaults; extra entries are ignored.</summary>
    void ReadLineMultipliers(string text)
    {
        var v = JsonText.TryFloatArray(text);
        if (v == null) return;
        for (int k = 0; k < Lines && k < v.Length; k++) lineMultipliers[k] = v[k];
    }

    protected override void Start()
    {
        pistonSaveMatrix = GearSaves.ReadMatrix(SaveKeys.PistonSaveMatrix.Get(Prefs));
        mergeAreaSaveArray = GearSaves.ReadCells(SaveKeys.MergeAreaSaveArray.Get(Prefs));
        for (int k = 1; k < Lines; k++) isMultiplierUnlocked[k] = SaveKeys.MultiplierUnlocked[k].IsSet(Prefs);

        pistonListForEarn.Clear();
        for (int k = 0; k < Lines; k++)
        {
            if (LineMachine(k) is not { } m) continue;
            m.LineMultiplier = lineMultipliers[k];
            m.isMultiplierUnlocked |= isMultiplierUnlocked[k];
            m.setMultiplerText();
        }
        for (int k = 0; k < Lines; k++)
        {
            if (LineMachine(k) is not { } m) continue;
            var line = m.Transform;
            for (int s = 0; s < Slots && s < line.ChildCount; s++)
            {
                var p = line.GetChild(s).GetComponent<PistonObject>();
                if (p == null) continue;
                p.gearManager = this;
                p.mainMachine = m;
                pistonListForEarn.Add(p);
                pistonMatrix[k, s] = p;
                p.myIndex = (k, s);
            }
        }
        for (int k = 0; k < Lines; k++)
            for (int s = 0; s < Slots; s++)
                if (pistonSaveMatrix[k, s] != 0 && pistonMatrix[k, s] is { } p) p.RunPiston(pistonSaveMatrix[k, s]);
        checkMachinesParent();

        for (int i = 0; i < areas.Count && i < mergeAreaSaveArray.Length; i++)
        {
            int level = mergeAreaSaveArray[i];
            if (level == 0) continue;
            var cell = areas[i];
            var g = SpawnInCell(cell, level);
            if (g == null) mergeAreaSaveArray[i] = 0;
        }

        int sprites = GearUIManager?.gearLevelSprites.Count ?? 0;
        ShowOfferGear(maxReachedLevel >= 3 && maxReachedLevel <= sprites ? maxReachedLevel - 2 : sprites - 1);
    }

    /// <summary>The offer button shows the gear it gives: sprite <paramref name="sprite"/> of the level table, level best − 1.</summary>
    void ShowOfferGear(int sprite)
    {
        var sprites = GearUIManager?.gearLevelSprites;
        if (offerBtnGearImage != null && sprites is { Count: > 0 }) offerBtnGearImage.Sprite = sprites[Math.Clamp(sprite, 0, sprites.Count - 1)];
        if (offerBtnGearLevel != null) offerBtnGearLevel.Value = (maxReachedLevel - 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Active: takes taps at full alpha, and shows once the best gear is above 2. Passive: half alpha, no taps.</summary>
    public void SetOfferButonActive(bool on)
    {
        if (offerAddbtnGroup != null)
        {
            offerAddbtnGroup.Interactable = on;
            offerAddbtnGroup.Alpha = on ? 1f : 0.5f;
        }
        if (on && offerAddGear is { ActiveSelf: false } && maxReachedLevel > 2) offerAddGear.SetActive(true);
    }

    // ---- the lines ----

    /// <summary>Line k's train (entry 2k of the machines), or none.</summary>
    public GFMachine? LineMachine(int line) => (uint)line < Lines && 2 * line < machines.Count ? machines[2 * line] : null;

    /// <summary>Every machine re-checks its shaft, in list order, so the power runs down the lines in one pass.</summary>
    public void checkMachinesParent()
    {
        for (int i = 0; i < machines.Count; i++) machines[i].checkShaftActive();
    }

    /// <summary>Every point's money per firing, after an upgrade or a booster changed it.</summary>
    public void RecalculateEarnings()
    {
        for (int i = 0; i < pistonListForEarn.Count; i++) pistonListForEarn[i].calculateEarning();
    }

    /// <summary>The line's shaft turns it: the line before holds a connected gear (the first line always may).</summary>
    public bool IsLineTurning(int line) => LineMachine(line) is { } m && m.DriverShaftOn;
    public int ActiveGearCount(int line) => LineMachine(line)?.activeGearCount ?? 0;
    public bool LineIsFull(int line) => LineMachine(line) is { lineIsFull: true };
    public bool LineMultiplierApplies(int line) => LineMachine(line) is { lineIsFull: true, isMultiplierUnlocked: true };

    // ---- each frame ----

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (Input.PointerDown && !GameChangeController.IsRaceShown) BoardTapped();
        if (autoTapExtraSpeedTimer >= 0f) autoTapExtraSpeedTimer -= dt;
        else extraSpeed = 1f;

        int speedLevel = GearUIManager?.gearSpeedLevel ?? 0;
        for (int i = 0; i < machines.Count; i++)
        {
            var m = machines[i];
            if (!m.isDriverShaft || m.connectPipe == null) continue;
            m.pipeTapBoost = tapToSpeedDelayTimer >= 0f;
            m.pipeGearSpeedLevel = speedLevel;
            m.UpdatePipeAnimatorSpeed();
        }

        float p = MathF.Pow(baseSpeedRatio, speedLevel);
        if (tapToSpeedDelayTimer < 0f)
        {
            extraSpeed = 1f;
            speed = baseSpeed * p;
        }
        else
        {
            if (!gearAutoClickerActive) tapToSpeedDelayTimer -= dt;
            speed = gearAutoClickerActive ? baseSpeed * 2.2f * p * extraSpeed : 2f * baseSpeed * p;
            GearUIManager?.UpdateCurrentMoneyIncomeText();
        }

        TurnLines(dt);
    }

    /// <summary>A tap on the workshop (a finger anywhere, or the tap key): the gears turn faster for a moment.</summary>
    public void BoardTapped()
    {
        Haptics.Play(HapticTypes.Selection);
        tapToSpeedDelayTimer = 0.5f;
        if (gearAutoClickerActive)
        {
            autoTapExtraSpeedTimer = 0.5f;
            extraSpeed = gearAutoTapSpeedIncreaseWithTap;
        }
    }

    /// <summary>Advances the motor, fires once per turn as it passes 45°, and moves the gears and rods.</summary>
    void TurnLines(float dt)
    {
        if (ActiveGearCount(0) == 0 || !(_speed > 0f)) return;
        float r = step % 360f;
        if (r >= 45f && !firedThisTurn)
        {
            firedThisTurn = true;
            PlaySound(2);
            for (int i = 0; i < pistonListForEarn.Count; i++) pistonListForEarn[i].OnExplosionTrigger();
        }
        else if (r < 45f && firedThisTurn) firedThisTurn = false;

        step += dt * _speed;
        // Keep the angle small so float steps stay fine over long sessions; whole turns change nothing.
        if (step >= 3600f) step -= 3600f;
        // Gears and rods only move where they can be seen; the money above does not depend on them.
        if (!viewShown) return;
        float turn = step % 360f;
        // Every machine turns in step with the first line; each steps itself when its shaft lets it.
        for (int i = 0; i < machines.Count; i++)
        {
            var m = machines[i];
            m.speed = _speed;
            m.step = step;
        }
        for (int i = 0; i < pistonListForEarn.Count; i++)
        {
            var pt = pistonListForEarn[i];
            if (pt.isRunning && pt.mainMachine is { DriverShaftOn: true }) pt.Pump(turn);
        }
    }

    protected override void LateUpdate()
    {
        bool show = !GameChangeController.IsRaceShown;
        if (show != viewShown) ShowView(show);
    }

    /// <summary>Shows or hides the board, its HUD and camera (the trains keep turning either way).</summary>
    public void ShowView(bool show)
    {
        viewShown = show;
        viewRoot?.SetActive(show);
        hudRoot?.SetActive(show);
        if (boardCamera != null) { boardCamera.Enabled = show; boardCamera.IsMain = show; }
        if (raceCamera != null) raceCamera.Enabled = !show;
        for (int i = 0; i < raceCanvases.Count; i++) raceCanvases[i].Enabled = !show;
        if (!show) return;
        // The trains turn back to the motor's angle now that they can be seen.
        for (int k = 0; k < Lines; k++) LineMachine(k)?.GearCalc();
        GearUIManager?.Refresh();
    }

    // ---- buying and rewards ----

    /// <summary>Puts a new gear of <paramref name="level"/> into the first free cell; nothing when none is free.</summary>
    public MyGear? BuyGear(string source, int level)
    {
        for (int i = 0; i < areas.Count; i++)
        {
            var cell = areas[i];
            if (!cell.IsFree) continue;
            var g = SpawnInCell(cell, level);
            if (g == null) return null;
            g.Transform.TweenPunchScale(new Vector3(0.2f * RestScale), 0.5f, 7, 0.5f);
            SaveMergeAreaData(i, g.gearLevel);
            Haptics.Play(HapticTypes.MediumImpact);
            PlaySound(0);
            Ombrel.Event("gear_add", LevelManager.LevelNumber, Params.New()
                .Set("source", source).Set("gear_level", g.gearLevel.ToString(CultureInfo.InvariantCulture)));
            return g;
        }
        return null;
    }

    MyGear? SpawnInCell(MergeArea cell, int level)
    {
        var at = cell.gearHolder ?? cell.Transform;
        var g = SpawnGear(at.Position, at.Rotation, level);
        if (g == null) return null;
        g.previousMergeArea = cell;
        g.lastMergeArea = cell;
        g.prevMergeArea = cell;
        g.previousGridPos = null;
        cell.AreaGear = g;
        cell.isEmpty = false;
        return g;
    }

    /// <summary>A fresh loose gear at rest scale.</summary>
    public MyGear? SpawnGear(Vector3 position, Quaternion rotation, int level)
    {
        if (gearTemplate == null) return null;
        var g = gearTemplate(Game, looseGearParent);
        g.Transform.SetPositionAndRotation(position, rotation);
        g.Transform.LocalScale = new Vector3(RestScale);
        g.gearManager = this;
        g.UpdateGearLevel(Math.Max(1, GearSaves.ClampLevel(level)));
        return g;
    }

    /// <summary>Puts a loose gear into the first free cell, saved; false when every cell is taken.</summary>
    public bool ParkInFreeCell(MyGear g)
    {
        for (int i = 0; i < areas.Count; i++)
        {
            var cell = areas[i];
            if (!cell.IsFree) continue;
            var at = cell.gearHolder ?? cell.Transform;
            g.Transform.SetPositionAndRotation(at.Position, at.Rotation);
            g.Transform.LocalScale = new Vector3(RestScale);
            g.previousGridPos = null;
            g.previousMergeArea = cell;
            g.lastMergeArea = cell;
            g.prevMergeArea = cell;
            cell.AreaGear = g;
            cell.isEmpty = false;
            if (g.boxCol != null) g.boxCol.Enabled = true;
            SaveMergeAreaData(i, g.gearLevel);
            return true;
        }
        return false;
    }

    public void CreateGearOnMergeArea(bool popUp) =>
        BuyGear(popUp ? "rewarded_popup" : "rewarded_offer", Math.Max(1, maxReachedLevel - 1));

    /// <summary>The low-tier reward on the point the last placed gear left; a point filled since then keeps its gear and the reward goes to a cell.</summary>
    public void CreateGearOnPiston()
    {
        var p = previousGridPos?.parentPiston;
        if (p == null || p.isHaveAGear) { CreateGearOnMergeArea(true); return; }
        p.RunPiston(Math.Max(1, maxReachedLevel - 1));
        PlaySound(0);
    }

    public void lowTierGear()
    {
        RewardManager.instance?.SendRewardedAdStartedEvent("gear_lowtier_popup");
        AdManager.Instance?.ShowRewardedAd(() =>
        {
            RewardManager.instance?.SendRewardedAdCompletedEvents("gear_lowtier_popup");
            GearPopUpManager.instance?.PopUpClose(true);
            Haptics.Play(HapticTypes.MediumImpact);
            if (previousGridPos != null) CreateGearOnPiston();
            else CreateGearOnMergeArea(true);
        });
    }

    public void lowTierGearWithOfferButton()
    {
        Haptics.Play(HapticTypes.MediumImpact);
        CreateGearOnMergeArea(false);
    }

    public bool setMaxReachLevel(int level)
    {
        if (level <= maxReachedLevel) return false;
        maxReachedLevel = level;
        SaveKeys.MaxReachedLevel.Set(Prefs, level);
        GearPopUpManager.instance?.OpenLowTier(level - 1);
        ShowOfferGear(level - 2);
        if (!checkAreasIsFull()) SetOfferButonActive(true);
        return true;
    }

    /// <summary>Every blocked area's cover recolours by whether its price can be paid now.</summary>
    public void CheckBlockers()
    {
        for (int i = 0; i < blockers.Count; i++)
        {
            var b = blockers[i];
            if (!b.Destroyed) b.checkBlockerEnoughGem();
        }
    }

    public bool checkAreasIsFull()
    {
        for (int i = 0; i < areas.Count; i++) if (areas[i].IsFree) return false;
        return true;
    }

    // ---- saving ----

    public void SaveMergeAreaData(int cell, int level)
    {
        if ((uint)cell >= mergeAreaSaveArray.Length) return;
        mergeAreaSaveArray[cell] = GearSaves.ClampLevel(level);
        SaveKeys.MergeAreaSaveArray.Set(Prefs, GearSaves.WriteCells(mergeAreaSaveArray));
    }

    public void SavePistonData((int x, int y) index, int level)
    {
        if ((uint)index.x >= Lines || (uint)index.y >= Slots) return;
        pistonSaveMatrix[index.x, index.y] = GearSaves.ClampLevel(level);
        SaveKeys.PistonSaveMatrix.Set(Prefs, GearSaves.WriteMatrix(pistonSaveMatrix));
    }

    // ---- earnings ----

    /// <summary>Money of one firing of every driven point; doubled (or more) while a tap boost lasts unless asked for the base.</summary>
    public float getTotalEarning(bool baseEarningWithoutTap)
    {
        float total = 0f;
        for (int i = 0; i < pistonListForEarn.Count; i++)
        {
            var p = pistonListForEarn[i];
            if (!p.isRunning || p.mainMachine?.driverShaft is not { Enabled: true }) continue;
            p.calculateEarning();
            total += p.earning;
        }
        if (!baseEarningWithoutTap && tapToSpeedDelayTimer >= 0f) total *= extraSpeed * 2f;
        totalEarning = total;
        return total;
    }

    public Material? LevelMaterial(int level)
    {
        int n = levelMaterialsForGears.Count;
        if (n == 0 || level <= 0) return null;
        return levelMaterialsForGears[Math.Min(level, n) - 1];
    }

    public void PlaySound(int type)
    {
        if (GameChangeController.IsRaceShown || soundPlayer == null) return;
        var clip = type switch { 0 => placeSound, 1 => mergeSound, 2 => strokeSound ?? (SoundManager.instance is { aClip.Count: > 0 } sm ? sm.aClip[0] : null), _ => null };
        if (clip != null) soundPlayer.PlayOneShot(clip);
    }

    /// <summary>
    /// A burst of <paramref name="count"/> sparks at <paramref name="at"/> now. Bursts come quicker than one
    /// emission cycle (a line that fills sparks at each gear in turn), so they are emitted outright rather than
    /// played, and each stays where it was born.
    /// </summary>
    public static void Burst(ParticleSystem? ps, Vector3 at, int count)
    {
        if (ps == null || ps.Destroyed) return;
        ps.Transform.Position = at;
        ps.Emit(count);
    }

    public void PlayMergeParticle(Vector3 at)
    {
        Burst(gearMergeParticle, at + new Vector3(0f, 0f, -10f), GearBoardBuilder.MergeSparks);
    }
}
