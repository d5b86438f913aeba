/*
 * Plays the car's arrival each time the object is enabled and rewinds it when it is disabled.
 * OnEnable picks the surroundings by level, shows the car whose name matches the active one, then
 * starts a camera drop and a path tween of equal duration. OnDisable kills the path tween, hides
 * what was shown and puts the camera back at the position Awake recorded.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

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
        // The list outlives a disable, so without clearing it the old route would stay ahead of
        // the new one.
        paths.Clear();
        foreach (var p in pathPoints) paths.Add(p.Position);
        loadingBar?.SetActive(true);
        int level = LevelManager.Instance?.currentLevel ?? 0;
        if (environments.Length > 1)
        {
            // Level 3 shows the first environment and level 4 the second; with no LevelManager the
            // level counts as 0, which is even.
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
        // The drop in OnEnable is relative to the current position, so without this reset the next
        // visit would start lower.
        pitCamera.LocalPosition = firstCamPose;
        foreach (var car in level1cars) car.SetActive(false);
        carsParent.LocalPosition = Vector3.Zero;
        loadingBar?.SetActive(false);
    }
}
