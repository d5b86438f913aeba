/*
 * Polls the game ten times a second to lead the player through two steps, each waiting until the
 * money covers its price. StartTutorial first decides whether the player is already past them; if
 * not, it starts TutorialRoutine, which raises the add hand and later the merge hand. Added and
 * Merged close the steps from outside the loop: they set the flags the routine reads on its next
 * tick and store them in Prefs, from which Awake loads them.
 */
using System.Collections;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>Guides a new player through one add and one merge.</summary>
public sealed class TutorialControl : Behaviour
{
    public static TutorialControl? instance { get => Singleton<TutorialControl>.Instance; private set => Singleton<TutorialControl>.Instance = value; }

    /// <summary>True when the tutorial is over, or when no tutorial runs in this scene.</summary>
    public static bool IsComplete => instance?.tutorialAllCompleted ?? true;

    public bool tutorialAllCompleted, tutorial1Completed, tutorial2Completed;
    public GameObject? background;
    public GameObject? addHand, mergeHand;
    public Transform? addButton, mergeButton;
    public GameObject? tapToSpeedUp;
    public bool taped;

    static readonly WaitForSeconds Tick = new(0.1f);

    protected override void Awake()
    {
        instance ??= this;
        tutorialAllCompleted = SaveKeys.TutorialAllCompleted.IsSet(Prefs);
        tutorial1Completed = SaveKeys.Tutorial1Completed.IsSet(Prefs);
        tutorial2Completed = SaveKeys.Tutorial2Completed.IsSet(Prefs);
    }

    protected override void Start()
    {
        if (tutorialAllCompleted) return;
        Invoke(StartTutorial, 0.25f);
    }

    /// <summary>
    /// Skips the tutorial when the engine already shows progress: two active pistons, or one above
    /// level 0. A single level 0 piston, or no engine yet, starts it. The skip stores all three
    /// flags, so later launches stop in Start.
    /// </summary>
    public void StartTutorial()
    {
        var engine = PistonsControl.instance;
        bool progressed = false;
        if (engine != null)
        {
            if (engine.activePistons.Count > 1) progressed = true;
            foreach (var p in engine.activePistons) if (p.pistonLevel > 0) progressed = true;
        }
        if (progressed)
        {
            SaveKeys.Tutorial1Completed.Set(Prefs, 1);
            SaveKeys.Tutorial2Completed.Set(Prefs, 1);
            SaveKeys.TutorialAllCompleted.Set(Prefs, 1);
            tutorial1Completed = tutorial2Completed = tutorialAllCompleted = true;
            return;
        }
        tapToSpeedUp?.SetActive(true);
        StartCoroutine(TutorialRoutine());
    }

    protected override void Update()
    {
        // Only the first press counts: taped blocks later ones, and the hint goes a second after
        // it.
        if (tutorialAllCompleted || taped || !Input.PointerDown) return;
        taped = true;
        Invoke(HideTapHint, 1f);
    }

    void HideTapHint() => tapToSpeedUp?.SetActive(false);

    IEnumerator TutorialRoutine()
    {
        while (true)
        {
            if (tutorialAllCompleted) yield break;
            var engine = PistonsControl.instance;
            long money = GameManager.Instance?.totalDiamond ?? 0;
            int hudChildren = UIManager.Instance?.Transform.ChildCount ?? 0;
            if (engine != null && !tutorial1Completed)
            {
                // The ActiveSelf check lets the step run once, not on each tick while the hand is
                // up; a missing hand fails the pattern too, so the step is then never shown.
                if (money >= engine.addButtonPrice && addHand is { ActiveSelf: false })
                {
                    tapToSpeedUp?.SetActive(false);
                    engine.IncButtonGeneralControl();
                    background?.SetActive(true);
                    addHand.SetActive(true);
                    addButton?.SetSiblingIndex(hudChildren);
                    addHand.Transform.SetSiblingIndex(hudChildren);
                }
            }
            else if (engine != null && tutorial1Completed)
            {
                // Reached only after Added has set tutorial1Completed. The add button gives up its
                // raised place to the merge button, and the hand is moved last.
                if (money >= engine.mergeButtonPrice && mergeHand is { ActiveSelf: false })
                {
                    engine.IncButtonGeneralControl();
                    background?.SetActive(true);
                    mergeHand.SetActive(true);
                    addButton?.SetSiblingIndex(0);
                    mergeButton?.SetSiblingIndex(hudChildren);
                    mergeHand.Transform.SetSiblingIndex(hudChildren);
                }
            }
            yield return Tick;
        }
    }

    public void Added()
    {
        background?.SetActive(false);
        addHand?.SetActive(false);
        tutorial1Completed = true;
        SaveKeys.Tutorial1Completed.Set(Prefs, 1);
    }

    public void Merged()
    {
        background?.SetActive(false);
        mergeHand?.SetActive(false);
        tutorial2Completed = true;
        // Ends the routine at its next tick and stops Update from reacting to presses.
        tutorialAllCompleted = true;
        SaveKeys.Tutorial2Completed.Set(Prefs, 1);
        SaveKeys.TutorialAllCompleted.Set(Prefs, 1);
        mergeButton?.SetSiblingIndex(2);
    }
}
