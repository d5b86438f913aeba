/*
 * The boss's side of the click sequence, run as a chain of local tweens in which each finished
 * move shows the next button. Enabling puts the boss at the back spawn point and drives it to
 * local z 10; EntryDone then centres it and shows the first button. TapOpr steps it back to z 6,
 * −3 and −10, and the fourth step asks the manager for a verdict. PlayerWin or BossWin clears the
 * buttons, slides the boss away and ends in BackHome, which restores the start pose and
 * deactivates the object.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// The click sequence: four buttons appear one after another, five taps each. Every finished button
/// drives the boss further back; the fourth ends the challenge at once. The boss moves locally to a
/// parent that travels with the player's car.
/// </summary>
public sealed class BossCar2 : BossCar
{
    public bool gasPedalFirstTap;
    public Vector3 localFistPos;
    /// <summary>The sequence buttons in order.</summary>
    public CanvasGroup[] buttons = Array.Empty<CanvasGroup>();
    /// <summary>
    /// Guards the one-time capture: a later enable could otherwise store a position left by an
    /// interrupted game as home.
    /// </summary>
    bool firstPosRecorded;

    public override string GameName => "osu_click_sequence";

    protected override void Awake()
    {
        rb ??= GetComponent<Rigidbody>()!;
        RecordFirstPos();
    }

    void RecordFirstPos()
    {
        if (firstPosRecorded) return;
        firstPosRecorded = true;
        localFistPos = Transform.LocalPosition;
    }

    protected override void OnEnable()
    {
        // Must come before PlaceAtBackSpawnPoint, which overwrites the position being recorded.
        RecordFirstPos();
        bossDedector?.SetActive(false);
        control = true;
        multiplier = 1f;
        PlaceAtBackSpawnPoint();
        if (ChallengeManager.instance is { } cm) cm.currentBoss = Transform;
        Transform.TweenLocalMoveZ(10f, 2f).SetEase(Ease.OutQuad).OnComplete(EntryDone);
    }

    void EntryDone()
    {
        Transform.TweenLocalRotate(new Vector3(0f, 20f, 0f), 0.45f).SetEase(Ease.OutQuad)
            .OnComplete(() => Transform.TweenLocalRotate(Vector3.Zero, 0.375f).SetEase(Ease.OutQuad));
        // Runs beside the turn: the button appears after 0.75 s, just before the turn ends at 0.45
        // + 0.375 = 0.825 s.
        Transform.TweenLocalMoveX(0f, 0.75f).SetEase(Ease.OutQuad).OnComplete(() => ShowButton(0, 0f));
    }

    /// <summary>
    /// An index past the array does nothing, and a button without a Boss2TapedButton is shown but
    /// never filled. A delayed fill goes through Invoke, so CancelInvoke can still stop it.
    /// </summary>
    void ShowButton(int i, float fillDelay)
    {
        if (i >= buttons.Length) return;
        var b = buttons[i];
        b.GameObject.SetActive(true);
        CanvasGroupOpr(b, true);
        var tapped = b.GetComponent<Boss2TapedButton>();
        if (tapped == null) return;
        if (fillDelay <= 0f) tapped.StartFiiling();
        else Invoke(tapped.StartFiiling, fillDelay);
    }

    void HideButton(int i)
    {
        if (i < buttons.Length) CanvasGroupOpr(buttons[i], false);
    }

    protected override void FixedUpdate()
    {
        // The body is kinematic (its parent carries it), so the speed rule only keeps the factor's bookkeeping.
        FollowLead(BossCar1.Lead, BossCar1.CatchUpFactor);
        // A tap's cut of 0.015 is regained in about 17 steps (0.015 / 0.00093).
        if (gasPedalFirstTap && multiplier < BossCar1.CreepCeiling) multiplier += BossCar1.Creep;
    }

    public void PlayerGasPedalOpr()
    {
        if (multiplier > 0f) multiplier -= 0.015f;
        Engine?.ClickOpr();
        gasPedalFirstTap = true;
    }

    /// <summary>A finished button runs its step.</summary>
    public void TapOpr(int functionIndex)
    {
        // Drops taps that arrive after the challenge stopped, which would start moves against the
        // outcome's.
        if (!ChallengeRuns) return;
        switch (functionIndex)
        {
            case 1: TapOpr1(); break;
            case 2: TapOpr2(); break;
            case 3: TapOpr3(); break;
            case 4: TapOpr4(); break;
        }
    }

    /// <summary>
    /// A missing manager counts as running; only one with challengeStarted false says no.
    /// </summary>
    static bool ChallengeRuns => ChallengeManager.instance is not { challengeStarted: false };

    public void TapOpr1()
    {
        HideButton(0);
        Engine?.ClickOpr();
        Transform.TweenLocalRotate(new Vector3(0f, -20f, 0f), 0.45f).SetEase(Ease.OutQuad)
            .OnComplete(() => Transform.TweenLocalRotate(Vector3.Zero, 0.375f).SetEase(Ease.OutQuad));
        Transform.TweenLocalMoveX(-5.5f, 0.75f).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            Transform.TweenLocalMoveZ(6f, 1f).SetEase(Ease.OutQuad);
            // The fill starts 0.75 s into the 1 s drop to z 6, so the boss is still moving then.
            ShowButton(1, 0.75f);
        });
    }

    public void TapOpr2()
    {
        HideButton(1);
        Engine?.ClickOpr();
        Transform.TweenLocalMoveZ(-3f, 0.75f).SetEase(Ease.OutQuad).OnComplete(() => ShowButton(2, 0.75f));
    }

    public void TapOpr3()
    {
        HideButton(2);
        Engine?.ClickOpr();
        Transform.TweenLocalMoveZ(-10f, 0.75f).SetEase(Ease.OutQuad).OnComplete(() => ShowButton(3, 0.75f));
    }

    public void TapOpr4()
    {
        HideButton(3);
        ChallengeManager.instance?.WhoWon();
    }

    void ResetButtons()
    {
        // Comes first so that no pending delayed fill starts on a button already reset.
        CancelInvoke();
        foreach (var b in buttons)
        {
            b.Interactable = false;
            b.BlocksRaycasts = false;
            b.Alpha = 0f;
            b.GameObject.SetActive(false);
            b.GetComponent<Boss2TapedButton>()?.ResetButton();
        }
    }

    public override void PlayerWin()
    {
        ResetButtons();
        // Stops any step still under way, which would pull against the exit move; a turn cut short
        // is straightened in BackHome.
        Transform.KillTweens();
        Transform.TweenLocalMoveZ(-60f, 3f).SetEase(Ease.OutQuad).OnUpdate(TapEngine).OnComplete(BackHome);
    }

    public override void BossWin()
    {
        ResetButtons();
        Transform.KillTweens();
        Transform.TweenLocalMoveZ(40f, 3f).SetEase(Ease.OutQuad).OnComplete(BackHome);
    }

    static void TapEngine() => PistonsControl.instance?.ClickOpr();

    void BackHome()
    {
        Transform.LocalPosition = localFistPos;
        Transform.LocalEulerAngles = Vector3.Zero;
        // Deactivating comes last, since it triggers OnDisable and the pose should be home by
        // then.
        GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        bossDedector?.SetActive(false);
        CancelInvoke();
    }
}
