/*
 * Keeps the road ahead of the player filled with pooled opponent cars and takes passed ones back.
 * A second after Start, a coroutine begins to alternate one spawn attempt with one wait, whose
 * length depends on engine speed and running boosters. A spawned car leaves OpponentCarPool,
 * borrows an engine and is listed both in spawned and in OpponentCarsMove's active list; the
 * trigger handler undoes all of this together. The same attempt ends the level once the player's
 * rank is below 2, so stopping the loop would also stop levels from completing.
 */
using System.Collections;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>Spawns traffic ahead of the player and, once the player is first, completes the level.</summary>
public sealed class OpponentCars : Behaviour
{
    public static OpponentCars? instance { get => Singleton<OpponentCars>.Instance; private set => Singleton<OpponentCars>.Instance = value; }

    public Transform spawnPoint = null!;
    public Transform backSpawnPoint = null!;
    /// <summary>
    /// Cars on the road, oldest first. SpawnOpr caps the list at five, and NearFade walks it to
    /// find labels that overlap.
    /// </summary>
    public List<GameObject> spawned = new();
    public bool increaseCarSpawnOnAcceleration = RemoteKeys.IncreaseCarSpawnOnAcceleration.Default;
    public float spawnDivisor = RemoteKeys.SpawnDivisor.Default;
    public float spawnMinTime = 6.5f, spawnMaxTime = 10f;
    public float spawnMaxTimeReduction = RemoteKeys.SpawnMaxTimeReduction.Default;
    public float increaseCarinNitro = 6f, increaseCarinX2Speed = 4f, increaseCarinNitroWX2Speed = 8f;
    public ChallengeManager? challengeManager;

    /// <summary>Seconds waited in the current interval (reset per spawn).</summary>
    public float waitCounter;
    /// <summary>
    /// Length of the current wait, with boosters already divided in. It is drawn once per round, so
    /// double speed starting mid-wait shortens only the next one.
    /// </summary>
    public float currentInterval;

    protected override void Awake()
    {
        instance ??= this;
        var rc = RemoteConfig.GetInstance();
        spawnDivisor = RemoteKeys.SpawnDivisor.Get(rc);
        spawnMinTime = RemoteKeys.SpawnMinTime.Get(rc);
        spawnMaxTime = RemoteKeys.SpawnMaxTime.Get(rc);
        increaseCarinNitro = RemoteKeys.IncreaseCarinNitro.Get(rc);
        increaseCarinX2Speed = RemoteKeys.IncreaseCarinX2Speed.Get(rc);
        increaseCarinNitroWX2Speed = RemoteKeys.IncreaseCarinNitroWX2Speed.Get(rc);
        spawnMaxTimeReduction = RemoteKeys.SpawnMaxTimeReduction.Get(rc);
        increaseCarSpawnOnAcceleration = RemoteKeys.IncreaseCarSpawnOnAcceleration.Get(rc);
    }

    protected override void Start() => Invoke(BeginSpawning, 1f);

    void BeginSpawning() => StartCoroutine(SpawnRoutine());

    static bool NitroRuns => CarManager.instance is { nitroActive: true };
    static bool DoubleSpeedRuns => RewardManager.instance is { speed2xActive: true };

    IEnumerator SpawnRoutine()
    {
        // Lets a nitro run cut short one wait only. It is cleared at the top of a round, and only
        // while nitro is off.
        bool nitroSeen = false;
        while (true)
        {
            if (!NitroRuns) nitroSeen = false;
            waitCounter = 0f;
            SpawnOpr();
            float speed = PistonsControl.instance?.animatorSpeed ?? 0f;
            float start = PistonsControl.instance?.gameStartSpeed ?? 10f;
            float t = Random.Range(IntervalMin(speed, start), IntervalMax(speed, start));
            currentInterval = Divide(t, NitroRuns, DoubleSpeedRuns);
            while (waitCounter <= currentInterval)
            {
                waitCounter += Time.DeltaTime;
                // Nitro ends the wait at once, so a car is tried on the next frame and the new
                // interval is drawn with the nitro divisor.
                if (!nitroSeen && NitroRuns) { nitroSeen = true; break; }
                yield return null;
            }
            // Guarantees a frame between attempts. An interval below zero skips the inner loop,
            // and without this yield the coroutine would then spin without end.
            yield return null;
        }
    }

    /// <summary>The interval reduction: engine speed gained over the start speed, per divisor, capped.</summary>
    public float Reduction(float animatorSpeed, float gameStartSpeed) =>
        MathF.Min(spawnMaxTimeReduction, (animatorSpeed - gameStartSpeed) / spawnDivisor);

    /// <summary>
    /// Both ends move by the same amount, so the spread stays: with 6.5 to 10 seconds, a reduction
    /// of 2 gives 4.5 to 8.
    /// </summary>
    public float IntervalMin(float speed, float start) => spawnMinTime - Reduction(speed, start);
    public float IntervalMax(float speed, float start) => spawnMaxTime - Reduction(speed, start);

    /// <summary>Boosters shorten the interval: nitro alone, double speed alone, or both together.</summary>
    public float Divide(float t, bool nitro, bool doubleSpeed)
    {
        // With the field values shown, 8 seconds become 1.33 under nitro (6), 2 under double speed
        // (4) and 1 under both (8).
        if (!increaseCarSpawnOnAcceleration) return t;
        if (nitro && !doubleSpeed) return t / increaseCarinNitro;
        if (doubleSpeed) return nitro ? t / increaseCarinNitroWX2Speed : t / increaseCarinX2Speed;
        return t;
    }

    /// <summary>One spawn attempt.</summary>
    public void SpawnOpr()
    {
        if ((challengeManager ?? ChallengeManager.instance) is { challengeStarted: true }) return;
        if (SpawnPoint.instance is { isFree: false }) return;
        if (spawned.Count > 4) return;
        var car = CarManager.instance;
        if (car == null) return;
        // This follows the guards above, so a duel, a blocked spawn point or a full road puts
        // completion off to a later attempt.
        if (car.raceCount < 2)
        {
            LevelManager.Instance?.LevelCompleted();
            return;
        }
        var go = OpponentCarPool.instance?.GetOpponentCar();
        if (go == null) return;
        go.Transform.SetParent(null, true);
        OpponentCarsMove.instance?.activeOpponentCars.Add(go);
        var oc = go.GetComponent<OpponentCar>()!;
        oc.SetEngine();
        oc.activeOnScene = true;
        go.Transform.Position = spawnPoint.Position;
        go.Transform.Rotation = spawnPoint.Rotation;
        // The car takes the rank just ahead of the player: a player in 10th meets a car marked
        // 9th, and LeftBehindTheCar adds the 1 back to show 10th.
        oc.raceCount = car.raceCount - 1;
        oc.SetText(CarManager.GetRankText(car.raceCount - 1));
        spawned.Add(go);
    }

    /// <summary>The despawn trigger behind the player returns passed cars and signboards.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Opponent))
        {
            var oc = other.GameObject.GetComponentInParent<OpponentCar>();
            if (oc == null || !oc.activeOnScene) return;
            // Cleared first so that a further contact from the same car is ignored; otherwise it
            // would enter the pool twice and could be handed out twice.
            oc.activeOnScene = false;
            var pool = OpponentCarPool.instance;
            if (pool != null)
            {
                oc.Transform.SetParent(pool.Transform, true);
                pool.SetOpponentCar(oc.GameObject);
            }
            spawned.Remove(oc.GameObject);
            oc.DropEngine();
            OpponentCarsMove.instance?.activeOpponentCars.Remove(oc.GameObject);
            // A reused car must not carry its old speed into the next spawn.
            oc.rb.Velocity = Vector3.Zero;
        }
        else if (other.CompareTag(Tags.Signboard))
        {
            var board = other.GameObject.GetComponentInParent<SignBoard>();
            if (board == null || board.inPool) return;
            // Set here because SetObject does not touch the flag; GetObject clears it when the
            // board is used again.
            board.inPool = true;
            SignboardPool.instance?.SetObject(board.GameObject);
        }
    }
}
