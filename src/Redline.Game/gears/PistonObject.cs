using System.Globalization;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// One piston point of the machine: shows the gear set on it, pumps its piston once per turn of the
/// line while the train reaches it, and pays money at each firing.
/// </summary>
public sealed class PistonObject : Behaviour, IPistonPoint
{
    /// <summary>The point's gear; shown only while the point holds one.</summary>
    public Transform? gearController;
    public TextMesh? gearLevelText;
    public MeshRenderer? meshRendererForGear;
    public int gearLevel;
    /// <summary>The piston's rod: a kinematic stand-in moved by the line's angle.</summary>
    public Transform? pistonRode;
    public float strokeLength = 0.45f;
    public bool isHaveAGear;
    public bool isRunning;
    public ParticleSystem? explosionParticle;
    public GearHolder? gearHolder;
    public GearEconomyManager? economyManager;
    public GearManager? gearManager;
    /// <summary>The line's gear train; this point's gear is one of its gears.</summary>
    public GFMachine? mainMachine;
    /// <summary>x = line, y = slot.</summary>
    public (int x, int y) myIndex;
    public int earning;
    public Transform? gearMoneyInfoTransform;

    Vector3 rodRest;
    bool rodRecorded;

    protected override void Awake()
    {
        gearHolder ??= GetComponentInChildren<GearHolder>(true);
        if (pistonRode != null) { rodRest = pistonRode.LocalPosition; rodRecorded = true; }
    }

    protected override void Start()
    {
        economyManager ??= GearEconomyManager.instance;
        gearManager ??= GearManager.instance;
    }

    GearManager? Board => gearManager ?? GearManager.instance;

    /// <summary>A gear of <paramref name="level"/> is set on this point (placed, merged or loaded).</summary>
    public void RunPiston(int level)
    {
        isHaveAGear = true;
        gearLevel = GearSaves.ClampLevel(level);
        if (gearLevel == 0) gearLevel = 1;
        if (gearController != null) gearController.GameObject.SetActive(true);
        if (gearLevelText != null)
        {
            gearLevelText.Enabled = true;
            gearLevelText.Text = gearLevel.ToString(CultureInfo.InvariantCulture);
        }
        var m = mainMachine;
        if (m != null && myIndex.y == 0) m.PoweredGear = gearController?.GetComponent<GFGear>();
        ChangeTheColor();
        if (m != null)
        {
            m.GearCalc();
            m.setRunningPistons();
        }
        Board?.SavePistonData(myIndex, gearLevel);
        if (m != null)
        {
            m.checkLineIsFull();
            // A line that became full (or stopped being) pays every point by its multiplier at once.
            RecalculateLine();
        }
        calculateEarning();
    }

    /// <summary>The train reaches this point's gear: its piston pumps and it fires.</summary>
    public void SetRunning() => isRunning = true;

    void RecalculateLine()
    {
        var gm = Board;
        if (gm == null) return;
        for (int s = 0; s < GearManager.Slots; s++) gm.pistonMatrix[myIndex.x, s]?.calculateEarning();
    }

    /// <summary>The gear leaves the point (pulled off); the saved level stays until the gear lands elsewhere.</summary>
    public void TakeGearOff()
    {
        if (gearController != null)
        {
            gearController.LocalRotation = Quaternion.Identity;
            gearController.GameObject.SetActive(false);
        }
        if (gearLevelText != null) gearLevelText.Enabled = false;
        gearLevel = 0;
        isHaveAGear = false;
        var m = mainMachine;
        if (m != null)
        {
            if (myIndex.y == 0) m.PoweredGear = null;
            m.GearCalc();
        }
        ResetPistonRodes();
        if (m == null) return;
        m.checkLineIsFull();
        // From the first shown gear whose driver was taken away, every later point is cut off and stops.
        var gears = m.gears;
        int from = -1;
        for (int i = 0; i < gears.Length; i++)
        {
            var by = gears[i].DrivenBy;
            if (by != null && !by.GameObject.ActiveSelf) { from = i; break; }
        }
        if (from >= 0)
            for (int i = from; i < gears.Length; i++)
                gears[i].Transform.Parent?.GetComponent<PistonObject>()?.ResetPistonRodes();
        RecalculateLine();
    }

    public void ChangeTheColor()
    {
        var gm = Board;
        if (meshRendererForGear != null && gm != null && gm.LevelMaterial(gearLevel) is { } m) meshRendererForGear.Material = m;
        calculateEarning();
    }

    public void calculateEarning()
    {
        var gm = Board;
        var eco = economyManager ?? GearEconomyManager.instance;
        if (gm == null || eco == null || gearLevel <= 0) { earning = 0; return; }
        var m = mainMachine;
        float lineMul = m is { lineIsFull: true, isMultiplierUnlocked: true } ? m.LineMultiplier : 1f;
        int incomeLevel = gm.GearUIManager?.gearIncomeLevel ?? 0;
        earning = eco.GearEarning(gearLevel, incomeLevel, gm.gearIncomeMultiplier, gm.gearIncomeX2Active, lineMul);
    }

    /// <summary>The line passed its firing angle this turn.</summary>
    public void OnExplosionTrigger()
    {
        var gm = Board;
        if (!isRunning || gm == null || mainMachine is not { DriverShaftOn: true }) return;
        bool workshop = !GameChangeController.IsRaceShown;
        if (workshop)
        {
            explosionParticle?.Play();
            if (gm.GearUIManager?.moneyFeedbackAnim is { GameObject.ActiveInHierarchy: true } feedback) feedback.Replay();
            gm.GearUIManager?.ShowPistonMoney(this, earning);
        }
        else GearMoneyInfoForRace.instance?.SpawnInfo();
        calculateEarning();
        GameManager.Instance?.MoneyTransaction(earning, MoneySource.Workshop);
        gm.totalPaid += earning;
    }

    /// <summary>Rod height from the line's angle: down at the firing angle, up half a turn later.</summary>
    public void Pump(float stepDegrees)
    {
        if (pistonRode == null || !rodRecorded) return;
        float a = (stepDegrees - 45f) * Mathf.Deg2Rad;
        float h = (1f - MathF.Cos(a)) * 0.5f * strokeLength;
        pistonRode.LocalPosition = rodRest + new Vector3(0f, h, 0f);
    }

    public void ResetPistonRodes()
    {
        isRunning = false;
        if (pistonRode != null && rodRecorded) pistonRode.TweenLocalMove(rodRest, 0.1f);
        if (gearController != null) gearController.LocalRotation = Quaternion.Identity;
    }
}
