/*
 * Plays the guided first workshop visit in the whole scene, by pointer, key and button handler,
 * and checks the flags, hands and colliders that the tutorial control changes on the way. A test
 * makes a fixture with Fresh, waits in Begin until the tutorial has started and enters the
 * workshop with PressPit. After that the steps go Buy, Drag, Tap, twice over, and their order
 * matters because each step opens the next. The state lives in the fixture's scene and
 * preferences, so tests don't affect one another; the relaunch test alone hands one store to two
 * fixtures.
 */
using System.Numerics;

namespace Redline.GameTests.Gears;

/// <summary>The guided first workshop visit, from a fresh save whose race tutorial is done.</summary>
public class GearTutorialTests
{
    /// <summary>
    /// Leaves the workshop closed, so that a test enters it by the pit button as a player does. A
    /// balance of zero is not written at all, which keeps the save as a new player's would be.
    /// </summary>
    static WorkshopFixture Fresh(float gems = 0f, IPreferencesBackend? backend = null)
    {
        var w = new WorkshopFixture(p =>
        {
            p.SetInt("tutorialAllCompleted", 1);
            if (gems > 0f) p.SetFloat("totalGem", gems);
        }, rc => rc.variables["pitOpenTime"] = "1", open: false, backend: backend);
        return w;
    }

    static GearTutorialControl Tut(WorkshopFixture w) => w.F.Get<GearTutorialControl>();

    /// <summary>Waits for the pit button to unlock, which begins the tutorial.</summary>
    static GearTutorialControl Begin(WorkshopFixture w)
    {
        // This wait goes with the pitOpenTime of 1 set in Fresh: raise that value and the tutorial
        // may not have started when the assert below runs.
        w.F.Run(2.5f);
        var t = Tut(w);
        Assert.True(t.gearTutorialStarted);
        return t;
    }

    /// <summary>
    /// The three seconds after the click let the change of screen finish, so callers can check the
    /// workshop at once.
    /// </summary>
    static void PressPit(WorkshopFixture w)
    {
        using (w.Game.Enter()) UIManager.Instance!.pitButton!.GetComponent<Button>()!.Click();
        w.F.Run(3f);
    }

    /// <summary>
    /// Calls the add button's handler directly, so the raycast blocking on the button plays no part
    /// here. The two frames let the new gear reach its cell before FullCell looks for it.
    /// </summary>
    static void Buy(WorkshopFixture w) { using (w.Game.Enter()) w.Ui.gearAddClicked(); w.F.Frames(2); }

    /// <summary>
    /// Takes the lowest cell whose level is above zero. With every cell empty it gives -1, which is
    /// no valid index for ScreenOfCell, so a Buy has to come first.
    /// </summary>
    static int FullCell(WorkshopFixture w)
    {
        for (int i = 0; i < w.Board.areas.Count; i++) if (w.Cell(i).Level > 0) return i;
        return -1;
    }

    /// <summary>
    /// Presses where there is neither cell nor point, so the touch can't pick up a gear. Press and
    /// release each get a frame of their own, or the game would not see both.
    /// </summary>
    void Tap(WorkshopFixture w)
    {
        w.Game.Input.Press(w.ScreenOfNothing());
        w.F.Frames(1);
        w.Game.Input.Release();
        w.F.Frames(1);
    }

    /// <summary>
    /// Tells whether a point can take a gear now: while the tutorial runs this holds for (0, 0) and
    /// not for the other points tested.
    /// </summary>
    bool Collider(WorkshopFixture w, int line, int slot) => w.Point(line, slot).gearHolder!.gearCollider!.Enabled;

    static void Press(WorkshopFixture w, Key k)
    {
        w.Game.Input.SetKey(k, true);
        w.F.Frames(1);
        w.Game.Input.SetKey(k, false);
        w.F.Frames(1);
    }

    /// <summary>
    /// Checks the W key at both ends of the tutorial: before RACE shows it must change nothing, and
    /// at the last step it must do all that RACE does, down to the reported "back_to_race" source.
    /// </summary>
    [Fact]
    public void W_during_the_tutorial_does_what_RACE_does_nothing_while_RACE_is_hidden_then_the_same_way_back()
    {
        using var w = Fresh();
        var t = Begin(w);
        var pm = w.F.Get<PopUpManager>();
        var gc = w.F.Get<GameChangeController>();
        PressPit(w);
        Assert.False(t.backToRaceButton!.ActiveSelf);
        Press(w, Key.W);
        w.F.Run(1f);
        Assert.Equal(1, gc.currentGame);
        Assert.True(t.gearTutorialStarted);

        // Through the steps to the last, where RACE shows with its hand.
        Buy(w);
        w.Drag(w.ScreenOfCell(FullCell(w)), w.ScreenOfPoint(0, 0));
        Tap(w);
        // Outlasts the three seconds that the speed-up step lasts after its first tap; the next
        // Buy belongs to the step after it.
        w.F.Run(3.5f);
        Buy(w);
        // The second gear goes onto the same point as the first, where the two merge.
        w.Drag(w.ScreenOfCell(FullCell(w)), w.ScreenOfPoint(0, 0));
        Tap(w);
        w.F.Run(3.5f);
        Assert.True(t.backToRaceButton.ActiveSelf);

        Press(w, Key.W);
        w.F.Run(1f);
        Assert.Equal(0, gc.currentGame);
        Assert.True(t.gearTutorialCompleted);
        Assert.False(t.gearTutorialStarted);
        Assert.False(pm.popUpDisabled);
        Assert.Contains(w.Events("button_tapped"), e => e.Text("source") == "back_to_race");
    }

    /// <summary>
    /// The top-up fills to a level and does not add a fixed sum: 3 becomes 8.4, not 11.4, while 20
    /// is above that level already and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(20f, 20f)]
    [InlineData(3f, 8.4f)]
    public void Start_tops_the_diamonds_up_to_three_gears_and_one_more(float held, float after)
    {
        using var w = Fresh(held);
        Begin(w);
        Assert.Equal(after, w.Gm.totalGem, 3);
        // The top-up is no transaction: nothing is reported to the publisher or the progression service.
        Assert.DoesNotContain(w.Events("transaction"), e => e.Text("type") == "diamond");
        Assert.Empty(w.F.Services.Recorder.Find(AnalyticsServiceNames.Progression, "resource"));
    }

    [Fact]
    public void A_fresh_save_goes_through_every_step_and_back()
    {
        using var w = Fresh();
        var t = Begin(w);
        var pm = w.F.Get<PopUpManager>();
        Assert.True(pm.popUpDisabled);
        Assert.True(t.background!.ActiveSelf);
        Assert.True(t.clikcThePitButtonHand!.ActiveSelf);

        PressPit(w);
        Assert.Equal(1, w.F.Get<GameChangeController>().currentGame);
        Assert.False(t.background.ActiveSelf);
        Assert.True(t.addGearHand!.ActiveSelf);
        Assert.False(t.backToRaceButton!.ActiveSelf);
        Assert.All(t.closeObjectsForAddGearButton, o => Assert.False(o.ActiveSelf));
        // Of the points looked at, only the tutorial's own has its collider on, so the first gear
        // can't be dropped elsewhere.
        Assert.True(Collider(w, 0, 0));
        Assert.False(Collider(w, 0, 1));
        Assert.False(Collider(w, 3, 4));

        Buy(w);
        Assert.True(t.firstGearDragActive);
        Assert.True(t.firstGearDragHand!.ActiveSelf);
        Assert.False(t.addGearHand.ActiveSelf);
        // While the bought gear waits to be dragged the add button is dimmed and lets touches
        // through, so the player can't buy again out of turn.
        Assert.Equal(0.5f, t.addGearButton!.Alpha);
        Assert.False(t.addGearButton.BlocksRaycasts);

        w.Drag(w.ScreenOfCell(FullCell(w)), w.ScreenOfPoint(0, 0));
        Assert.True(w.Point(0, 0).isHaveAGear);
        Assert.True(t.firstGearDragCompleted);
        Assert.False(t.firstGearDragHand.ActiveSelf);
        Assert.True(t.tapToSpeedUpActive);
        Assert.True(t.taptoSpeedUp!.ActiveSelf);

        // No tap, no end; after the first tap it ends on time however often the player taps.
        w.F.Run(5f);
        // Five seconds is more than the step's three, so this shows that the time runs from the
        // first tap and not from the step's start.
        Assert.True(t.tapToSpeedUpActive);
        Tap(w);
        // Five rounds of 0.4 s and a tap come to a little over 2 s since the first tap, so the
        // step is still on. The 1.2 s that follow take it past 3 s. If a tap restarted the time,
        // about 1.8 s would be left then and the asserts below would fail.
        for (int i = 0; i < 5; i++) { w.F.Run(0.4f); Tap(w); }
        Assert.True(t.tapToSpeedUpActive);
        w.F.Run(1.2f);
        Assert.False(t.tapToSpeedUpActive);
        Assert.False(t.taptoSpeedUp.ActiveSelf);
        Assert.True(t.addGearHand2!.ActiveSelf);
        Assert.Equal(1f, t.addGearButton.Alpha);
        // Still the full three seconds after the first round, so the second speed-up step lasts as
        // long.
        Assert.Equal(3f, t.tapTimeForGearTutorial);

        Buy(w);
        Assert.True(t.secondGearDragActive);
        Assert.False(t.addGearHand2.ActiveSelf);
        w.Drag(w.ScreenOfCell(FullCell(w)), w.ScreenOfPoint(0, 0));
        Assert.Equal(2, w.Point(0, 0).gearLevel);
        Assert.False(t.secondGearDragActive);
        // The started flag falls as soon as the gears merge, yet the completed flag stays false
        // until the player is back at the race. Between the two, neither flag alone says that the
        // tutorial is still on screen.
        Assert.False(t.gearTutorialStarted);
        Assert.True(t.tapToSpeedUpActive2);

        Tap(w);
        w.F.Run(3.2f);
        Assert.False(t.tapToSpeedUpActive2);
        Assert.True(t.backToRaceButton.ActiveSelf);
        Assert.True(t.backtoRaceHand!.ActiveSelf);
        Assert.True(t.backToRaceBG!.ActiveSelf);
        Assert.All(t.closeObjectsForAddGearButton, o => Assert.True(o.ActiveSelf));
        // The merge made a level-2 gear: too low a best for the low-tier offer to show.
        Assert.False(w.Board.offerAddGear!.ActiveSelf);
        Assert.False(t.gearTutorialCompleted);

        // Going back is what completes the tutorial: it frees the pop-ups, hides the hand and
        // turns the other points' colliders on again.
        using (w.Game.Enter()) w.Ui.OnClick_BackToRace();
        w.F.Frames(2);
        Assert.True(t.gearTutorialCompleted);
        Assert.False(pm.popUpDisabled);
        Assert.False(t.backtoRaceHand.ActiveSelf);
        Assert.True(Collider(w, 0, 1));
        Assert.True(Collider(w, 3, 4));
        // The tutorial reports nothing of its own: its steps are not in the event catalogue.
        Assert.DoesNotContain(w.F.Services.Recorder.Records, e => e.Name.StartsWith("gear_tutorial", StringComparison.Ordinal));
    }

    /// <summary>Where the drag hand's point is on screen, in the pixels the fixture's drags use.</summary>
    static Vector2 HandOnScreen(WorkshopFixture w, GearTutorialControl t)
    {
        // Takes the hand's local origin through its canvas matrix and then from canvas to screen
        // units, so that it can be compared with ScreenOfCell and ScreenOfPoint.
        using var _ = w.Game.Enter();
        var rt = (RectTransform)t.firstGearDragHand!.Transform;
        var canvas = rt.Canvas!;
        return canvas.CanvasToScreen(Vector2.Transform(Vector2.Zero, rt.GetCanvasMatrix()));
    }

    [Fact]
    public void The_drag_hand_sweeps_from_the_bought_gear_to_the_first_point_on_both_drags()
    {
        using var w = Fresh();
        var t = Begin(w);
        PressPit(w);
        // Both drags use the same hand object, so the second pass also shows that it starts again
        // from the gear after having been hidden.
        for (int drag = 0; drag < 2; drag++)
        {
            Buy(w);
            Assert.True(t.firstGearDragHand!.ActiveSelf);
            // The bought gear is expected in cell 0 on both passes, since the first drag empties
            // that cell again.
            var from = w.ScreenOfCell(0);
            var to = w.ScreenOfPoint(0, 0);
            // Two frames after the buy the hand has barely left the gear; a second later it is over the point.
            Assert.InRange(Vector2.Distance(HandOnScreen(w, t), from), 0f, 0.1f * Vector2.Distance(from, to));
            w.F.Run(1f);
            // One sweep there and back takes about two seconds: at one second the hand is at the
            // point, at two it is at the gear again. Each check allows a tenth of the way as
            // error.
            Assert.InRange(Vector2.Distance(HandOnScreen(w, t), to), 0f, 0.1f * Vector2.Distance(from, to));
            w.F.Run(1f);
            Assert.InRange(Vector2.Distance(HandOnScreen(w, t), from), 0f, 0.1f * Vector2.Distance(from, to));

            w.Drag(w.ScreenOfCell(FullCell(w)), w.ScreenOfPoint(0, 0));
            Assert.False(t.firstGearDragHand.ActiveSelf);
            Tap(w);
            // Lets the speed-up step end, without which the next pass would buy too early.
            w.F.Run(3.2f);
        }
    }

    /// <summary>
    /// The cases are the next point on the same line, the first point of the next line and the far
    /// end of the first line.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 4)]
    public void Other_points_refuse_the_gear_while_it_runs(int line, int slot)
    {
        using var w = Fresh();
        var t = Begin(w);
        PressPit(w);
        Buy(w);
        int cell = FullCell(w);
        w.Drag(w.ScreenOfCell(cell), w.ScreenOfPoint(line, slot));
        Assert.False(w.Point(line, slot).isHaveAGear);
        // A refused gear goes back to its cell with its level kept, and the drag step stays open
        // for another try.
        Assert.Equal(1, w.Cell(cell).Level);
        Assert.True(t.firstGearDragActive);
        // The tutorial's own point still takes it.
        w.Drag(w.ScreenOfCell(cell), w.ScreenOfPoint(0, 0));
        Assert.True(w.Point(0, 0).isHaveAGear);
    }

    [Fact]
    public void A_relaunch_mid_tutorial_counts_it_as_done()
    {
        var store = new MemoryPreferencesBackend();
        // The first fixture is disposed in the middle of the drag step; what it saved lives on in
        // the store.
        using (var w = Fresh(backend: store))
        {
            Begin(w);
            PressPit(w);
            Buy(w);
        }
        // No preferences are seeded this time, so what the second launch finds comes from the
        // first run alone.
        using var again = new WorkshopFixture(open: false, backend: store);
        again.F.Run(2.5f);
        var t = Tut(again);
        Assert.True(t.gearTutorialCompleted);
        Assert.False(t.gearTutorialStarted);
        Assert.Equal(1, again.Prefs.GetInt("gearTutorialCompleted", 0));
        Assert.False(again.F.Get<PopUpManager>().popUpDisabled);
        Assert.False(t.background!.ActiveSelf);
        using (again.Game.Enter()) Assert.True(UIManager.Instance!.pitButton!.ActiveSelf);
        // Opens the workshop without the pit button, to show that its points and RACE are free and
        // no step starts over.
        again.Open();
        Assert.True(Collider(again, 0, 1));
        Assert.True(t.backToRaceButton!.ActiveSelf);
    }
}
