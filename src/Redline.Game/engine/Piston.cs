using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>A race piston (and, on the engine's slots, the slot marker whose <see cref="isFull"/> says it is taken).</summary>
public sealed class Piston : Behaviour
{
    public const string AnimState = "Anim";

    public bool isFull;
    public int posIndex;
    public bool active;
    public Animator? animator;
    public PistonsControl? pistonsControl;
    public ParticleSystem[] explosionParticle = Array.Empty<ParticleSystem>();
    public bool pistonOpened;
    public int pistonLevel;
    public MeshRenderer[] pieces = Array.Empty<MeshRenderer>();
    public Material[] silverMaterials = Array.Empty<Material>();
    public Material[] goldMaterials = Array.Empty<Material>();
    public Material[] diamondMaterials = Array.Empty<Material>();
    public Vector3 firstPos;
    public ParticleSystem? levelUpUpgrade;
    public float pistonAnimationDecelerationMultiplier = 0.2f;
    public float pistonAnimationMaxSpeed = 60f;
    /// <summary>Strokes since the last payout (only the piston in slot 0 counts).</summary>
    public int moneyCounter;

    protected override void Start()
    {
        firstPos = Transform.Position;
        var engine = pistonsControl ?? PistonsControl.instance;
        if (engine != null)
        {
            pistonAnimationDecelerationMultiplier = engine.pistonAnimationDecelerationMultiplier;
            pistonAnimationMaxSpeed = engine.pistonAnimationMaxSpeed;
        }
    }

    protected override void Update()
    {
        if (animator == null) return;
        var engine = pistonsControl ?? PistonsControl.instance;
        animator.Speed = active && engine != null
            ? MathF.Min(pistonAnimationMaxSpeed, engine.animatorSpeed * pistonAnimationDecelerationMultiplier)
            : 0f;
    }

    /// <summary>Level + 1 and the level's look; past diamond the diamond look stays.</summary>
    public void LevelUp()
    {
        pistonLevel++;
        if (pistonLevel is >= 1 and <= 3) PistonLook.Apply(pieces, pistonLevel, [], silverMaterials, goldMaterials, diamondMaterials);
    }

    /// <summary>Seats itself in the engine's first free slot and glides there.</summary>
    public void SelfAdd()
    {
        var engine = pistonsControl ?? PistonsControl.instance;
        if (engine == null) return;
        for (int i = 0; i < engine.allPistons.Count; i++)
        {
            if (engine.allPistons[i].isFull) continue;
            posIndex = i;
            engine.allPistons[i].isFull = true;
            pistonOpened = true;
            Transform.TweenLocalMove(engine.allPistons[i].Transform.LocalPosition, 0.5f).SetEase(Ease.Linear);
            return;
        }
    }

    /// <summary>The stroke: the lead piston's payout logic first, then the combustion effect.</summary>
    public void ExpOpr()
    {
        var engine = pistonsControl ?? PistonsControl.instance;
        if (engine != null && pistonOpened && posIndex == 0 && engine.activePistons.Count > 0 && engine.activePistons[0] == this)
            engine.OnLeadStroke(this);
        PistonLook.Burst(explosionParticle, (animator?.Speed ?? 1f) * 0.5f);
    }

    /// <summary>This piston's share of a payout: 3^level × (income level + 1).</summary>
    public int GetMoney(int incomeLevel)
    {
        long v = incomeLevel + 1L;
        for (int i = 0; i < pistonLevel && v < int.MaxValue; i++) v *= 3;
        return (int)Math.Min(v, int.MaxValue);
    }

    public int GetMoney() => GetMoney(GameManager.Instance?.incomeLevel ?? 0);

    /// <summary>Pays one payout of the engine's current earning.</summary>
    public void SpawnMoneyInfo()
    {
        var gm = GameManager.Instance;
        var engine = pistonsControl ?? PistonsControl.instance;
        if (gm == null || engine == null) return;
        UIManager.Instance?.PlayMoneyCounterPulse();
        gm.MoneyTransaction((long)engine.earningMoney, MoneySource.Engine);
    }

    /// <summary>The merge's payoff: sparks, and the new piston swells for a moment so the eye finds it.</summary>
    public void PlayLevelUpEffect()
    {
        levelUpUpgrade?.Play();
        Transform.TweenPunchScale(new Vector3(0.45f), 0.5f, 5, 0.5f);
    }

    /// <summary>Fractional position in the stroke cycle.</summary>
    public float AnimPhase
    {
        get
        {
            if (animator == null) return 0f;
            float t = animator.GetCurrentStateNormalizedTime();
            return t - MathF.Floor(t);
        }
    }

    public void PlayAnimAtPhase(float phase) => animator?.Play(AnimState, 0, phase);
}
