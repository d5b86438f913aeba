using System.Collections;
using System.Globalization;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// A gear train: the motor turns the powered gear and every other gear follows the gear it is driven by.
/// The drive tree, ratios and directions are worked out once per recalculation; each frame only the motor
/// angle moves and every gear's rotation is set from it.
/// </summary>
public sealed class GFMachine : Behaviour
{
    public GFGear? PoweredGear;
    /// <summary>Motor speed, degrees per second.</summary>
    public float speed = 20f;
    /// <summary>Motor angle in degrees; grows without bound.</summary>
    public float step;
    /// <summary>Angle within each turn at which the firing notice goes out.</summary>
    public float TriggerStepAngle = 45f;
    public bool playParticleTrigger;
    bool started;
    /// <summary>Sent once per turn of the motor.</summary>
    public readonly List<Action> OnPistonExplosionTriggered = new();
    public bool Reverse;
    public bool AutoReverseOnReversedOrientation = true;
    public readonly Queue<GFGear> gearUpdateQueue = new();
    public readonly Queue<GFGear> gQueue = new();
    public readonly List<GFGear> history = new();
    public GFGear[] gears = Array.Empty<GFGear>();

    // The workshop's line state.
    public bool lineIsFull;
    public int activeGearCount;
    public float LineMultiplier = 1f;
    public Text? multiplierText;
    /// <summary>The same text on a sign standing in the board's world.</summary>
    public TextMesh? multiplierLabel;
    public MeshRenderer? multiplierRenderer;
    public bool isMultiplierUnlocked;
    public bool isDriverShaft;
    public GFMachine? driverShaft;
    public GFMachine? parentShaft;
    public Animator? connectPipe;
    /// <summary>The board's look for a full and a not-full line, and its merge burst (wired by the scene).</summary>
    public Material? multiplierActiveMaterial, multiplierPassiveMaterial;
    public ParticleSystem? mergeParticle;
    /// <summary>What the pipe's speed follows: the board's tap boost and the bought gear speed level.</summary>
    public bool pipeTapBoost;
    public int pipeGearSpeedLevel;
    public float particleDelay = 0.1f;

    // The motor angle the firing notice last looked at; notices count the turns passed since.
    readonly List<GFGear> collect = new();
    readonly Action gearCalc;

    public GFMachine() => gearCalc = GearCalc;

    public bool isStarted { get => started; set => started = value; }

    protected override void Start()
    {
        CalculateGears();
        started = true;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.C)) GearCalc();
        CalcPistonExplosion();
        if (PoweredGear == null || !started || !(speed > 0f)) return;
        if (isDriverShaft) Step(speed);
        else if (driverShaft != null && driverShaft.IsActiveAndEnabled) Step(speed);
    }

    // ---- the drive tree ----

    /// <summary>The machine's gears in child order: on each child itself, or the first on an active object below it.</summary>
    public GFGear[] GetGears(GFGear? leaveOut = null)
    {
        collect.Clear();
        CollectInto(collect, leaveOut);
        return collect.ToArray();
    }

    void CollectInto(List<GFGear> into, GFGear? leaveOut)
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            var g = child.GetComponent<GFGear>() ?? ShownGearBelow(child);
            if (g == null || g == leaveOut) continue;
            into.Add(g);
        }
    }

    // "Shown" is judged below the machine only: the workshop hides its whole view while the race is on
    // screen, and the trains must still be worked out then (they pay in the race too).
    static GFGear? ShownGearBelow(GameObject go)
    {
        if (!go.ActiveSelf) return null;
        var own = go.GetComponent<GFGear>();
        if (own != null) return own;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = ShownGearBelow(t.GetChild(i).GameObject);
            if (found != null) return found;
        }
        return null;
    }

    public void RecalculateGears() => CalculateGears();

    public void CalculateGears()
    {
        gears = GetGears();
        history.Clear();
        orderRoot = null;
        stepCount = 0;
        foreach (var g in gears) g.children.Clear();
        var powered = PoweredGear;
        if (powered == null) return;

        // Re-root: the chain above the powered gear is turned round so that it hangs from it.
        var chain = new List<GFGear>();
        for (var g = powered; g != null && !chain.Contains(g); g = g.DrivenBy) chain.Add(g);
        for (int i = 1; i < chain.Count; i++)
        {
            chain[i].DrivenBy = chain[i - 1];
            chain[i].AutoSetDrivenBy = false;
        }
        powered.DrivenBy = null;
        powered.AutoSetDrivenBy = false;

        DirectionPass(powered, powered.ReverseRotation, 1f, 1f);
        BuildStepOrder(powered);
    }

    // Walks the drive tree from the powered gear. Each gear takes its direction and ratios from its driver; a
    // gear's own reverse flag turns only itself (its subtree keeps the direction worked out before the flip),
    // a subtree flag turns everything below it. An explicit stack keeps long trains off the call stack.
    void DirectionPass(GFGear root, bool ccw, float r, float machineRatio)
    {
        var drivenBy = new Dictionary<GFGear, List<GFGear>>();
        for (int i = 0; i < gears.Length; i++)
        {
            var g = gears[i];
            g.children.RemoveAll(static c => !GameEntity.Alive(c));
            if (g.DrivenBy == null) continue;
            if (!drivenBy.TryGetValue(g.DrivenBy, out var list)) drivenBy[g.DrivenBy] = list = new List<GFGear>();
            list.Add(g);
        }
        var stack = new Stack<(GFGear gear, bool ccw, float r, float machineRatio, bool flipOwn)>();
        stack.Push((root, ccw, r, machineRatio, false));
        var visited = new HashSet<GFGear>();
        while (stack.Count > 0)
        {
            var (p, pccw, pr, pmr, flipOwn) = stack.Pop();
            if (!visited.Add(p)) continue;
            history.Add(p);
            p.speedMultiplier = pr;
            p._machineRatio = pmr;
            p.CCW = flipOwn ? !pccw : pccw;
            if (!drivenBy.TryGetValue(p, out var driven)) continue;
            var pGen = p.gearGen;
            // Pushed in reverse so that siblings are visited in the machine's order.
            for (int i = driven.Count - 1; i >= 0; i--)
            {
                var g = driven[i];
                if (!p.children.Contains(g)) p.children.Insert(0, g);
                var gGen = g.gearGen;
                bool d = pccw;
                if (Opposing(g, p) || (pGen != null && pGen.innerTeeth) || (gGen != null && gGen.innerTeeth)) d = !pccw;
                float ratio = g.SyncSpeed ? 1f : GetGearRatio(p, g);
                bool subtreeFlip = p.ReverseRotationPlusSubtree;
                if (subtreeFlip) d = !d;
                stack.Push((g, !d, ratio, ratio * pmr, g.ReverseRotation && !g.ReverseRotationPlusSubtree && !subtreeFlip));
            }
        }
    }

    /// <summary>Speed ratio of <paramref name="gear2"/> to its driver <paramref name="gear1"/>: the tooth counts' quotient.</summary>
    public float GetGearRatio(GFGear gear1, GFGear gear2) =>
        gear2.numberOfTeeth == 0 ? 0f : gear1.numberOfTeeth / (float)gear2.numberOfTeeth;

    /// <summary>True when the two gears' axes point opposite ways (so they turn with the same sign).</summary>
    public bool Opposing(GFGear g1, GFGear g2)
    {
        if (!AutoReverseOnReversedOrientation) return false;
        Vector3 p1 = g1.Transform.Position, p2 = g2.Transform.Position;
        Vector3 z1 = g1.Transform.Forward, z2 = g2.Transform.Forward;
        var a = PlaneNormal(p1, p1 + z1, p2);
        var b = PlaneNormal(p2, p2 + z2, p1);
        return Vector3.DistanceSquared(a, b) < 1e-10f;
    }

    static Vector3 PlaneNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        return len > 1e-20f ? n / len : Vector3.Zero;
    }

    // ---- stepping ----

    /// <summary>Advances the motor by one frame at speed <paramref name="s"/> and turns every gear of the tree.</summary>
    public void Step(float s)
    {
        step += Time.DeltaTime * s * (Reverse ? -1f : 1f);
        var powered = PoweredGear;
        if (powered == null) return;
        powered.SetRotation(step);
        powered._currentSpeed = s;
        if (!ReferenceEquals(orderRoot, powered)) BuildStepOrder(powered);
        // Breadth first from the powered gear, in the order worked out at the last recalculation.
        var order = stepOrder;
        var parent = stepParent;
        for (int i = 1; i < stepCount; i++)
        {
            var c = order[i];
            var g = order[parent[i]];
            c._currentSpeed = g._currentSpeed * c.speedMultiplier;
            c.SetRotation(c.speedMultiplier * g.angle);
        }
    }

    // The drive tree flattened breadth first: each entry's driver sits earlier in the array.
    GFGear[] stepOrder = Array.Empty<GFGear>();
    int[] stepParent = Array.Empty<int>();
    int stepCount;
    GFGear? orderRoot;

    void BuildStepOrder(GFGear powered)
    {
        var list = new List<GFGear> { powered };
        var parents = new List<int> { -1 };
        var seen = new HashSet<GFGear> { powered };
        for (int i = 0; i < list.Count; i++)
        {
            var ch = list[i].children;
            for (int k = 0; k < ch.Count; k++)
            {
                if (!seen.Add(ch[k])) continue;
                list.Add(ch[k]);
                parents.Add(i);
            }
        }
        stepOrder = list.ToArray();
        stepParent = parents.ToArray();
        stepCount = stepOrder.Length;
        orderRoot = powered;
    }

    /// <summary>
    /// Sends the firing notice once per turn, when the motor's angle within the turn passes the trigger angle;
    /// the mark clears only on a look below it, so a frame that jumps past that window sends nothing extra.
    /// </summary>
    public void CalcPistonExplosion()
    {
        float r = step % 360f;
        if (r >= TriggerStepAngle && !playParticleTrigger)
        {
            playParticleTrigger = true;
            SendNotice();
        }
        else if (r < TriggerStepAngle && playParticleTrigger) playParticleTrigger = false;
    }

    void SendNotice()
    {
        var list = OnPistonExplosionTriggered;
        for (int i = 0; i < list.Count; i++) list[i]();
    }

    // ---- control ----

    /// <summary>Recalculates for play; a line first takes its shaft's angle so that it stays in phase.</summary>
    public void GearCalc()
    {
        if (!isDriverShaft && driverShaft != null) step = driverShaft.step;
        started = false;
        CalculateGears();
        started = true;
    }

    public void StartMachine() => started = true;
    public void StopMachine() => started = false;

    /// <summary>Stops the machine and turns every gear back to its start rotation.</summary>
    public void ResetMachine()
    {
        StopMachine();
        step = 0f;
        Step(0f);
    }

    public void SetSpeedByGear(GFGear gear, float gearSpeed)
    {
        float r = gear.machineRatio;
        speed = r == 0f ? 0f : gearSpeed / r;
    }

    // ---- the workshop line ----

    /// <summary>Counts the connected piston points; five make a full line with its sign lit and a sweep of bursts.</summary>
    public void checkLineIsFull()
    {
        activeGearCount = 0;
        var reachedNow = ReachedGears();
        for (int i = 0; i < reachedNow.Count; i++)
            if (PointOf(reachedNow[i]) != null) activeGearCount++;
        lineIsFull = activeGearCount == 5;
        if (multiplierRenderer != null)
        {
            var mat = lineIsFull ? multiplierActiveMaterial : multiplierPassiveMaterial;
            if (mat != null) multiplierRenderer.Material = mat;
        }
        if (lineIsFull && IsAttached && GameObject.ActiveInHierarchy) StartCoroutine(FullLineSweep());
    }

    IEnumerator FullLineSweep()
    {
        var list = gears;
        for (int i = 0; i < list.Length; i++)
        {
            if (mergeParticle != null && GameEntity.Alive(list[i]))
            {
                var p = list[i].Transform.Position;
                GearManager.Burst(mergeParticle, new Vector3(p.X, p.Y, p.Z - 10f), GearBoardBuilder.MergeSparks / 2);
            }
            yield return new WaitForSeconds(particleDelay);
        }
    }

    /// <summary>Every piston point reached from the powered gear starts pumping; then the full-line check.</summary>
    public void setRunningPistons()
    {
        var reachedNow = ReachedGears();
        for (int i = 0; i < reachedNow.Count; i++) PointOf(reachedNow[i])?.SetRunning();
        checkLineIsFull();
    }

    readonly List<GFGear> reached = new();

    /// <summary>
    /// The gears the powered gear drives, itself first, breadth first through the drive tree (at most as many
    /// steps as the machine has gears, so a loop in the tree cannot hang it). The list is reused by the next call.
    /// </summary>
    List<GFGear> ReachedGears()
    {
        reached.Clear();
        var powered = PoweredGear;
        if (powered == null) return reached;
        var q = gQueue;
        q.Clear();
        q.Enqueue(powered);
        int guard = gears.Length + 1;
        while (q.Count > 0 && guard-- > 0)
        {
            var g = q.Dequeue();
            reached.Add(g);
            for (int i = 0; i < g.children.Count; i++) q.Enqueue(g.children[i]);
        }
        q.Clear();
        return reached;
    }

    static IPistonPoint? PointOf(GFGear g) => g.Transform.Parent?.GameObject.GetComponent<IPistonPoint>();

    /// <summary>
    /// True while this line's shaft is set, switched on and not hidden itself. Only the shaft's own object
    /// counts, not the view around it: the lines keep paying while the race is on screen.
    /// </summary>
    public bool DriverShaftOn => driverShaft != null && ShaftOn(driverShaft);

    static bool ShaftOn(GFMachine m) => m.Enabled && m.GameObject.ActiveSelf;

    /// <summary>A line turns only while the line before it holds a connected gear and turns itself.</summary>
    public void checkShaftActive()
    {
        if (parentShaft == null) return;
        var beforeParent = parentShaft.Transform.Parent;
        GFMachine? lineBefore = beforeParent != null && beforeParent.ChildCount > 0
            ? beforeParent.GetChild(0).GameObject.GetComponent<GFMachine>() : null;
        bool on = lineBefore != null && lineBefore.activeGearCount > 0 && ShaftOn(parentShaft);
        if (driverShaft != null) driverShaft.Enabled = on;
        if (connectPipe != null)
        {
            connectPipe.GameObject.SetActive(on);
            if (on) UpdatePipeAnimatorSpeed();
        }
    }

    public void UpdatePipeAnimatorSpeed()
    {
        if (connectPipe == null) return;
        connectPipe.Speed = (pipeTapBoost ? 2f : 1f) * (pipeGearSpeedLevel * 0.04f) + 1f;
    }

    public void setMultiplerText()
    {
        if (multiplierText == null && multiplierLabel == null) return;
        string text = "x" + LineMultiplier.ToString(CultureInfo.InvariantCulture);
        if (multiplierText != null) multiplierText.Value = text;
        if (multiplierLabel != null) multiplierLabel.Text = text;
    }
}
