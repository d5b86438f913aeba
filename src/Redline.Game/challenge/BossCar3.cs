/*
 * Runs the bomb duel, in which both sides act through one number, multiplier, that FollowLead
 * turns into the boss's speed. After a 3 s entry as a child of the player's car, EntryDone
 * detaches the boss, shows the bar and starts the shelling coroutine. Update notes pointer
 * releases; FixedUpdate keeps the lead, charges while the pointer is held and calls Throw on a
 * release. Landed looks the charge up in ThrowZone and lowers multiplier, while ShellLands and a
 * slow creep raise it. Bombs and shells are tracked in inFlight until Discard destroys them, at
 * the latest in OnDisable.
 */
using System.Collections;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// The bomb duel: the boss takes a lead of 1.5 units and shells the player every 3 s, each shell nudging
/// it faster. The player holds to charge the bar and releases to throw from the car's launcher: a throw
/// in the middle of the bar slows the boss most, near the ends less, beyond the ends it misses.
/// </summary>
public sealed class BossCar3 : BossCar
{
    /// <summary>
    /// Holds FixedUpdate back until the entry tween has ended and the boss is off the car.
    /// </summary>
    public bool posCompleted;
    public CanvasGroup? bombAimBar;
    public Slider? slider;
    /// <summary>The bomb shown at the launcher while charging.</summary>
    public Transform? bomb;
    /// <summary>What a thrown bomb looks like.</summary>
    public Prefab? bombTemplate;
    public ParticleSystem?[] bombExpEffect = new ParticleSystem?[3];
    public Animator?[] damageTextAnimator = new Animator?[3];
    public GameObject? holdAndReleaseText;
    public Transform? camera;
    public CarBombArm? carBombArm;
    public Car? currentCar;
    /// <summary>
    /// The charge so far, growing by 0.01 per held physics step: about 42 steps reach the middle
    /// zone, and past 0.9 the throw misses.
    /// </summary>
    public float tapedValue;
    /// <summary>
    /// True while a thrown bomb is in the air (0.33 s), which blocks a second throw.
    /// </summary>
    public bool upControl;
    /// <summary>
    /// Set by the first throw that dips the body; only then does the factor start to creep back.
    /// </summary>
    public bool firstBombExp;
    public Transform? body;
    public bool bodyBrakeEffectActive;
    public Prefab? shootingBomb;
    public Transform? shootingBombTransform;
    public ParticleSystem? expEffectForShootingBomb;

    public const float Lead = 1.5f, CatchUpFactor = 1.45f, ChargePerStep = 0.01f;
    static readonly WaitForSeconds ShellInterval = new(3f);
    static readonly Vector3 ThrowTarget = new(1f, 3.25f, 2f);
    bool releasedSinceStep;
    bool wasHeld;
    // Thrown bombs and shells in the air; cleared with the boss so none is left on a car.
    readonly List<GameObject> inFlight = new();

    public override string GameName => "bomb";

    protected override void Awake() => rb ??= GetComponent<Rigidbody>()!;

    protected override void OnEnable()
    {
        var car = CarManager.instance;
        posCompleted = false;
        rb.Velocity = Vector3.Zero;
        if (car != null) Transform.SetParent(car.Transform, true);
        firstBombExp = false;
        bossDedector?.SetActive(false);
        control = true;
        multiplier = 1f;
        tapedValue = 0f;
        upControl = false;
        // Cleared so that the first throw looks up the arm of the car active at that time; until
        // then Update uses currentCar's arm.
        carBombArm = null;
        PlaceAtBackSpawnPoint();
        if (ChallengeManager.instance is { } cm) cm.currentBoss = Transform;
        bomb?.GameObject.SetActive(false);
        // The entry ends at 2, beyond the lead of 1.5, so on an unscaled, unturned car the first
        // FollowLead already finds the lead held.
        Transform.TweenLocalMoveZ(2f, 3f).SetEase(Ease.Linear).OnComplete(EntryDone);

        currentCar = car?.ActiveCar;
        var arm = currentCar?.carBombArm;
        if (arm != null)
        {
            arm.Transform.LocalScale = Vector3.Zero;
            arm.GameObject.SetActive(true);
            arm.StartFollow();
        }
    }

    void EntryDone()
    {
        // Keeps the world position; from here the body's own velocity drives the boss instead of
        // the car carrying it.
        Transform.SetParent(null, true);
        posCompleted = true;
        ChallengeManager.instance?.CanvasGroupOpr(bombAimBar, true);
        holdAndReleaseText?.SetActive(true);
        StartCoroutine(BombShoot());
    }

    protected override void Update()
    {
        // Releases are read per frame and kept for the next physics step, so none is lost between steps.
        bool held = Input.PointerHeld;
        if (wasHeld && !held) releasedSinceStep = true;
        wasHeld = held;
        var arm = carBombArm ?? currentCar?.carBombArm;
        if (bomb != null && bomb.GameObject.ActiveSelf && arm?.bombOutPos != null) bomb.Position = arm.bombOutPos.Position;
    }

    protected override void FixedUpdate()
    {
        if (!posCompleted) return;
        // The call inside the log argument is the chase step itself: it sets the velocity and
        // clears control, so it must stay even if the logging goes.
        Game.Log.Info(FollowLead(Lead, CatchUpFactor) ? "WWW" : "WWW2");
        bool released = releasedSinceStep;
        // Cleared before the early return below, so a release made while catching up is dropped
        // and does not throw later.
        releasedSinceStep = false;
        // Charging, throwing and the creep go on after the decision, until the boss is hidden.
        if (control) return;

        if (Input.PointerHeld)
        {
            tapedValue += ChargePerStep;
            if (slider != null) slider.Value = tapedValue;
            bomb?.GameObject.SetActive(true);
        }
        if (released && !upControl) Throw();
        // The creep is slow: winning back a middle hit of 0.06 takes about 600 steps.
        if (firstBombExp && multiplier < 1.05f) multiplier += 0.0001f;
    }

    void Throw()
    {
        carBombArm ??= CarManager.instance?.ActiveCar?.carBombArm;
        Haptics.Play(HapticTypes.MediumImpact);
        upControl = true;
        Game.Log.Info("UPPPP");
        // The charge is taken at release and handed to Landed, because tapedValue may already be
        // building the next throw while this one flies.
        float c = tapedValue;
        tapedValue = 0f;
        var from = carBombArm?.bombOutPos ?? bomb;
        GameObject? copy = null;
        if (bombTemplate != null)
        {
            // Parented to the boss, so the fixed local target moves with it during the flight.
            copy = from != null
                ? bombTemplate.Instantiate(Game, from.Position, from.Rotation, Transform)
                : bombTemplate.Instantiate(Game, Transform);
        }
        bomb?.GameObject.SetActive(false);
        if (copy != null)
        {
            inFlight.Add(copy);
            var thrown = copy;
            thrown.Transform.TweenLocalMove(ThrowTarget, 0.33f).SetEase(Ease.Linear).OnComplete(() => Landed(thrown, c));
        }
        else Invoke(() => Landed(null, c), 0.33f);
    }

    void Landed(GameObject? thrown, float charge)
    {
        if (slider != null) slider.Value = 0f;
        if (thrown != null) Discard(thrown);
        upControl = false;
        var zone = ThrowZone(charge);
        // Zones return effects 0 to 2, so bombExpEffect needs three entries; entries may be null.
        if (zone.Effect >= 0) bombExpEffect[zone.Effect]?.Play();
        if (zone.Text >= 0) DamageTxtAnimPlay(zone.Text);
        multiplier += zone.Change;
        if (zone.Log.Length > 0) Game.Log.Info(zone.Log);
        if (zone.Dip) BodyBrakeEffect();
    }

    /// <summary>What a throw with a given charge does: effect and text indices (−1 none), factor change, log, dip.</summary>
    public readonly record struct Zone(int Effect, int Text, float Change, string Log, bool Dip);

    /// <summary>
    /// Maps a charge to its result in bands whose changes mirror around the middle: 0.3 gives
    /// −0.04, 0.5 gives −0.06, 0.7 gives −0.04 again.
    /// </summary>
    public static Zone ThrowZone(float c)
    {
        // Written as a negation so that NaN also counts as a miss.
        if (!(c >= 0.09f) || c > 0.9f) return new Zone(-1, -1, 0f, "", false);
        if (c < 0.25f) return new Zone(0, 0, -0.025f, "PPPturuncu", true);
        if (c < 0.42f) return new Zone(1, 1, -0.04f, "PPPsari", true);
        if (c < 0.59f) return new Zone(2, 2, -0.06f, "PPPyesil", true);
        if (c < 0.76f) return new Zone(1, 1, -0.04f, "PPPsari", true);
        if (c < 0.9f) return new Zone(0, 2, -0.025f, "PPPturuncu", true);
        return new Zone(-1, -1, 0f, "", true); // exactly at the end of the bar
    }

    public void DamageTxtAnimPlay(int index)
    {
        if (index < 0 || index >= damageTextAnimator.Length) return;
        damageTextAnimator[index]?.Replay();
    }

    public void BodyBrakeEffect()
    {
        // Set before the guard, so the creep starts even when there is no body or a dip is already
        // running.
        firstBombExp = true;
        if (bodyBrakeEffectActive || body == null) return;
        // Lasts for the whole dip, 0.2 s down and 0.33 s up, so that dips don't overlap.
        bodyBrakeEffectActive = true;
        var b = body;
        b.TweenLocalMove(b.LocalPosition with { Y = -0.33f }, 0.2f).SetEase(Ease.OutQuad).OnComplete(() =>
            b.TweenLocalMove(b.LocalPosition with { Y = 0f }, 0.33f).SetEase(Ease.OutQuad).OnComplete(() => bodyBrakeEffectActive = false));
    }

    /// <summary>The boss's shelling, every 3 s while the challenge runs, the first at once.</summary>
    IEnumerator BombShoot()
    {
        while (true)
        {
            // Checked before each shell, so shelling ends at the next 3 s tick after the challenge
            // stops; a missing manager counts as running.
            if (ChallengeManager.instance is { challengeStarted: false }) yield break;
            BoomShoot();
            yield return ShellInterval;
        }
    }

    public void BoomShoot()
    {
        var car = CarManager.instance;
        GameObject? shell = null;
        if (shootingBomb != null && car != null)
        {
            shell = shootingBombTransform != null
                ? shootingBomb.Instantiate(Game, shootingBombTransform.Position, shootingBombTransform.Rotation, car.Transform)
                : shootingBomb.Instantiate(Game, car.Transform);
            inFlight.Add(shell);
            // The move is set for 1 s but the shell is discarded at 0.5 s, when the ease-out has
            // covered three quarters of the way.
            shell.Transform.TweenLocalMove(new Vector3(0f, 1f, 0f), 1f).SetEase(Ease.OutQuad);
        }
        expEffectForShootingBomb?.Play();
        var landed = shell;
        // The impact comes even when no shell could be made, so the boss still gains its 0.005.
        Invoke(() => ShellLands(landed), 0.5f);
    }

    void ShellLands(GameObject? shell)
    {
        multiplier += 0.005f;
        if (camera?.GetComponent<CameraFollow>() is { } follow) follow.Shake(2f, 0.33f, 15);
        else camera?.TweenShakeRotation(2f, 0.33f, 15, 90f, true);
        Haptics.Play(HapticTypes.HeavyImpact);
        if (shell != null) Discard(shell);
    }

    void Discard(GameObject go)
    {
        // Removed before the destroyed check, because the loop in OnDisable ends only when every
        // call shortens the list.
        inFlight.Remove(go);
        if (go.Destroyed) return;
        go.Transform.KillTweens();
        Destroy(go);
    }

    /// <summary>
    /// Zero stops the boss once it holds its lead, apart from what the creep adds back.
    /// </summary>
    public override void PlayerWin() => multiplier = 0f;
    public override void BossWin() => multiplier = 1.5f;

    public override void ChallengeEnded()
    {
        holdAndReleaseText?.SetActive(false);
        bomb?.GameObject.SetActive(false);
        // Pairs with StartFollow in OnEnable.
        currentCar?.carBombArm?.StopFollow();
    }

    protected override void OnDisable()
    {
        posCompleted = false;
        bossDedector?.SetActive(false);
        if (rb != null) rb.Velocity = Vector3.Zero;
        StopAllCoroutines();
        while (inFlight.Count > 0) Discard(inFlight[^1]);
        upControl = false;
        // OnEnable does not reset this; left true by an interrupted dip, it would block dips in
        // the next game.
        bodyBrakeEffectActive = false;
    }
}
