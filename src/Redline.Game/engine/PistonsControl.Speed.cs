using System.Collections;
using Redline.Runtime;

namespace Redline;

public sealed partial class PistonsControl
{
    // Tween ids: each direction of the revving stops the other.
    public const int IdTargetUp = 1, IdTargetDown = 2, IdCameraUp = 3, IdCameraDown = 4, IdHintOut = 5, IdHintIn = 6;

    public Camera? cam;
    /// <summary>Seconds since the last tap (not the time of it), counted up in the 0.1 s tap ticks.</summary>
    public float lastTapTime = 1f;
    /// <summary>The same count while a booster taps for the player.</summary>
    public float lastTapTime2;
    /// <summary>The engine's speed now, eased towards <see cref="targetAnimatorSpeed"/> every physics step; others only read it.</summary>
    public float animatorSpeed { get; private set; } = 2f;
    public float targetAnimatorSpeed;
    /// <summary>Revved: the target is the calm speed times the car's rate. Changed by <see cref="SpeedChange"/>, <see cref="RevAgain"/> and <see cref="CalmAgain"/>.</summary>
    public bool animatorSpeedMultiplierUp { get; private set; }
    public float extraSpeedMultiplier = 1f;
    public float currenExtraSpeedMultiplier = 1f;
    public float earningMoney;
    public float earningMoneyMultiplier = 1f;
    public float resultEarningMoney;
    public float lerpSpeed;
    public float gameStartSpeed = RemoteKeys.GameStartSpeed.Default;
    public float addedPistonSpeed;
    public float[] pistonsSpeedForAllLevels = { 1.5f, 4f, 9f, 18f };
    public int speedLevel;
    public int maxSpeedLevel = RemoteKeys.MaxSpeedLevel.Default;
    public float speedLevelIncreaseRate = RemoteKeys.SpeedLevelIncreaseRate.Default;
    public float pistonAnimationDecelerationMultiplier = RemoteKeys.PistonAnimationDecelerationMultiplier.Default;
    public float pistonAnimationMaxSpeed = RemoteKeys.PistonAnimationMaxSpeed.Default;
    public ParticleSystem[] speedParticle = Array.Empty<ParticleSystem>();
    public Button? clickButton;
    public bool clikcButtonListening;

    static readonly WaitForSeconds TapTick = new(0.1f);

    /// <summary>
    /// The fastest the engine may run, far above anything the tuning reaches (about 100 at the top): a remote
    /// setting in the billions would otherwise fling the car out of the numbers' range.
    /// </summary>
    public const float MaxEngineSpeed = 2000f;

    /// <summary>A speed held to ±<see cref="MaxEngineSpeed"/>; a speed that is not a number is no speed.</summary>
    public static float SaneSpeed(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -MaxEngineSpeed, MaxEngineSpeed);

    void ReadSpeedTuning()
    {
        var rc = RemoteConfig.GetInstance();
        gameStartSpeed = RemoteKeys.GameStartSpeed.Get(rc);
        maxSpeedLevel = RemoteKeys.MaxSpeedLevel.Get(rc);
        speedLevelIncreaseRate = RemoteKeys.SpeedLevelIncreaseRate.Get(rc);
        pistonAnimationDecelerationMultiplier = RemoteKeys.PistonAnimationDecelerationMultiplier.Get(rc);
        pistonAnimationMaxSpeed = RemoteKeys.PistonAnimationMaxSpeed.Get(rc);
    }

    // ---- taps ----

    /// <summary>A tap on the race screen; ignored while a boss challenge runs.</summary>
    public void ClickOprCall()
    {
        if (ChallengeManager.instance is { challengeStarted: true }) return;
        ClickOpr();
    }

    /// <summary>One tap on the engine.</summary>
    public void ClickOpr()
    {
        lastTapTime = 0f;
        lastTapTime2 = 0f;
        Haptics.Play(HapticTypes.Selection);
    }

    void EarningAndListener()
    {
        EarningForPistons();
        AttachTapListener();
    }

    void AttachTapListener()
    {
        // The flag keeps the listener from being added twice, which would handle each click twice.
        if (clikcButtonListening) return;
        clickButton?.OnClick.AddListener(ClickOprCall);
        clikcButtonListening = true;
    }

    bool BoosterRuns =>
        RewardManager.instance is { } rm && (rm.autoClickerActive || rm.speed2xActive)
        || CarManager.instance is { nitroActive: true };

    IEnumerator TapTimer()
    {
        bool first = true;
        while (true)
        {
            if (!first && !clikcButtonListening)
            {
                Game.Log.Info("Listening check");
                AttachTapListener();
            }
            first = false;

            float t;
            // A booster freezes lastTapTime, so an engine revved by a recent tap stays revved
            // until the booster ends. Otherwise the revving ends about seven ticks after the last
            // tap; each tick counts as 0.1 whatever time really passed.
            if (BoosterRuns) { lastTapTime2 += 0.1f; t = lastTapTime; }
            else { lastTapTime += 0.1f; t = lastTapTime; }
            SpeedChange(t < 0.7f);

            var hint = ui?.tapToSpeed;
            // The start screen has its own hint: one hint at a time, so this one waits for the race.
            if (lastTapTime >= 5f && hint != null && !hint.GameObject.ActiveSelf
                && GameManager.Instance is { gameState: GameState.Started }
                && TutorialControl.IsComplete
                && GearTutorialControl.instance is not { gearTutorialStarted: true }
                && ChallengeManager.instance is not { challengeStarted: true })
            {
                // A fade-out still running would hide the hint again when it completes, so it is
                // stopped before the hint is shown.
                Tweens.KillById(IdHintOut);
                hint.GameObject.SetActive(true);
                hint.TweenFade(1f, 0.5f).SetId(IdHintIn);
            }
            yield return TapTick;
        }
    }

    // ---- revving ----

    /// <summary>Revs up (true) or calms down (false); does nothing when already in that state.</summary>
    public void SpeedChange(bool value)
    {
        var car = CarManager.instance;
        // A tap before the first calm-speed pass would rev towards zero and leave the engine stalled
        // for as long as the player keeps tapping.
        if (value && !animatorSpeedMultiplierUp && car != null && car.minSpeed <= 0f) SpeedCalculate();
        float maxRate = car?.maxSpeedRate ?? 1.25f;
        float reward = car?.rewardSpeedMultiplier ?? 1f;
        float minSpeed = car?.minSpeed ?? gameStartSpeed;
        if (value && !animatorSpeedMultiplierUp)
        {
            // Both directions write the same target speed and field of view, so the opposite
            // tweens must stop before new ones start.
            Tweens.KillById(IdTargetDown);
            Tweens.KillById(IdCameraDown);
            Tweens.KillById(IdHintOut);
            earningMoneyMultiplier = 2f;
            foreach (var ps in speedParticle) ps?.Play();
            animatorSpeedMultiplierUp = true;
            // With a calm speed of 20, a rate of 1.25 and a reward of 1 the target eases to 25.
            // The result is not clamped here; FixedUpdate does that.
            TweenTargetSpeed(minSpeed * maxRate * reward).SetId(IdTargetUp);
            if (cam != null) cam.TweenFieldOfView(60f, 1f).SetId(IdCameraUp);
            car?.ActiveCarComponent?.Acceleration();
            // The hint is deactivated only once its fade ends, and that lets TapTimer show it
            // again later.
            if (ui?.tapToSpeed is { } hint && hint.GameObject.ActiveSelf)
                hint.TweenFade(0f, 0.15f).SetId(IdHintOut).OnComplete(() => hint.GameObject.SetActive(false));
        }
        else if (!value && animatorSpeedMultiplierUp)
        {
            Tweens.KillById(IdTargetUp);
            Tweens.KillById(IdCameraUp);
            earningMoneyMultiplier = 1f;
            foreach (var ps in speedParticle) ps?.Stop();
            animatorSpeedMultiplierUp = false;
            TweenTargetSpeed(minSpeed).SetId(IdTargetDown);
            if (cam != null) cam.TweenFieldOfView(65f, 0.5f).SetId(IdCameraDown);
            car?.ActiveCarComponent?.AccelerationCancel();
        }
    }

    /// <summary>Revs up again even when already revved, so a new speed multiplier reaches the target.</summary>
    public void RevAgain()
    {
        animatorSpeedMultiplierUp = false;
        SpeedChange(true);
    }

    /// <summary>Calms down again even when already calm, so a dropped speed multiplier leaves the target.</summary>
    public void CalmAgain()
    {
        animatorSpeedMultiplierUp = true;
        SpeedChange(false);
    }

    /// <summary>The calm speed from pistons, start speed, car model and speed level; then the target.</summary>
    public void SpeedCalculate()
    {
        float sum = 0f;
        foreach (var p in activePistons) sum += pistonsSpeedForAllLevels[Math.Clamp(p.pistonLevel, 0, pistonsSpeedForAllLevels.Length - 1)];
        addedPistonSpeed = sum;
        var car = CarManager.instance;
        int model = car?.ActiveCarModelIndex ?? 0;
        int viaOffer = car?.carUpdateCountWithOffer ?? 0;
        float minSpeed = SaneSpeed(addedPistonSpeed + gameStartSpeed + (model * 6.5f + viaOffer * -4.5f) + speedLevelIncreaseRate * speedLevel);
        car?.SetCalmSpeed(minSpeed);
        targetAnimatorSpeed = minSpeed;
        if (animatorSpeedMultiplierUp) targetAnimatorSpeed = SaneSpeed(targetAnimatorSpeed * (car?.maxSpeedRate ?? 1.25f) * (car?.rewardSpeedMultiplier ?? 1f));
    }

    /// <summary>
    /// Adds instead of setting, so boosts stack, and passing the negated value takes one back.
    /// </summary>
    public void ExtraSpeedIncreaseDecrease(float value) => extraSpeedMultiplier += value;

    protected override void FixedUpdate()
    {
        // A twelfth of the goal per fixed step: a goal of 1200 moves by 100, so doubling it for
        // revving takes 12 steps. The minimum of 0.5 keeps small or zero goals reachable.
        lerpSpeed = MathF.Max(resultEarningMoney / 12f, 0.5f);
        earningMoney = Mathf.MoveTowards(earningMoney, resultEarningMoney * earningMoneyMultiplier, lerpSpeed);
        // A value that is not finite would otherwise stay so in each later step and reach the
        // payouts.
        if (!float.IsFinite(earningMoney)) earningMoney = float.IsNaN(earningMoney) ? 0f : float.MaxValue;
        float m = lastTapTime2 < 0.7f ? extraSpeedMultiplier : 1f;
        currenExtraSpeedMultiplier = m;
        float goal = SaneSpeed(m * targetAnimatorSpeed);
        // Closes a fifth of the gap per step, fast at first and then gently: from 10 towards 20 it
        // goes to 12, then 13.6.
        animatorSpeed = SaneSpeed(Mathf.MoveTowards(animatorSpeed, goal, MathF.Abs(goal - animatorSpeed) / 5f));
    }

    // ---- speed upgrade ----

    public void SpeedUpCall()
    {
        if (ui?.speedButton is { isOffer: true }) RewardManager.instance?.SpeedUp();
        else SpeedUp(false);
    }

    public void SpeedUp(bool isReward)
    {
        if (!isReward && !gm.CanPay(spedButtonPrice)) return;
        ui?.speedButton?.AnimPlay();
        ui?.IncrementalButtonFeedback(ui.speedUpIncFeedback);
        if (!isReward)
        {
            ClickOprCall();
            ButtonSound();
            gm.MoneyTransaction(-spedButtonPrice);
        }
        speedLevel = MoneyMath.CountUp(speedLevel, 1, SaveKeys.SpeedLevel.Max);
        SaveKeys.SpeedLevel.Set(Prefs, speedLevel);
        spedButtonPrice = EconomyManager.instance!.getSpeedPrice(SaveKeys.SpeedLevel.Get(Prefs));
        ui?.speedButton?.SetPrice(spedButtonPrice, "");
        SpeedCalculate();
        IncButtonGeneralControl();
        Ombrel.Event("upgrade", LevelManager.LevelNumber, Params.New()
            .Set("buttonType", "speed").Set("source", Source(isReward))
            .Set("level", SaveKeys.SpeedLevel.Get(Prefs).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    // ---- earnings ----

    /// <summary>Money per payout the engine is heading for.</summary>
    public void EarningForPistons()
    {
        int income = GameManager.Instance?.incomeLevel ?? 0;
        long s = 0;
        foreach (var p in activePistons) s += p.GetMoney(income);
        int model = CarManager.instance?.ActiveCarModelIndex ?? 0;
        int c = unchecked(model * (income + 1) * 135);
        int l = unchecked(SaveKeys.CurrentLevelText.Get(Prefs) * (EconomyManager.instance?.amountOfEarningPerLevel ?? 200));
        // Only half of the extra speed counts as extra money: a multiplier of 1.5 gives 1.25.
        float b = lastTapTime2 < 0.7f && extraSpeedMultiplier > 1f ? 1f + (extraSpeedMultiplier - 1f) * 0.5f : 1f;
        // Pistons of level 0 and 1 at income level 0 give 1 + 3, car model 1 gives 135 and two
        // completed levels at 200 give 400: 539, or 673.75 with a factor of 1.25.
        resultEarningMoney = (s + c + l) * b;
    }

    /// <summary>The stroke of the piston in slot 0: sound, and every few strokes a payout.</summary>
    internal void OnLeadStroke(Piston p)
    {
        var car = CarManager.instance;
        var sm = SoundManager.instance;
        bool race = GameChangeController.IsRaceShown;
        // Volume rises from 0.5 at standstill to full at a speedCal of 750.
        if (sm?.aSource != null) sm.aSource.Volume = MathF.Min((car?.speedCal ?? 0) / 1500f + 0.5f, 1f);
        if (race) sm?.PlaySound(0);
        p.moneyCounter++;
        // The first car model pays every 2 strokes, and each later model waits one more, up to 5.
        int every = Math.Min((car?.ActiveCarModelIndex ?? 0) + 2, 5);
        if (p.moneyCounter >= every)
        {
            // This refreshes only the goal; the payout uses earningMoney as FixedUpdate has left
            // it. The counter restarts even when nothing is paid outside the race.
            EarningForPistons();
            if (race || EconomyManager.instance is { giveMoneyPerKmInGearGame: true }) p.SpawnMoneyInfo();
            p.moneyCounter = 0;
        }
    }

    /// <summary>Eases the speed the engine aims for over a second.</summary>
    Tween TweenTargetSpeed(float end) =>
        Tweens.To(this, static e => e.targetAnimatorSpeed, static (e, v) => e.targetAnimatorSpeed = v, end, 1f);
}
