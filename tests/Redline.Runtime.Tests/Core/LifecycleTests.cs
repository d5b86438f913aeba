/*
 * Checks the order and timing of Behaviour callbacks as objects are made, switched off and
 * destroyed, and when delayed calls fire. Make attaches a Probe that logs its callbacks by name,
 * so tests can compare whole sequences. Switcher and SelfOff change what is enabled in the middle
 * of a frame. Awake and OnEnable run before Start, which waits for a frame, and Behaviour.Destroy
 * takes effect at a frame's end. The last test compares the flags a Transform mirrors with those
 * of its GameObject after each change to the tree.
 */
using System.Collections;

namespace Redline.Runtime.Tests.Core;

public class LifecycleTests
{
    sealed class Probe : Behaviour
    {
        /// <summary>
        /// Shared between probes, so one list holds the order across objects; Id tells the entries
        /// apart.
        /// </summary>
        public List<string> Log = null!;
        public string Id = "";
        protected internal override void Awake() => Log.Add(Id + ".Awake");
        protected internal override void OnEnable() => Log.Add(Id + ".OnEnable");
        protected internal override void Start() => Log.Add(Id + ".Start");
        protected internal override void Update() => Log.Add(Id + ".Update");
        protected internal override void FixedUpdate() => Log.Add(Id + ".Fixed");
        protected internal override void OnDisable() => Log.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Log.Add(Id + ".OnDestroy");
    }

    static Probe Make(Game g, List<string> log, string id, Transform? parent = null)
    {
        var go = new GameObject(g, id, parent: parent);
        // Log must be set before AddComponent, which calls Awake at once; with Log still null,
        // Awake would throw.
        var p = new Probe { Log = log, Id = id };
        go.AddComponent(p);
        return p;
    }

    [Fact]
    public void SceneObjectsAllWakeBeforeAnyStarts()
    {
        var g = new Game();
        var log = new List<string>();
        g.Scenes.Register("s", game => { Make(game, log, "a"); Make(game, log, "b"); });
        g.Scenes.LoadNow(0);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, log);
        // 0.02 s is exactly one physics step, so each object logs Fixed once, ahead of the
        // updates.
        g.Frame(0.02f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Fixed", "b.Fixed", "a.Update", "b.Update" }, log);
    }

    [Fact]
    public void LateObjectWakesAtOnceAndStartsBeforeItsFirstUpdate()
    {
        var g = new Game();
        var log = new List<string>();
        Make(g, log, "late");
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, log);
        // Far shorter than a physics step, so no Fixed entry comes between Start and Update.
        g.Frame(0.001f);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update" }, log);
    }

    [Fact]
    public void DeactivatingStopsRoutinesAndDestroyRunsAtEndOfFrame()
    {
        var g = new Game();
        var log = new List<string>();
        var p = Make(g, log, "p");
        int ticks = 0;
        IEnumerator R() { while (true) { ticks++; yield return null; } }
        // The routine runs to its first yield inside this call, giving tick 1. It resumes on the
        // second frame, not the first, giving tick 2.
        p.StartCoroutine(R());
        g.Frame(0.016f);
        g.Frame(0.016f);
        Assert.Equal(2, ticks);
        // Off and on again with no frame between: reactivation does not revive the routine, so
        // ticks stays at 2.
        p.GameObject.SetActive(false);
        p.GameObject.SetActive(true);
        g.Frame(0.016f);
        Assert.Equal(2, ticks);
        Behaviour.Destroy(p.GameObject);
        // Destroy has only queued the object, which stays intact until the next frame ends.
        Assert.False(p.Destroyed);
        g.Frame(0.016f);
        Assert.True(p.Destroyed);
        Assert.Contains("p.OnDestroy", log);
    }

    [Theory]
    [InlineData(1f, 0.5f, 30)]   // 0.5 s at 60 fps fires on frame 30
    [InlineData(0f, 0.5f, -1)]   // time scale 0: never
    public void InvokeFiresOnFirstFrameAtOrAfterItsTime(float scale, float delay, int expectedFrame)
    {
        var g = new Game();
        var p = Make(g, new List<string>(), "p");
        g.Time.TimeScale = scale;
        int firedAt = -1;
        // FrameCount goes up after the delayed calls have run, so it still reads 29 during the
        // 30th frame; adding 1 gives the frame's number counted from 1.
        p.Invoke(() => firedAt = g.Time.FrameCount + 1, delay);
        // 120 frames are 2 s of unscaled time, four times the delay, so at scale 0 the call had
        // ample chance to fire.
        for (int i = 0; i < 120; i++) g.Frame(1f / 60f);
        Assert.Equal(expectedFrame, firedAt);
    }

    sealed class Switcher : Behaviour
    {
        public Action? OnUpdate;
        protected internal override void Update() => OnUpdate?.Invoke();
    }

    sealed class SelfOff : Behaviour
    {
        public int Updates;
        public bool OffOnEnable;
        /// <summary>
        /// Switches the behaviour off while it is still being switched on, so the enabling code is
        /// re-entered halfway through.
        /// </summary>
        protected internal override void OnEnable() { if (OffOnEnable) Enabled = false; }
        protected internal override void Update() => Updates++;
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy now")]
    [InlineData("off in its own OnEnable")]
    public void ABehaviourSwitchedOffDuringTheUpdatesGetsNoUpdateFromThen(string how)
    {
        // The update walk trusts the lists: whatever switches a behaviour off must take it out before its turn.
        var g = new Game();
        var log = new List<string>();
        // Made first so that its Update comes before the target's, which must then lose its turn
        // in that same frame.
        var switcher = new GameObject(g, "switcher").AddComponent(new Switcher());
        var parent = new GameObject(g, "parent");
        var target = Make(g, log, "t", parent.Transform);
        var self = new GameObject(g, "self").AddComponent(new SelfOff());
        // An ordinary frame first, to prove that both behaviours are updated while on;
        // self.Updates is 1 from here.
        g.Frame(1f / 60f);
        Assert.Contains("t.Update", log);
        Assert.Equal(1, self.Updates);
        log.Clear();
        // The action runs again in each of the three frames below, so it also meets a target that
        // is already off or destroyed. In the last case, setting Enabled to true triggers
        // OnEnable, which sets it back to false before the assignment has finished.
        switcher.OnUpdate = how switch
        {
            "disable" => () => target.Enabled = false,
            "deactivate" => () => target.GameObject.SetActive(false),
            "deactivate parent" => () => parent.SetActive(false),
            "destroy now" => () => g.DestroyImmediate(target.GameObject),
            _ => () => { self.Enabled = false; self.OffOnEnable = true; self.Enabled = true; },
        };
        for (int i = 0; i < 3; i++) g.Frame(1f / 60f);
        if (how == "off in its own OnEnable")
        {
            Assert.False(self.Enabled);
            // Still the 1 from the first frame: self was switched off before its turn and did not
            // slip back in.
            Assert.Equal(1, self.Updates);
            Assert.Equal(3, log.Count(l => l == "t.Update"));
        }
        else
        {
            Assert.DoesNotContain("t.Update", log);
            // These cases leave self alone, so it has the first frame's update plus three more.
            Assert.Equal(4, self.Updates);
        }
    }

    [Fact]
    public void TransformsKeepTheirObjectsActiveStateThroughActivationParentingCopiesAndDestruction()
    {
        // The pointer walk reads the transform's copy of the object's state: it must never drift from the object's.
        var g = new Game();
        var root = new GameObject(g, "root");
        var mid = new GameObject(g, "mid", parent: root.Transform);
        var leaf = new GameObject(g, "leaf", ui: true, parent: mid.Transform);
        leaf.AddComponent(new CanvasGroup());
        var other = new GameObject(g, "other");
        var all = new List<GameObject> { root, mid, leaf, other };
        // Goes through everything in the list, destroyed objects included, since entries are added
        // but not removed.
        void Check()
        {
            foreach (var go in all)
            {
                Assert.Equal(go.ActiveInHierarchy, go.Transform.activeInHierarchy);
                Assert.Equal(go.mayHaveCanvasGroup, go.Transform.mayHaveCanvasGroup);
                Assert.Equal(go.mayHaveGraphic, go.Transform.mayHaveGraphic);
            }
        }
        Check();
        mid.SetActive(false); Check();
        // Just mid was switched off; leaf is inactive through its parent.
        Assert.False(leaf.Transform.activeInHierarchy);
        other.SetActive(false);
        // Moves leaf from one inactive parent to another, so its state changes only when other is
        // switched on.
        leaf.Transform.SetParent(other.Transform, false); Check();
        other.SetActive(true); Check();
        Assert.True(leaf.Transform.activeInHierarchy);
        // Here re-parenting alone must turn an active leaf inactive, because mid is still off.
        leaf.Transform.SetParent(mid.Transform, false); Check();
        mid.SetActive(true); Check();
        var copy = g.Instantiate(mid);
        // The copy's objects join the list so that their mirrored flags are checked too, both now
        // and after the source is destroyed.
        all.AddRange(copy.GetComponentsInChildren<Transform>(includeInactive: true).Select(t => t.GameObject));
        Check();
        g.DestroyImmediate(mid); Check();
        // leaf went with its parent mid, and its mirrored flag must not stay true after that.
        Assert.False(leaf.Transform.activeInHierarchy);
    }
}
