using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// The zigzag duel: a convoy sits ahead. Each swipe moves the player's car between two lanes and pulls
/// the convoy 26 units back; after four swipes the player wins by having passed the convoy's last car.
/// Each challenge shows a fresh copy of this boss.
/// </summary>
public sealed class BossCar4 : BossCar
{
    public CarManager? carManager;
    public Vector3 firstPos;
    public int stepCounter;
    public Transform? lastCar;
    public GameObject? swipeLeft, swipeRight;
    public bool step1Working, step2Working;
    public Swipe? swipe;
    /// <summary>The camera target's place in the outer and the home lane; the scene fits them to its camera.</summary>
    public float outerCameraZ = 8f, homeCameraZ = 5f;
    /// <summary>The camera target's sideways place while the car is in the home and in the outer lane.</summary>
    public float homeCameraX, outerCameraX;

    public const float OuterLaneX = -6f, PullBack = 26f, Stand = 12f;
    // The convoy falls back slowly at first, so the car is out of a lane before the car ahead in it comes by.
    const Ease PullBackEase = Ease.InQuad;
    readonly List<GameObject> leftBehind = new();

    public override string GameName => "zigzag";
    public override bool DecidesOnItsOwn => true;

    protected override void Awake()
    {
        firstPos = Transform.LocalPosition;
        swipe ??= GetComponent<Swipe>();
    }

    protected override void OnEnable()
    {
        carManager = CarManager.instance;
        if (ChallengeManager.instance is { } cm) cm.currentBoss = Transform;
        stepCounter = 0;
        step1Working = step2Working = false;
        Transform.LocalPosition = firstPos;
        Transform.TweenLocalMoveZ(Stand, 3f).SetEase(Ease.OutQuad).OnComplete(EntryDone);
    }

    void EntryDone()
    {
        if (swipe != null) swipe.swipeActive = true;
        swipeRight?.SetActive(true);
    }

    Transform? Model => carManager?.ActiveCarObject?.Transform;
    Transform? CamFollower => ChallengeManager.instance?.camFollowerObject;
    bool Swiping => swipe is { swipeActive: true };

    /// <summary>From the home lane out to the other lane.</summary>
    public void Step1()
    {
        var model = Model;
        if (model == null || model.LocalPosition.X != 0f) return;
        // Logged once per step, not on the repeats of a held direction.
        Game.Log.Info("Step1");
        Haptics.Play(HapticTypes.MediumImpact);
        swipeRight?.SetActive(false);
        step1Working = true;
        if (CamFollower is { } cam)
        {
            cam.TweenLocalMoveZ(outerCameraZ, 0.5f).SetEase(Ease.OutQuad);
            cam.TweenLocalMoveX(outerCameraX, 0.4f).SetEase(Ease.OutQuad);
        }
        Engine?.ClickOpr();
        model.TweenLocalMoveX(OuterLaneX, 0.5f).SetEase(Ease.Linear);
        Turn(model, -20f);
        stepCounter++;
        Transform.TweenLocalMoveZ(Transform.LocalPosition.Z - PullBack, 1f).SetEase(PullBackEase).OnComplete(Step1Done);
    }

    void Step1Done()
    {
        if (stepCounter > 3) { ChallengeManager.instance?.WhoWon(); return; }
        step1Working = false;
        if (!step2Working && Swiping) swipeLeft?.SetActive(true);
    }

    /// <summary>From the other lane back home.</summary>
    public void Step2()
    {
        var model = Model;
        if (model == null || model.LocalPosition.X != OuterLaneX) return;
        Haptics.Play(HapticTypes.MediumImpact);
        swipeLeft?.SetActive(false);
        step2Working = true;
        if (CamFollower is { } cam)
        {
            cam.TweenLocalMoveZ(homeCameraZ, 0.5f).SetEase(Ease.OutQuad);
            cam.TweenLocalMoveX(homeCameraX, 0.4f).SetEase(Ease.OutQuad);
        }
        Engine?.ClickOpr();
        model.TweenLocalMoveX(0f, 0.5f).SetEase(Ease.Linear);
        Turn(model, 20f);
        Transform.TweenLocalMoveZ(Transform.LocalPosition.Z - PullBack, 1f).SetEase(PullBackEase).OnComplete(Step2Done);
    }

    void Step2Done()
    {
        stepCounter++;
        if (stepCounter > 3) { ChallengeManager.instance?.WhoWon(); return; }
        step2Working = false;
        if (!step1Working && Swiping) swipeRight?.SetActive(true);
    }

    static void Turn(Transform model, float yaw) =>
        model.TweenLocalRotate(new Vector3(0f, yaw, 0f), 0.2f).SetEase(Ease.OutQuad)
            .OnComplete(() => model.TweenLocalRotate(Vector3.Zero, 0.25f).SetEase(Ease.OutQuad));

    /// <summary>The outcome by this game's own rule: the player's car level with or past the convoy's last car.</summary>
    public override void Decide(bool playerAhead) => LocalWhoWon();

    public void LocalWhoWon()
    {
        var model = Model;
        bool passed = model != null && lastCar != null && model.Position.Z >= lastCar.Position.Z;
        if (passed) PlayerWin();
        else BossWin();
    }

    public override void PlayerWin()
    {
        ChallengeManager.instance?.ChallengeWinReward();
        StopSwiping();
        Game.Log.Info("Player won");
        Transform.KillTweens();
        Transform.TweenLocalMoveZ(-270f, 3f).SetEase(Ease.OutQuad).OnUpdate(TapEngine);
        Recentre();
    }

    public override void BossWin()
    {
        StopSwiping();
        Game.Log.Info("Boss won");
        var player = carManager ?? CarManager.instance;
        float playerZ = player?.Transform.Position.Z ?? float.MaxValue;
        int n = Transform.ChildCount;
        // Cars already passed stay where they are while the rest of the convoy pulls away.
        for (int i = 0; i < n && Transform.ChildCount > 0; i++)
        {
            var child = Transform.GetChild(0);
            if (child.Position.Z > playerZ) break;
            child.SetParent(null, true);
            leftBehind.Add(child.GameObject);
        }
        Recentre();
        Transform.KillTweens();
        Transform.TweenLocalMoveZ(50f, 2f).SetEase(Ease.OutQuad);
        Ombrel.Event("challenge_failed", LevelManager.LevelNumber, Params.New().Set("which_challenge", GameName));
        ChallengeManager.instance?.ShowLoseBanner();
    }

    void StopSwiping()
    {
        if (swipe != null) swipe.swipeActive = false;
        swipeLeft?.SetActive(false);
        swipeRight?.SetActive(false);
    }

    static void TapEngine() => PistonsControl.instance?.ClickOpr();

    void Recentre()
    {
        var model = Model;
        if (model == null || model.LocalPosition.X == 0f) return;
        CamFollower?.TweenLocalMoveX(homeCameraX, 0.5f).SetEase(Ease.InOutQuad);
        model.KillTweens();
        model.TweenLocalMoveX(0f, 0.5f).SetEase(Ease.OutQuad);
        model.TweenLocalRotate(new Vector3(0f, 20f, 0f), 0.25f).SetEase(Ease.OutQuad)
            .OnComplete(() => model.TweenLocalRotate(Vector3.Zero, 0.25f).SetEase(Ease.OutQuad));
    }

    protected override void OnDisable()
    {
        StopSwiping();
        // The player's car always comes home, whatever was running when the challenge ended.
        var model = Model;
        if (model != null && (model.LocalPosition.X != 0f || model.LocalEulerAngles != Vector3.Zero))
        {
            model.KillTweens();
            model.LocalPosition = model.LocalPosition with { X = 0f };
            model.LocalEulerAngles = Vector3.Zero;
        }
        foreach (var go in leftBehind) if (!go.Destroyed) Destroy(go);
        leftBehind.Clear();
    }
}
