/*
 * Leads a new player through the workshop as a chain of steps held in flags, which Update moves
 * forward. StartGearTutorial tops up the gems and points at the pit button, and AddGearOpr
 * prepares the workshop and points at the add button. GearBought then starts a drag hint, and
 * Update ends it by watching the first piston point: a gear there finishes the first drag, level 2
 * or more finishes the second. After each drag comes a tap step with a countdown; the first leads
 * back to the add button, the second to the way back. TutorialEnd can be called at any step and
 * restores everything that was hidden or blocked.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// The guided first visit to the workshop: the race darkens and points at the pit button, then the workshop
/// points at the add button, shows the drag onto the first piston point, asks for taps, has a second gear
/// merged onto the first, asks for taps again and points at the way back. Other points refuse gears meanwhile.
/// </summary>
public sealed class GearTutorialControl : Behaviour
{
    public static GearTutorialControl? instance { get => Singleton<GearTutorialControl>.Instance; private set => Singleton<GearTutorialControl>.Instance = value; }

    public const int DragHandTweenId = 111;

    public bool gearTutorialStarted, gearTutorialCompleted;
    /// <summary>
    /// The first value is used up by the countdown and the backup refills it, so both tap steps get
    /// the full time.
    /// </summary>
    public float tapTimeForGearTutorial = RemoteKeys.TapTimeForGearTutorial.Default, tapTimeForGearTutorialBackup = RemoteKeys.TapTimeForGearTutorial.Default;
    public GameObject? background, clickThePitButton, clikcThePitButtonHand;
    public GameObject? addGearHand, addGearHand2, firstGearDragHand;
    public MiniHand? firstGearDragHandMiniHand;
    public Transform? cark, targetPiston;
    public Camera? camera;
    public PistonObject? firstPistonObject;
    public GameObject? taptoSpeedUp;
    public CanvasGroup? tapToSpeedUp;
    /// <summary>
    /// The plain flags mark which tap step is on, first or second. The timer flags go up at the
    /// first tap in that step and let its countdown run.
    /// </summary>
    public bool tapToSpeedUpActive, tapToSpeedUpActive2, tapToSpeedUpTimerActive, tapToSpeedUpTimerActive2;
    public List<GameObject> closeObjectsForAddGearButton = new();
    public CanvasGroup? addGearButton;
    public GameObject? backToRaceButton, backtoRaceHand, backToRaceBG;
    /// <summary>
    /// firstGearDragCompleted stays set after the first gear is placed; it is what tells the
    /// purchase of the second gear from that of the first.
    /// </summary>
    public bool firstGearDragActive, firstGearDragCompleted, secondGearDragActive;
    /// <summary>The tutorial began in this run (the way back ends it only then).</summary>
    public bool gearTutorialBegun;
    public GearEconomyManager? gearEconomyManager;
    /// <summary>The parents the pointers are brought to the front of.</summary>
    public Transform? pitButtonParent;

    // The drag hand sweeps between these canvas points, there and back, once per second each way.
    Vector2 dragFrom, dragTo;
    /// <summary>
    /// Seconds into the current there-and-back sweep, from 0 up to 2.
    /// </summary>
    float dragPhase;

    protected override void Awake()
    {
        instance ??= this;
        // Once this is set, Update, StartGearTutorial, AddGearOpr, GearBought and TutorialEnd all
        // return at once.
        gearTutorialCompleted = SaveKeys.GearTutorialCompleted.IsSet(Prefs);
        // The key's range keeps out a tap step that never ends (or ends before it starts), which would trap the player.
        tapTimeForGearTutorial = tapTimeForGearTutorialBackup = RemoteKeys.TapTimeForGearTutorial.Get();
    }

    protected override void Start()
    {
        gearEconomyManager ??= GearEconomyManager.instance;
        // Point [0, 0] is the tutorial's point unless one was assigned. It must be the same one
        // that CloseOtherPistonGearCollider leaves alone, or the guided drop would be refused.
        if (firstPistonObject == null && GearManager.instance is { } gm) firstPistonObject = gm.pistonMatrix[0, 0];
    }

    /// <summary>The workshop tutorial is between its start and the way back.</summary>
    public bool Running => gearTutorialStarted || firstGearDragActive || secondGearDragActive || tapToSpeedUpActive || tapToSpeedUpActive2;

    /// <summary>Diamonds enough for the three gears the tutorial buys, with one to spare.</summary>
    public float TutorialGems()
    {
        var eco = gearEconomyManager ?? GearEconomyManager.instance;
        if (eco == null) return 0f;
        // The prices at add levels 0, 1 and 2: if they were 2, 3 and 4, the result would be 10.
        return eco.getGearAddPrice(0) + eco.getGearAddPrice(1) + eco.getGearAddPrice(2) + 1f;
    }

    public void StartGearTutorial()
    {
        // The workshop visit waits until the tutorial tracked by TutorialControl is complete.
        if (!TutorialControl.IsComplete || gearTutorialCompleted) return;
        float p = TutorialGems();
        // Only the shortfall is credited: with 4 gems and 10 needed the player gets 6, and with 10
        // or more nothing.
        if (GameManager.Instance is { } gm && gm.totalGem < p) gm.GemTransaction(p - gm.totalGem, "");
        if (PopUpManager.instance is { } pm)
        {
            // Pop-ups stay disabled until TutorialEnd; leaving that out would keep them off after
            // the tutorial.
            pm.popUpDisabled = true;
            pm.PopUpClose(false);
        }
        // gearTutorialStarted drops when the second gear is merged, while gearTutorialBegun stays
        // up so that the way back can still tell that this run had a tutorial.
        gearTutorialStarted = gearTutorialBegun = true;
        tapToSpeedUp?.GameObject.SetActive(false);
        // Each Front call moves its object last among its siblings, so the call order is the
        // stacking order: the dark background, then the pit button's parent over it, then the
        // hand.
        Front(background);
        Front(pitButtonParent?.GameObject);
        Show(clickThePitButton);
        Front(clikcThePitButtonHand);
    }

    public void AddGearOpr()
    {
        if (gearTutorialCompleted) return;
        // With the other points closed, a dragged gear can only land where Update is watching.
        CloseOtherPistonGearCollider(false);
        Hide(background);
        Hide(clickThePitButton);
        Hide(clikcThePitButtonHand);
        Hide(backToRaceButton);
        for (int i = 0; i < closeObjectsForAddGearButton.Count; i++) closeObjectsForAddGearButton[i].SetActive(false);
        // Picks the pointer from the progress so far, so it can run again at any step: the first
        // hand before the first drag, the second one between the first tap step and the second
        // drag, and neither during a drag or a tap step.
        if (!firstGearDragCompleted && !firstGearDragActive) Show(addGearHand);
        else if (firstGearDragCompleted && !secondGearDragActive && !tapToSpeedUpActive) Show(addGearHand2);
    }

    /// <summary>The paid add button bought a gear while the tutorial runs.</summary>
    public void GearBought()
    {
        // Purchases during a drag or the first tap step don't restart a hint. The second tap step
        // needs no test of its own, because gearTutorialStarted is already down by then.
        if (!gearTutorialStarted || gearTutorialCompleted || firstGearDragActive || secondGearDragActive || tapToSpeedUpActive) return;
        if (firstGearDragCompleted) SecondGearDrag(); else FirstGearDrag();
    }

    public void FirstGearDrag()
    {
        BeginDragHint();
        Hide(addGearHand);
        firstGearDragActive = true;
    }

    public void SecondGearDrag()
    {
        BeginDragHint();
        Hide(addGearHand2);
        Game.Log.Info("Girdi second");
        secondGearDragActive = true;
    }

    void BeginDragHint()
    {
        // The add button is blocked from here until the tap step after this drag runs out, so no
        // further gear is bought in the middle of a step.
        SetAddButton(false);
        Tweens.KillById(DragHandTweenId);
        Hide(addGearHand);
        if (firstGearDragHandMiniHand != null) { firstGearDragHandMiniHand.time = 1f; firstGearDragHandMiniHand.check = true; }
        var canvas = firstGearDragHand?.GetComponentInParent<Canvas>();
        var cam = camera ?? GearManager.instance?.boardCamera;
        // If any of these is missing the hand is still shown, only without a newly worked out
        // path.
        if (firstGearDragHand != null && canvas != null && cam != null && cark != null && targetPiston != null)
        {
            // Both ends are converted to canvas units, then 5 units are taken off the start's y
            // and 5 added to the end's y.
            dragFrom = ToCanvas(canvas, cam, cark.Position) - new Vector2(0f, 5f);
            dragTo = ToCanvas(canvas, cam, targetPiston.Position) + new Vector2(0f, 5f);
            dragPhase = 0f;
            ((RectTransform)firstGearDragHand.Transform).AnchoredPosition = dragFrom;
        }
        Show(firstGearDragHand);
    }

    static Vector2 ToCanvas(Canvas canvas, Camera cam, Vector3 world)
    {
        // World to screen and then screen to canvas, because the hand is moved by its anchored
        // position. Depth is dropped.
        var s = cam.WorldToScreenPoint(world);
        return canvas.ScreenToCanvas(new Vector2(s.X, s.Y));
    }

    public void TapToSpeedUp(bool isFirst)
    {
        // The second call also lowers the first flag, because Update tests that one first and
        // would otherwise never reach the second step.
        if (isFirst) tapToSpeedUpActive = true;
        else { tapToSpeedUpActive = false; tapToSpeedUpActive2 = true; }
        Show(taptoSpeedUp);
    }

    /// <summary>Every piston point but the tutorial's takes gears (on) or refuses them (off).</summary>
    public void CloseOtherPistonGearCollider(bool value)
    {
        var gm = GearManager.instance;
        if (gm == null) return;
        var first = firstPistonObject ??= gm.pistonMatrix[0, 0];
        for (int x = 0; x < GearManager.Lines; x++)
            for (int y = 0; y < GearManager.Slots; y++)
            {
                var p = gm.pistonMatrix[x, y];
                // The tutorial's own point is skipped for both values, as are points with no
                // holder or collider.
                if (p == null || p == first || p.gearHolder?.gearCollider is not { } col) continue;
                col.Enabled = value;
            }
    }

    protected override void Update()
    {
        if (gearTutorialCompleted) return;
        float dt = Time.DeltaTime;
        if ((firstGearDragActive || secondGearDragActive) && firstGearDragHand is { ActiveSelf: true })
        {
            // Wraps every 2 seconds: phase 0.25 gives u = 0.25 on the way out, and phase 1.5 gives
            // u = 0.5 on the way back.
            dragPhase = (dragPhase + dt) % 2f;
            float u = dragPhase <= 1f ? dragPhase : 2f - dragPhase;
            ((RectTransform)firstGearDragHand.Transform).AnchoredPosition = Vector2.Lerp(dragFrom, dragTo, u);
        }
        var first = firstPistonObject;
        // The step ends on the state of the point and not on a drop event, so it doesn't matter
        // how the gear got there.
        if (firstGearDragActive && first is { isHaveAGear: true })
        {
            Hide(firstGearDragHand);
            firstGearDragActive = false;
            firstGearDragCompleted = true;
            TapToSpeedUp(true);
        }
        // Level 2 or more on the point means the gears were merged; a second gear lying elsewhere
        // keeps the hint going.
        if (secondGearDragActive && first is { isHaveAGear: true, gearLevel: >= 2 })
        {
            Tweens.KillById(DragHandTweenId);
            Hide(firstGearDragHand);
            secondGearDragActive = false;
            TapToSpeedUp(false);
            gearTutorialStarted = false;
        }
        // Touches made while the race is shown don't count as taps for the workshop.
        bool tapped = Input.PointerDown && !GameChangeController.IsRaceShown;
        if (tapToSpeedUpActive)
        {
            // One tap is enough: it starts the countdown, which then runs by itself.
            if (tapped) tapToSpeedUpTimerActive = true;
            if (tapToSpeedUpTimerActive && CountDown(dt))
            {
                tapToSpeedUpActive = tapToSpeedUpTimerActive = false;
                Hide(taptoSpeedUp);
                Show(addGearHand2);
                SetAddButton(true);
            }
        }
        else if (tapToSpeedUpActive2)
        {
            if (tapped) tapToSpeedUpTimerActive2 = true;
            if (tapToSpeedUpTimerActive2 && CountDown(dt))
            {
                // The last step is over: the hidden workshop controls return, and the back button,
                // its hand and its background come to the front in that order.
                for (int i = 0; i < closeObjectsForAddGearButton.Count; i++) closeObjectsForAddGearButton[i].SetActive(true);
                SetAddButton(true);
                Front(backToRaceButton);
                Front(backtoRaceHand);
                Front(backToRaceBG);
                Hide(taptoSpeedUp);
                tapToSpeedUpActive = tapToSpeedUpActive2 = false;
                tapToSpeedUpTimerActive = tapToSpeedUpTimerActive2 = false;
            }
        }
    }

    bool CountDown(float dt)
    {
        // Returns true once, in the frame the time reaches 0, and refills the timer for the next
        // step.
        tapTimeForGearTutorial -= dt;
        if (tapTimeForGearTutorial > 0f) return false;
        tapTimeForGearTutorial = tapTimeForGearTutorialBackup;
        return true;
    }

    public void TutorialEnd()
    {
        if (gearTutorialCompleted) return;
        if (PopUpManager.instance is { } pm) pm.popUpDisabled = false;
        Hide(backToRaceBG);
        Hide(backtoRaceHand);
        Hide(firstGearDragHand);
        Hide(taptoSpeedUp);
        Hide(addGearHand);
        Hide(addGearHand2);
        Hide(background);
        Hide(clickThePitButton);
        Hide(clikcThePitButtonHand);
        // Leaving early must not leave the workshop half hidden.
        for (int i = 0; i < closeObjectsForAddGearButton.Count; i++) closeObjectsForAddGearButton[i].SetActive(true);
        SetAddButton(true);
        Show(backToRaceButton);
        // Blocks Update and the step methods from here on, so no later gear or tap can bring a
        // hint back.
        gearTutorialCompleted = true;
        gearTutorialStarted = firstGearDragActive = secondGearDragActive = false;
        tapToSpeedUpActive = tapToSpeedUpActive2 = tapToSpeedUpTimerActive = tapToSpeedUpTimerActive2 = false;
        // Undoes the Front call that put the back button last among its siblings.
        backToRaceButton?.Transform.SetSiblingIndex(3);
        CloseOtherPistonGearCollider(true);
        if (tapToSpeedUp != null) tapToSpeedUp.Transform.SetAsLastSibling();
    }

    void SetAddButton(bool on)
    {
        if (addGearButton == null) return;
        // Acts on the canvas group, so the button's own Interactable, which GearUIManager sets
        // from gems and free space, is left alone.
        addGearButton.Alpha = on ? 1f : 0.5f;
        addGearButton.BlocksRaycasts = on;
    }

    static void Show(GameObject? go) => go?.SetActive(true);
    static void Hide(GameObject? go) => go?.SetActive(false);
    static void Front(GameObject? go)
    {
        if (go == null) return;
        go.SetActive(true);
        go.Transform.SetAsLastSibling();
    }
}
