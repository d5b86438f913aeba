using System.Collections;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>One opponent car: rank label, flag, wheels and its small engine.</summary>
public sealed class OpponentCar : Behaviour
{
    public Rigidbody rb = null!;
    public Text? txt;
    /// <summary>The floating rank label's look (its size and fading).</summary>
    public NearFade? rankLabel;
    /// <summary>
    /// Rank this car holds, set on spawn to one less than the player's: if the player is 8th it is
    /// 7, and LeftBehindTheCar then shows 8.
    /// </summary>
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
        // Null for the pool's cars, which wake before the car manager does.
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
        // The engine becomes a sibling of engineTransform, which only marks the place: its local
        // position, rotation and scale are copied over.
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
        pool.SetEngine(activeEngine);
        // Forgetting the engine makes a second call do nothing, so it cannot enter the pool twice.
        activeEngine = null;
    }
}
