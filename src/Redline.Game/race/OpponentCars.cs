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
    public List<GameObject> spawned = new();
    public bool increaseCarSpawnOnAcceleration = true;
    public float spawnDivisor = 5f;
    public float spawnMinTime = 6.5f, spawnMaxTime = 10f;
    public float spawnMaxTimeReduction = 5.5f;
    public float increaseCarinNitro = 6f, increaseCarinX2Speed = 4f, increaseCarinNitroWX2Speed = 8f;
    public ChallengeManager? challengeManager;

    /// <summary>Seconds waited in the current interval (reset per spawn).</summary>
    public float waitCounter;
    public float currentInterval;

    protected override void Awake()
    {
        instance ??= this;
        var rc = RemoteConfig.GetInstance();
        spawnDivisor = rc.GetFloat("spawnDivisor", spawnDivisor);
        spawnMinTime = rc.GetFloat("spawnMinTime", spawnMinTime);
        spawnMaxTime = rc.GetFloat("spawnMaxTime", spawnMaxTime);
        increaseCarinNitro = rc.GetFloat("increaseCarinNitro", increaseCarinNitro);
        increaseCarinX2Speed = rc.GetFloat("increaseCarinX2Speed", increaseCarinX2Speed);
        increaseCarinNitroWX2Speed = rc.GetFloat("increaseCarinNitroWX2Speed", increaseCarinNitroWX2Speed);
        spawnMaxTimeReduction = rc.GetFloat("spawnMaxTimeReduction", spawnMaxTimeReduction);
        increaseCarSpawnOnAcceleration = rc.GetBool("increaseCarSpawnOnAcceleration", increaseCarSpawnOnAcceleration);
    }

    protected override void Start() => Invoke(BeginSpawning, 1f);

    void BeginSpawning() => StartCoroutine(SpawnRoutine());

    static bool NitroRuns => CarManager.instance is { nitroActive: true };
    static bool DoubleSpeedRuns => RewardManager.instance is { speed2xActive: true };

    IEnumerator SpawnRoutine()
    {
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
                if (!nitroSeen && NitroRuns) { nitroSeen = true; break; }
                yield return null;
            }
            yield return null;
        }
    }

    /// <summary>The interval reduction: engine speed gained over the start speed, per divisor, capped.</summary>
    public float Reduction(float animatorSpeed, float gameStartSpeed) =>
        MathF.Min(spawnMaxTimeReduction, (animatorSpeed - gameStartSpeed) / spawnDivisor);

    public float IntervalMin(float speed, float start) => spawnMinTime - Reduction(speed, start);
    public float IntervalMax(float speed, float start) => spawnMaxTime - Reduction(speed, start);

    /// <summary>Boosters shorten the interval: nitro alone, double speed alone, or both together.</summary>
    public float Divide(float t, bool nitro, bool doubleSpeed)
    {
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
            oc.rb.Velocity = Vector3.Zero;
        }
        else if (other.CompareTag(Tags.Signboard))
        {
            var board = other.GameObject.GetComponentInParent<SignBoard>();
            if (board == null || board.inPool) return;
            board.inPool = true;
            SignboardPool.instance?.SetObject(board.GameObject);
        }
    }
}

/// <summary>The idle opponent cars.</summary>
public sealed class OpponentCarPool : Behaviour
{
    public static OpponentCarPool? instance { get => Singleton<OpponentCarPool>.Instance; private set => Singleton<OpponentCarPool>.Instance = value; }
    public readonly ObjectPool<GameObject> opponentCarList = new();
    protected override void Awake() => instance ??= this;

    /// <summary>A random idle car, removed from the pool; null when none is idle.</summary>
    public GameObject? GetOpponentCar() =>
        opponentCarList.Count == 0 ? null : opponentCarList.TakeAt(Random.Range(0, opponentCarList.Count));

    public void SetOpponentCar(GameObject go) => opponentCarList.Return(go);
}

/// <summary>Moves the traffic at the player's calm speed.</summary>
public sealed class OpponentCarsMove : Behaviour
{
    public static OpponentCarsMove? instance { get => Singleton<OpponentCarsMove>.Instance; private set => Singleton<OpponentCarsMove>.Instance = value; }
    public List<GameObject> activeOpponentCars = new();
    public bool moveActive = true;
    protected override void Awake() => instance ??= this;

    protected override void FixedUpdate()
    {
        float speed = CarManager.instance?.minSpeed ?? 0f;
        for (int i = 0; i < activeOpponentCars.Count; i++)
        {
            var oc = activeOpponentCars[i].GetComponent<OpponentCar>();
            if (oc == null) continue;
            if (moveActive)
            {
                oc.rb.Velocity = new Vector3(0f, 0f, speed);
                foreach (var w in oc.wheels) w.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, speed / 3f * Mathf.Deg2Rad) * w.LocalRotation;
            }
            else oc.rb.Velocity = Vector3.Zero;
        }
    }
}

/// <summary>One opponent car: rank label, flag, wheels and its small engine.</summary>
public sealed class OpponentCar : Behaviour
{
    public Rigidbody rb = null!;
    public Text? txt;
    public int raceCount;
    public Image? flag;
    public Transform[] wheels = Array.Empty<Transform>();
    public bool activeOnScene;
    public CarManager? carManager;
    public Transform engineTransform = null!;
    public OpponentPistonControl? activeEngine;
    public Country? country;

    protected override void Awake()
    {
        rb ??= GetComponent<Rigidbody>()!;
        var person = Globalizer.Current?.GetRandomPerson(Game.Random);
        country = person?.country;
        if (flag != null && person != null) flag.Sprite = person.country.flag;
        carManager = CarManager.instance;
    }

    public void SetText(string text)
    {
        if (txt != null) txt.Value = text;
    }

    /// <summary>Relabels with the rank the player had when this car spawned.</summary>
    public void LeftBehindTheCar() => SetText(CarManager.GetRankText(raceCount + 1));

    /// <summary>Moves aside for a boss challenge.</summary>
    public void SwitchLeft() => Transform.TweenMoveX(99.5f, 0.5f).SetEase(Ease.OutQuad);

    public void SetEngine()
    {
        var pool = OpponentEnginePool.instance;
        if (pool == null) return;
        var e = pool.GetEngine();
        e.Transform.SetParent(engineTransform.Parent, false);
        e.Transform.LocalPosition = engineTransform.LocalPosition;
        e.Transform.LocalRotation = engineTransform.LocalRotation;
        e.Transform.LocalScale = engineTransform.LocalScale;
        activeEngine = e;
        e.StartOpr();
    }

    public void DropEngine()
    {
        var pool = OpponentEnginePool.instance;
        if (activeEngine == null || pool == null) return;
        pool.engines.Return(activeEngine);
        activeEngine.Transform.SetParent(pool.Transform, false);
        activeEngine = null;
    }
}

/// <summary>Idle opponent engines; grows on demand.</summary>
public sealed class OpponentEnginePool : Behaviour
{
    public static OpponentEnginePool? instance { get => Singleton<OpponentEnginePool>.Instance; private set => Singleton<OpponentEnginePool>.Instance = value; }
    public Prefab enginePrefab = null!;
    public readonly ObjectPool<OpponentPistonControl> engines = new();
    protected override void Awake() => instance ??= this;

    public OpponentPistonControl GetEngine()
    {
        if (engines.Take() is { } e) return e;
        Game.Log.Info("Engine spawned");
        return enginePrefab.Instantiate<OpponentPistonControl>(Game, Transform);
    }
}

/// <summary>An opponent's engine of two to five pistons, highest levels first.</summary>
public sealed class OpponentPistonControl : Behaviour
{
    public List<OpponentPiston> pistons = new();
    public List<Vector3> positions = new();
    public List<OpponentPiston> lvl1 = new(), lvl2 = new(), lvl3 = new(), lvl4 = new();
    public int random;
    public int counter;

    public void StartOpr()
    {
        foreach (var p in pistons)
        {
            p.Transform.LocalPosition = p.firstPos;
            p.StartOpr();
        }
        lvl1.Clear(); lvl2.Clear(); lvl3.Clear(); lvl4.Clear();
        positions.Clear();
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(false);
        foreach (var p in pistons) positions.Add(p.Transform.LocalPosition);
        random = Random.Range(2, 6);
        for (int i = 0; i < random && i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(true);
        Invoke(Opr, 0.1f);
    }

    /// <summary>Gives the pistons in use their slots, highest level first.</summary>
    public void Opr()
    {
        for (int i = 0; i < random && i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var p = child.GetComponent<OpponentPiston>();
            if (p == null) continue;
            (p.pistonLevel switch { 0 => lvl1, 1 => lvl2, 2 => lvl3, _ => lvl4 }).Add(p);
        }
        counter = 0;
        Place(lvl4); Place(lvl3); Place(lvl2); Place(lvl1);
        CancelInvoke(nameof(Opr));
    }

    void Place(List<OpponentPiston> list)
    {
        foreach (var p in list)
        {
            if (counter >= positions.Count) return;
            p.Transform.LocalPosition = positions[counter];
            counter++;
        }
    }
}

/// <summary>One piston of an opponent engine.</summary>
public sealed class OpponentPiston : Behaviour
{
    public ParticleSystem[] explosionParticle = Array.Empty<ParticleSystem>();
    public Animator? animator;
    public MeshRenderer[] pieces = Array.Empty<MeshRenderer>();
    public Material[] bronzeMaterials = Array.Empty<Material>(), silverMaterials = Array.Empty<Material>(),
        goldMaterials = Array.Empty<Material>(), diamondMaterials = Array.Empty<Material>();
    public Vector3 firstPos;
    public int pistonLevel;
    public float speed;

    protected override void Awake() => firstPos = Transform.LocalPosition;

    public void StartOpr()
    {
        speed = (CarManager.instance?.minSpeed ?? 10f) * 0.2f;
        if (animator != null) animator.Speed = speed;
        pistonLevel = Random.Range(0, 4);
        PistonLook.Apply(pieces, pistonLevel, bronzeMaterials, silverMaterials, goldMaterials, diamondMaterials);
    }

    public void ExpOpr() => PistonLook.Burst(explosionParticle, speed);
}

/// <summary>The spawn area is free when no opponent stays inside it.</summary>
public sealed class SpawnPoint : Behaviour
{
    public static SpawnPoint? instance { get => Singleton<SpawnPoint>.Instance; private set => Singleton<SpawnPoint>.Instance = value; }
    public bool isFree = true;
    protected override void Awake() => instance ??= this;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(Tags.Opponent)) isFree = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tags.Opponent)) isFree = true;
    }
}
