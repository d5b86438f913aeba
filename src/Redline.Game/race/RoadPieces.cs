/*
 * Runs the roadside and overtaking side of the race. An opponent entering the car's trigger is
 * resolved to its car object, reported to ranking and challenge checks, then paid in diamonds or
 * money depending on the active mode. GroundManager depends on its list order matching the order
 * of the pieces along z, because both layout and recycling pick pieces by index. Signboards are
 * lent out by SignboardPool, which clears their inPool flag on the way out, and wheels turn at a
 * rate read from the shared speed managers.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>Travels with the player's car: each opponent entering it is one overtake.</summary>
public sealed class RaceCounterDedector : Behaviour
{
    public GameObject? lastCar;

    /// <summary>Lets tests deliver a contact without moving cars.</summary>
    internal void OnTriggerEnterForTest(Collider other) => OnTriggerEnter(other);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Opponent)) return;
        // The collider may sit on a child part, so the owning car is looked up through the
        // parents; without one, the touched object itself stands for the car.
        var carObject = other.GameObject.GetComponentInParent<OpponentCar>()?.GameObject ?? other.GameObject;
        // Remembers just the latest car: two colliders of car A in a row pay once, but the
        // sequence A, B, A pays three times.
        if (carObject == lastCar) return;
        lastCar = carObject;
        carObject.GetComponent<OpponentCar>()?.LeftBehindTheCar();
        CarManager.instance?.RaceOrderUpdate();
        ChallengeManager.instance?.ChallengeCheck();
        bool g = GameChangeController.IsGearGameActive;
        float amount = GetMoneyOrDiamondAmount(g);
        var ui = UIManager.Instance;
        ui?.SpawnInfoMoneyParent(amount, g);
        var gm = GameManager.Instance;
        if (gm != null)
        {
            if (g)
            {
                gm.GemTransaction(amount, "race_rank_change");
                gm.gearUIManager?.checkButtonsActive();
            }
            else
            {
                gm.MoneyTransaction((long)amount);
            }
        }
        Haptics.Play(HapticTypes.MediumImpact);
    }

    /// <summary>What one overtake pays: diamonds with the workshop on, else money.</summary>
    public float GetMoneyOrDiamondAmount(bool isGearGameActive)
    {
        var gm = GameManager.Instance;
        int income = gm?.incomeLevel ?? 0;
        float incomeMul = CarManager.instance?.rewardIncomeMultiplier ?? 1f;
        if (isGearGameActive)
        {
            int level = LevelManager.LevelNumber;
            return DiamondAmount(gm?.diamondMultiplierByIncomeLevel ?? 1.1f, income, level, incomeMul);
        }
        // Money uses the saved level plus one, while the diamond branch above reads
        // LevelManager.LevelNumber.
        return MoneyAmount(SaveKeys.CurrentLevelText.Get(Prefs) + 1, income, incomeMul);
    }

    /// <remarks>A reward never takes diamonds away: absurd tuning that makes it negative or not a number pays nothing.</remarks>
    public static float DiamondAmount(float baseMultiplier, int incomeLevel, int level, float rewardIncomeMultiplier)
    {
        // With base 1.1, income level 2, level 3 and multiplier 1 this gives 1.21 × 3 = 3.63;
        // income level 0 makes the power 1.
        float v = MathF.Pow(baseMultiplier, incomeLevel) * level * rewardIncomeMultiplier;
        return float.IsFinite(v) && v > 0f ? v : 0f;
    }

    /// <summary>L × (10 × I + 10) × m in 32-bit integers (saturating rather than wrapping negative).</summary>
    public static float MoneyAmount(int level, int incomeLevel, float rewardIncomeMultiplier)
    {
        // The multiplier is cut to a whole number first, so 1.9 counts as 1 and 0.5 pays nothing.
        // Level 3, income 2, multiplier 2 gives 3 × 30 × 2 = 180.
        long v = (long)level * (10L * incomeLevel + 10L) * (int)rewardIncomeMultiplier;
        return Math.Max(0, Prices.Saturate(v));
    }
}

/// <summary>The endless road: pieces laid end to end along +z; the rearmost jumps to the front.</summary>
public sealed class GroundManager : Behaviour
{
    public List<GameObject> grounds = new();

    protected override void Awake()
    {
        // Piece 0 keeps its scene position and anchors the rest; three pieces of length 50
        // starting at z 0 land at 0, 50 and 100.
        for (int i = 1; i < grounds.Count; i++)
        {
            var prev = grounds[i - 1].Transform.Position;
            grounds[i].Transform.Position = prev + new Vector3(0f, 0f, LengthOf(grounds[i]));
        }
    }

    public static float LengthOf(GameObject piece)
    {
        var col = piece.GetComponent<BoxCollider>();
        // A piece without a box collider counts as length 0 and would be laid exactly on its
        // neighbour.
        if (col == null) return 0f;
        return col.Size.Z * piece.Transform.LossyScale.Z;
    }

    /// <summary>Moves the rearmost piece in front of the foremost.</summary>
    public void SetGround()
    {
        if (grounds.Count == 0) return;
        var first = grounds[0];
        var last = grounds[^1];
        // A single piece is both first and last, so it simply steps forward by its own length.
        first.Transform.Position = last.Transform.Position + new Vector3(0f, 0f, LengthOf(first));
        // Rotating the list along with the move keeps index 0 the rearmost piece for the next
        // call.
        grounds.RemoveAt(0);
        grounds.Add(first);
    }
}

/// <summary>A roadside signboard.</summary>
public sealed class SignBoard : Behaviour
{
    public Text? infoText;
    public TextMesh? infoLabel;
    public bool inPool;

    public void SetText(string text)
    {
        if (infoText != null) infoText.Value = text;
        if (infoLabel != null) infoLabel.Text = text;
    }
}

/// <summary>Idle signboards.</summary>
public sealed class SignboardPool : Behaviour
{
    public static SignboardPool? instance { get => Singleton<SignboardPool>.Instance; private set => Singleton<SignboardPool>.Instance = value; }
    public Prefab signBoard = null!;
    public readonly ObjectPool<GameObject> signboardPool = new();
    protected override void Awake() => instance ??= this;

    public GameObject GetObject()
    {
        // An empty pool yields null, and a new board is then built under the pool's own transform.
        var go = signboardPool.Take() ?? signBoard.Instantiate(Game, Transform);
        go.GetComponent<SignBoard>()!.inPool = false;
        go.SetActive(true);
        return go;
    }

    public void SetObject(GameObject go)
    {
        go.Transform.SetParent(Transform, false);
        signboardPool.Return(go);
        go.Transform.LocalPosition = Vector3.Zero;
    }
}

/// <summary>Spins a wheel with the car it belongs to.</summary>
public sealed class Wheel : Behaviour
{
    public bool isXAxis;
    public bool isOpponent;

    protected override void FixedUpdate()
    {
        float deg;
        Vector3 axis;
        if (isOpponent) { deg = (CarManager.instance?.minSpeed ?? 0f) / 3f; axis = Vector3.UnitX; }
        else { deg = (PistonsControl.instance?.animatorSpeed ?? 0f) / 3f; axis = isXAxis ? Vector3.UnitX : Vector3.UnitZ; }
        // The step is multiplied on the left, so the wheel turns about its parent's axes; a speed
        // of 90 gives 30 degrees per physics step.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(axis, deg * Mathf.Deg2Rad) * Transform.LocalRotation;
    }
}
