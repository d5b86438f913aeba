using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>A piston of the pit scene's display engine: it copies a race piston's level.</summary>
public sealed class ClonePiston : Behaviour
{
    public ParticleSystem[] explosionParticle = Array.Empty<ParticleSystem>();
    public Animator? animator;
    public MeshRenderer[] pieces = Array.Empty<MeshRenderer>();
    public Material[] bronzeMaterials = Array.Empty<Material>(), silverMaterials = Array.Empty<Material>(),
        goldMaterials = Array.Empty<Material>(), diamondMaterials = Array.Empty<Material>();
    public int pistonLevel;
    public float speed;

    protected override void OnEnable()
    {
        speed = (CarManager.instance?.minSpeed ?? 10f) * 0.2f;
        if (animator != null) animator.Speed = speed;
        LevelUp();
    }

    /// <summary>Applies the materials of <see cref="pistonLevel"/>.</summary>
    public void LevelUp()
    {
        PistonLook.Apply(pieces, pistonLevel, bronzeMaterials, silverMaterials, goldMaterials, diamondMaterials);
    }

    public void ExpOpr() => PistonLook.Burst(explosionParticle, speed);
}

/// <summary>The pit scene's copy of the race engine: one slot shown per race piston.</summary>
public sealed class ClonePistonController : Behaviour
{
    public List<ClonePiston> pistons = new();

    protected override void OnEnable()
    {
        var race = PistonsControl.instance;
        int n = race?.activePistons.Count ?? 0;
        for (int i = 0; i < Transform.ChildCount && i < 5; i++)
        {
            var slot = Transform.GetChild(i).GameObject;
            if (i < n && i < pistons.Count)
            {
                // The level is copied before the slot wakes, so the clone reads it when it is enabled.
                pistons[i].pistonLevel = race!.activePistons[i].pistonLevel;
                slot.SetActive(true);
            }
            else slot.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < Transform.ChildCount && i < 5; i++) Transform.GetChild(i).GameObject.SetActive(false);
    }
}

/// <summary>One car model in the pit scene, with a mount for the display engine.</summary>
public sealed class PitCar : Behaviour
{
    public Transform cloneEnginePos = null!;
    public Transform cloneEngine = null!;

    public void SetCloneEngine()
    {
        cloneEngine.SetParent(cloneEnginePos, false);
        cloneEngine.LocalPosition = Vector3.Zero;
    }
}

/// <summary>The pit scene: the car rolls along a path into the garage while the camera drops in.</summary>
public sealed class PitSceneActions : Behaviour
{
    public Transform pitCamera = null!;
    public List<GameObject> level1cars = new();
    public List<Transform> pathPoints = new();
    public List<Vector3> paths = new();
    public Tween? myTween;
    public GameObject? loadingBar;
    public GameObject[] environments = Array.Empty<GameObject>();
    public Vector3 firstCamPose;
    public Transform carsParent = null!;

    protected override void Awake() => firstCamPose = pitCamera.LocalPosition;

    protected override void OnEnable()
    {
        paths.Clear();
        foreach (var p in pathPoints) paths.Add(p.Position);
        loadingBar?.SetActive(true);
        int level = LevelManager.Instance?.currentLevel ?? 0;
        if (environments.Length > 1)
        {
            environments[0].SetActive(level % 2 == 1);
            environments[1].SetActive(level % 2 == 0);
        }

        string carName = CarManager.instance?.ActiveCarObject?.Name ?? "";
        Game.Log.Info("--------------------" + carName);
        foreach (var car in level1cars)
        {
            if (car.Name != carName) continue;
            car.SetActive(true);
            car.GetComponent<PitCar>()?.SetCloneEngine();
            break;
        }

        pitCamera.LookAt(carsParent);
        float duration = GameChangeController.instance?.carPitSpeed ?? 1.3f;
        pitCamera.TweenLocalMove(pitCamera.LocalPosition - new Vector3(0f, 5f, 0f), duration).SetEase(Ease.OutQuad);
        var tween = carsParent.TweenPath(paths, duration, 15, 0.01f).SetEase(Ease.OutQuad);
        // The car halts before the last tenth of the path.
        tween.OnUpdate(() => { if (tween.Elapsed > duration * 0.9f) tween.Kill(); });
        myTween = tween;
    }

    protected override void OnDisable()
    {
        myTween?.Kill();
        myTween = null;
        foreach (var e in environments) e.SetActive(false);
        pitCamera.LocalPosition = firstCamPose;
        foreach (var car in level1cars) car.SetActive(false);
        carsParent.LocalPosition = Vector3.Zero;
        loadingBar?.SetActive(false);
    }
}
