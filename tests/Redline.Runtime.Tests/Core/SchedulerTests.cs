/*
 * Checks when coroutines resume, when delayed and repeating calls fire, and what ends them. Setup
 * gives a game with one Owner, whose counter Tick raises, and time advances only through Frame, so
 * moments can be stated as frame numbers. ResumeFrame starts a routine on one wait and reports the
 * frame it went on in, with Make turning the names in Waits into wait objects. The later tests
 * cancel calls or stop routines, between frames or from inside another routine, and count what
 * still runs.
 */
using System.Collections;

namespace Redline.Runtime.Tests.Core;

public class SchedulerTests
{
    sealed class Owner : Behaviour
    {
        public int Calls;
        public void Tick() => Calls++;
    }

    static (Game g, Owner owner) Setup()
    {
        var g = new Game();
        return (g, new GameObject(g, "owner").AddComponent(new Owner()));
    }

    /// <summary>Runs 60 fps frames until the routine has resumed; the frame it resumed in (1 = the first), or -1.</summary>
    static int ResumeFrame(Game g, Owner owner, Func<Game, object?> wait, int maxFrames = 240)
    {
        int resumed = -1;
        IEnumerator R()
        {
            // The wait is built inside the running routine, so the nested case starts its inner
            // routine from within the outer one's first step.
            yield return wait(g);
            // The running frame is not yet in FrameCount, hence the one added.
            resumed = g.Time.FrameCount + 1;
        }
        owner.StartCoroutine(R());
        // Stops as soon as the routine has resumed; 240 frames are 4 s, well past the longest wait
        // expected to end, so -1 means it did not resume.
        for (int i = 0; i < maxFrames && resumed < 0; i++) g.Frame(1f / 60f);
        return resumed;
    }

    public static TheoryData<string, float, int> Waits => new()
    {
        // wait, time scale, frame it resumes in
        { "next frame", 1f, 2 },                 // started between frames: the first frame counts as the start's own
        { "end of frame", 1f, 1 },
        { "physics step", 1f, 2 },               // 1/60 s is short of a 0.02 s step; the second frame has one
        { "0.5 s", 1f, 30 },                     // the first frame at or after 0.5 s
        { "0.5 s", 0.5f, 60 },                   // game time runs at half speed
        { "0.5 s real time", 0.5f, 30 },         // real time does not
        { "0.5 s", 0f, -1 },                     // paused: never
        { "until frame 10", 1f, 10 },
        { "while before frame 10", 1f, 10 },
        { "nested routine of 3 frames", 1f, 4 },
        { "nested enumerator of 3 frames", 1f, 4 },
    };

    /// <summary>
    /// The last arm takes whatever name is not listed above it, and so stands for "nested routine
    /// of 3 frames"; a new entry in Waits needs its own arm here.
    /// </summary>
    static object? Make(string wait, Game g, Owner owner) => wait switch
    {
        "next frame" => null,
        "end of frame" => WaitForEndOfFrame.Instance,
        "physics step" => WaitForFixedUpdate.Instance,
        "0.5 s" => new WaitForSeconds(0.5f),
        "0.5 s real time" => new WaitForSecondsRealtime(0.5f),
        "until frame 10" => new WaitUntil(() => g.Time.FrameCount + 1 >= 10),
        "while before frame 10" => new WaitWhile(() => g.Time.FrameCount + 1 < 10),
        "nested enumerator of 3 frames" => Frames(3),
        _ => owner.StartCoroutine(Frames(3)),
    };

    /// <summary>
    /// For n = 3, started between frames, it is resumed in frames 2, 3 and 4 and ends in the last;
    /// the routine waiting on it goes on in that same frame, which gives the 4 in Waits.
    /// </summary>
    static IEnumerator Frames(int n) { for (int i = 0; i < n; i++) yield return null; }

    [Theory]
    [MemberData(nameof(Waits))]
    public void EachWaitResumesAtItsMoment(string wait, float scale, int frame)
    {
        var (g, owner) = Setup();
        g.Time.TimeScale = scale;
        Assert.Equal(frame, ResumeFrame(g, owner, game => Make(wait, game, owner)));
    }

    [Theory]
    // how the repeating call (first at 0.1 s, then every 0.25 s) is cancelled at 0.5 s → calls in 1 s
    [InlineData("not at all", 4)]
    [InlineData("by method name", 2)]
    [InlineData("by delegate", 2)]
    [InlineData("by handle", 2)]
    [InlineData("all of the owner's", 2)]
    [InlineData("destroying the owner", 2)]
    [InlineData("deactivating the owner", 4)]  // delayed calls belong to the behaviour, not to its activity
    public void RepeatingCallsRunUntilCancelled(string how, int calls)
    {
        var (g, owner) = Setup();
        Action tick = owner.Tick;
        // Calls fall due at 0.1, 0.35, 0.6 and 0.85 s: two before the cancel at 0.5 s and four in
        // the whole second.
        var handle = owner.InvokeRepeating(tick, 0.1f, 0.25f);
        for (int i = 0; i < 30; i++) g.Frame(1f / 60f);
        switch (how)
        {
            // Only a delegate was handed over, so the name to match is that of the method it was
            // made from.
            case "by method name": owner.CancelInvoke(nameof(Owner.Tick)); break;
            case "by delegate": owner.CancelInvoke(tick); break;
            case "by handle": handle.Cancel(); break;
            case "all of the owner's": owner.CancelInvoke(); break;
            // The object goes at the end of frame 31, about 0.52 s, still before the third call
            // falls due at 0.6 s.
            case "destroying the owner": g.Destroy(owner.GameObject); break;
            case "deactivating the owner": owner.GameObject.SetActive(false); break;
        }
        for (int i = 0; i < 30; i++) g.Frame(1f / 60f);
        Assert.Equal(calls, owner.Calls);
    }

    [Fact]
    public void ACallScheduledByACallWaitsForTheNextFrameAndTiesKeepTheirOrder()
    {
        var (g, owner) = Setup();
        var order = new List<string>();
        // The inner call has no delay and would be due within the same long frame, yet it must
        // wait for the next one; otherwise a call that reschedules itself with delay 0 could keep
        // a frame from ending.
        owner.Invoke(() => { order.Add("a"); owner.Invoke(() => order.Add("made by a"), 0f); }, 0.1f);
        owner.Invoke(() => order.Add("b"), 0.1f);
        owner.Invoke(() => order.Add("early"), 0.05f);
        // One frame passes all three due times at once. They run by due time, so "early" comes
        // first although it was scheduled last, and the tie at 0.1 s keeps the order of
        // scheduling.
        g.Frame(0.2f);
        Assert.Equal(new[] { "early", "a", "b" }, order);
        g.Frame(0.01f);
        Assert.Equal(new[] { "early", "a", "b", "made by a" }, order);
    }

    [Theory]
    // what happens to the owner → whether its routine still ticks afterwards
    [InlineData("nothing", true)]
    [InlineData("object deactivated", false)]
    [InlineData("parent deactivated", false)]
    [InlineData("object destroyed", false)]
    [InlineData("routine stopped", false)]
    [InlineData("all routines stopped", false)]
    [InlineData("behaviour disabled", true)]           // only the object's activity stops routines
    [InlineData("deactivated and activated again", false)] // a stopped routine does not come back
    public void RoutinesStopWithTheirOwner(string what, bool ticks)
    {
        var g = new Game();
        var parent = new GameObject(g, "parent");
        // The owner sits under a parent so that one case can switch it off through the hierarchy,
        // without touching its own object.
        var owner = new GameObject(g, "owner", parent: parent.Transform).AddComponent(new Owner());
        int count = 0;
        IEnumerator R() { while (true) { count++; yield return null; } }
        var co = owner.StartCoroutine(R());
        g.Frame(0.016f);
        switch (what)
        {
            case "object deactivated": owner.GameObject.SetActive(false); break;
            case "parent deactivated": parent.SetActive(false); break;
            case "object destroyed": g.Destroy(owner.GameObject); break;
            case "routine stopped": owner.StopCoroutine(co); break;
            case "all routines stopped": owner.StopAllCoroutines(); break;
            case "behaviour disabled": owner.Enabled = false; break;
            case "deactivated and activated again": owner.GameObject.SetActive(false); owner.GameObject.SetActive(true); break;
        }
        g.Frame(0.016f); // a destroy takes effect at the end of this frame
        int before = count;
        for (int i = 0; i < 3; i++) g.Frame(0.016f);
        // A live routine adds one per frame, so three more frames must raise the count; a stopped
        // one leaves it unchanged.
        Assert.Equal(ticks, count > before);
        // The handle has to agree with the count: Finished is also true for a routine that was
        // stopped before it reached its end.
        Assert.Equal(!ticks, co.Finished);
    }
    [Theory]
    // how a routine listed before the stopper is stopped from inside the stopper's step
    [InlineData("routine stopped")]
    [InlineData("all routines stopped")]
    [InlineData("object deactivated")]
    public void ARoutineStoppedFromAnotherIsDroppedAndNeverResumes(string how)
    {
        var g = new Game();
        var victim = new GameObject(g, "victim").AddComponent(new Owner());
        var stopper = new GameObject(g, "stopper").AddComponent(new Owner());
        int victimSteps = 0, stopperSteps = 0;
        IEnumerator Victim() { while (true) { victimSteps++; yield return null; } }
        // Declared ahead of Stopper, which captures the variable, and assigned before the
        // stopper's third step reads it.
        Coroutine? target = null;
        IEnumerator Stopper()
        {
            while (true)
            {
                stopperSteps++;
                // Step 1 belongs to the start, step 2 to frame 2 and step 3 to frame 3, so the
                // stop comes in the last of the three frames run below, after the victim has had
                // its turn in it.
                if (stopperSteps == 3)
                {
                    if (how == "routine stopped") victim.StopCoroutine(target);
                    else if (how == "all routines stopped") victim.StopAllCoroutines();
                    else victim.GameObject.SetActive(false);
                }
                yield return null;
            }
        }
        target = victim.StartCoroutine(Victim());
        stopper.StartCoroutine(Stopper());
        for (int i = 0; i < 3; i++) g.Frame(0.016f);
        int stoppedAt = victimSteps;
        Assert.True(target.Finished);
        for (int i = 0; i < 5; i++) g.Frame(0.016f);
        Assert.Equal(stoppedAt, victimSteps);
        // Only the stopper is left: the stopped routine must leave the scheduler's list, not just
        // stay idle in it.
        Assert.Equal(1, g.Scheduler.RunningRoutines);
        // Dropping an entry that stands earlier in the list must not make the stopper lose its own
        // place.
        Assert.True(stopperSteps > 3);
    }
}
