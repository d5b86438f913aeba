using System.Collections;
using System.Globalization;
using Redline.Runtime;

namespace Redline;

/// <summary>A rank threshold still ahead in this scene.</summary>
public sealed class Periot
{
    public int index;
}

/// <summary>
/// Boss challenges: at rank thresholds the race stops for a short duel with the next game of the
/// rotation, under a time limit; a win pays diamonds. The games are data: the manager never names them.
/// </summary>
public sealed partial class ChallengeManager : Behaviour
{
    public static ChallengeManager? instance { get => Singleton<ChallengeManager>.Instance; private set => Singleton<ChallengeManager>.Instance = value; }

    public List<int> periotValue = new() { 900, 800, 700, 600, 500, 400, 300, 200, 100 };
    public List<Periot> periots = new();
    public bool challengeActive = RemoteKeys.ChallengeActive.Default;
    public bool challengeStarted;
    public bool challengeWaiting;
    /// <summary>For game k, its position in the rotation; a value of the game count or more leaves it out.</summary>
    public List<int> orderOfChallenge = new() { 0, 1, 2, 3 };
    public int bossCounter;
    public int totalBossMax;
    public float challengeTotalTime = 20f;
    public float counter;
    public float challengeRewardMultiplier = RemoteKeys.ChallengeRewardMultiplier.Default;
    public Transform? currentBoss;

    /// <summary>The games, in the order <see cref="orderOfChallenge"/> refers to them.</summary>
    public List<ChallengeGame> games = new();
    /// <summary>The copy shown for a game whose boss is a template.</summary>
    public GameObject? currentBossCopy;

    /// <summary>The HUD hidden during a challenge: offers, nitro and its skip, pit, upgrade buttons, next car, race slider, speedometer, balances, rank, the banners.</summary>
    public List<CanvasGroup> hudGroups = new();
    public CanvasGroup? gasPedal, bombAimBar;
    public Transform? camFollowerObject;
    /// <summary>How far ahead the camera's target moves for a duel; the scene fits it to its camera.</summary>
    public float duelCameraZ = 5f;
    /// <summary>Sideways move of the camera's target during a duel, toward the boss's lane (0 keeps the car's line).</summary>
    public float duelCameraX;
    /// <summary>Shown for a moment when the boss gets away; the race then goes on as after a win.</summary>
    public CanvasGroup? challengeLoseText;
    public Text? countdownText;
    /// <summary>The seconds the duel has left, on show from its start to its decision.</summary>
    public CanvasGroup? timeLimitGroup;
    public Text? timeLimitText;
    /// <summary>The time left turns red for this many last seconds.</summary>
    public const int TimeLimitWarning = 5;
    /// <summary>Seconds after a duel's start before its time limit shows (the HUD fades away over one second).</summary>
    public const float TimeLimitShowDelay = 0.9f;
    int shownSeconds = -1;
    public CanvasGroup? challengeWinText;
    public Text? challengeRewardAmountText;
    public RaceCounterDedector? raceCounterDedector;

    /// <summary>The game of the running challenge (index into <see cref="games"/>), −1 when none.</summary>
    public int currentGameIndex = -1;
    BossCar? runningBoss;
    GameObject? shownBossObject;
    float elapsedAtDecision;
    int challengeSerial;
    Coroutine? countdown, timeLimit;

    static readonly WaitForSeconds OneSecond = new(1f);

    protected override void Awake()
    {
        instance ??= this;
        bossCounter = SaveKeys.BossCounter.Get(Prefs);
        var rc = RemoteConfig.GetInstance();
        challengeActive = RemoteKeys.ChallengeActive.Get(rc);
        // A limit below zero would decide at once (the key's range gives the default), one past an hour never ends.
        challengeTotalTime = MathF.Min(RemoteKeys.ChallengeTotalTime.Get(rc), 3600f);
        challengeRewardMultiplier = RemoteKeys.ChallengeRewardMultiplier.Get(rc);
        string order = RemoteKeys.ChallengeOrderJson.Get(rc);
        if (order.Length > 0)
        {
            var list = JsonText.TryIntArray(order);
            if (list != null && IsRotation(list, GameCount)) orderOfChallenge = new List<int>(list);
            else Game.Log.Info("challengeOrderJson ignored: " + order);
        }
        totalBossMax = Math.Max(CountInRotation(orderOfChallenge, GameCount) - 1, 0);
        if (bossCounter > totalBossMax || bossCounter < 0) bossCounter = bossCounter < 0 ? 0 : totalBossMax;
    }

    protected override void Start()
    {
        string thresholds = RemoteKeys.ChallengePeriotValues.Get();
        if (thresholds.Length > 0 && JsonText.TryIntArray(thresholds) is { } values) periotValue = new List<int>(values);
        int rank = CarManager.instance?.raceCount ?? SaveKeys.RaceCount.Get(Prefs);
        periots.Clear();
        foreach (int v in periotValue)
            if (v < rank) periots.Add(new Periot { index = v });
    }

    /// <summary>A duel is on screen: from its start until its boss has gone, the result banners included.</summary>
    public static bool DuelOnScreen => instance is { } cm && (cm.challengeStarted || cm.currentGameIndex >= 0);

    int GameCount => games.Count > 0 ? games.Count : 4;

    static int CountInRotation(IReadOnlyList<int> order, int gameCount)
    {
        int c = 0;
        for (int i = 0; i < order.Count; i++) if (order[i] < gameCount) c++;
        return c;
    }

    /// <summary>One entry per game, and the entries in play are the positions 0..c−1, each once, c ≥ 1.</summary>
    public static bool IsRotation(IReadOnlyList<int> order, int gameCount)
    {
        if (order.Count != gameCount) return false;
        int c = CountInRotation(order, gameCount);
        if (c == 0) return false;
        var seen = new bool[c];
        for (int i = 0; i < order.Count; i++)
        {
            int p = order[i];
            if (p >= gameCount) continue;
            if (p < 0 || p >= c || seen[p]) return false;
            seen[p] = true;
        }
        return true;
    }

    /// <summary>The game at a rotation position: the first k whose entry holds it, −1 when none does.</summary>
    public static int GameAt(IReadOnlyList<int> order, int position)
    {
        for (int k = 0; k < order.Count; k++) if (order[k] == position) return k;
        return -1;
    }

    public string GetChallengeGameName()
    {
        int k = GameAt(orderOfChallenge, bossCounter);
        return k >= 0 && k < games.Count ? games[k].name : "";
    }

    static bool BoostersRun =>
        CarManager.instance is { nitroActive: true }
        || RewardManager.instance is { autoClickerActive: true } or { speed2xActive: true }
        || GearTutorialControl.instance is { gearTutorialStarted: true };

    /// <summary>After every overtake: starts the next challenge once its threshold is reached and no booster runs.</summary>
    public void ChallengeCheck()
    {
        if (!challengeActive) { Game.Log.Info("Challenge sistemi kapali."); return; }
        if (challengeStarted) { Game.Log.Info("Challenge zaten baslamis durumda."); return; }
        if (!GameChangeController.IsRaceShown) return;
        if (periots.Count == 0) { Game.Log.Info("Tum periotlar icin challenge tamamlandi. Baska periot kalmadi."); return; }
        int rank = CarManager.instance?.raceCount ?? int.MaxValue;
        if (rank > periots[0].index && !challengeWaiting) return;
        if (!BoostersRun)
        {
            challengeWaiting = false;
            challengeStarted = true;
            if (OpponentCarsMove.instance is { } move) move.moveActive = false;
            periots.RemoveAt(0);
            ChallengeStart();
            PopUpManager.instance?.PopUpClose(false);
            Game.Log.Info("Challenge basladi.");
        }
        else
        {
            challengeWaiting = true;
            Game.Log.Info("Challenge ozelliklerin kapanmasini bekliyor.");
        }
    }

    void ChallengeStart()
    {
        challengeSerial++;
        currentGameIndex = GameAt(orderOfChallenge, bossCounter);
        int rank = CarManager.instance?.raceCount ?? 0;
        Ombrel.Event("challenge_started", LevelManager.LevelNumber, Params.New()
            .Set("which_challenge", GetChallengeGameName()).Set("rank", rank.ToString(CultureInfo.InvariantCulture)));
        if (camFollowerObject != null)
        {
            camFollowerObject.TweenLocalMoveZ(duelCameraZ, 3f).SetEase(Ease.OutQuad);
            if (duelCameraX != 0f) camFollowerObject.TweenLocalMoveX(duelCameraX, 3f).SetEase(Ease.OutQuad);
        }
        countdown = StartCoroutine(Countdown());
        for (int i = 0; i < hudGroups.Count; i++) CanvasGroupOpr(hudGroups[i], false);
        timeLimit = StartCoroutine(TimeLimit());
        Invoke(MoveTrafficAside, 0.6f);
        // The road ahead belongs to the boss: boards the last overtakes put up would sweep over the duel.
        SignboardPool.instance?.PutAwayStanding();
        UIManager.Instance?.PutAwayPayoffs();
        ShowBoss();
    }

    void MoveTrafficAside()
    {
        var spawned = OpponentCars.instance?.spawned;
        if (spawned == null) return;
        for (int i = 0; i < spawned.Count; i++) spawned[i].GetComponent<OpponentCar>()?.SwitchLeft();
    }

    void ShowBoss()
    {
        runningBoss = null;
        shownBossObject = null;
        if (currentGameIndex < 0 || currentGameIndex >= games.Count) return;
        var game = games[currentGameIndex];
        if (game.template != null)
        {
            var spot = game.spot;
            currentBossCopy = spot != null
                ? game.template.Instantiate(Game, spot.Position, spot.Rotation, spot.Parent)
                : game.template.Instantiate(Game);
            shownBossObject = currentBossCopy;
        }
        else if (game.boss != null)
        {
            game.boss.SetActive(true);
            shownBossObject = game.boss;
        }
        runningBoss = shownBossObject?.GetComponent<BossCar>();
    }

    /// <summary>Hides a canvas group at once for pointers and fades it out, or fades it in and only then takes pointers.</summary>
    public void CanvasGroupOpr(CanvasGroup? group, bool show)
    {
        if (group == null) return;
        if (!show)
        {
            group.Interactable = false;
            group.BlocksRaycasts = false;
            group.TweenFade(0f, 1f);
        }
        else
        {
            group.TweenFade(1f, 1f).OnComplete(() =>
            {
                group.Interactable = true;
                group.BlocksRaycasts = true;
            });
        }
    }

    IEnumerator Countdown()
    {
        if (countdownText == null) yield break;
        countdownText.GameObject.SetActive(true);
        countdownText.Value = "3";
        yield return OneSecond;
        countdownText.Value = "2";
        yield return OneSecond;
        countdownText.Value = "1";
        yield return OneSecond;
        countdownText.GameObject.SetActive(false);
        countdownText.Value = "3";
    }

    IEnumerator TimeLimit()
    {
        counter = challengeTotalTime;
        Game.Log.Info("Timer" + counter.ToString(CultureInfo.InvariantCulture));
        ShowTimeLeft(true);
        while (counter > 0f)
        {
            // The seconds on show are those still ahead of this wait: the limit as it stands, then one less each second.
            ShowTimeLeft(true);
            counter -= 1f;
            Game.Log.Info("Timer" + counter.ToString(CultureInfo.InvariantCulture));
            yield return OneSecond;
        }
        if (challengeStarted) WhoWon();
    }

    /// <summary>Whole seconds left until the time limit decides (the limit counts in whole seconds from its start).</summary>
    public static int SecondsLeft(float counter) => counter > 0f && float.IsFinite(counter) ? (int)MathF.Ceiling(counter) : 0;

    void ShowTimeLeft(bool shown)
    {
        var group = timeLimitGroup;
        if (group == null) return;
        if (!shown)
        {
            shownSeconds = -1;
            if (group.GameObject.ActiveSelf) group.TweenFade(0f, 0.3f).OnComplete(() => group.GameObject.SetActive(false));
            return;
        }
        if (!group.GameObject.ActiveSelf)
        {
            // It takes the top once the balances there have faded for the duel.
            group.KillTweens();
            group.Alpha = 0f;
            group.GameObject.SetActive(true);
            group.TweenFade(1f, 0.3f).SetDelay(TimeLimitShowDelay);
        }
        int left = SecondsLeft(counter);
        if (left == shownSeconds || timeLimitText == null) return;
        shownSeconds = left;
        timeLimitText.Value = Labels.Int(left);
        timeLimitText.Color = left <= TimeLimitWarning ? Palette.ButtonRed : Color.White;
    }

    /// <summary>Decides the running challenge, once: the time limit and the bosses may both ask.</summary>
    public void WhoWon()
    {
        if (!challengeStarted) return;
        elapsedAtDecision = challengeTotalTime - counter;
        challengeStarted = false;
        counter = -1f;
        ShowTimeLeft(false);
        var boss = runningBoss;
        var player = CarManager.instance;
        bool playerAhead = player != null && currentBoss != null && player.Transform.Position.Z >= currentBoss.Position.Z;
        bool selfJudged = boss is { DecidesOnItsOwn: true };
        if (playerAhead)
        {
            if (!selfJudged) ChallengeWinReward();
            Game.Log.Info("Player yendi");
        }
        else Game.Log.Info("Boss yendi");
        boss?.Decide(playerAhead);
        if (!playerAhead && !selfJudged)
        {
            Ombrel.Event("challenge_failed", LevelManager.LevelNumber, Params.New().Set("which_challenge", GetChallengeGameName()));
            ShowLoseBanner();
        }
        int serial = challengeSerial;
        Invoke(() => { if (serial == challengeSerial) ChallengeEnd(); }, 0.5f);
        var shown = shownBossObject;
        Invoke(() => HideBoss(shown), 2f);
    }

    /// <summary>The loss banner fades in, stays a moment and fades out; it pays and changes nothing.</summary>
    public void ShowLoseBanner()
    {
        var banner = challengeLoseText;
        if (banner == null) return;
        banner.KillTweens();
        banner.TweenFade(1f, 0.4f).OnComplete(() => banner.TweenFade(0f, 0.5f).SetDelay(1.6f));
    }

    /// <summary>Whole seconds from the start of the limit to the decision.</summary>
    public static long ElapsedSeconds(float elapsed) => float.IsFinite(elapsed) ? (long)MathF.Round(elapsed) : 0;

    /// <summary>Pays ten overtakes' worth (by default) and shows the win banner.</summary>
    public void ChallengeWinReward()
    {
        bool g = GameChangeController.IsGearGameActive;
        float perOvertake = raceCounterDedector?.GetMoneyOrDiamondAmount(g) ?? FallbackAmount(g);
        float amount = RewardAmount(perOvertake, challengeRewardMultiplier);
        if (challengeRewardAmountText != null)
            challengeRewardAmountText.Value = amount.ToString("0.00", CultureInfo.InvariantCulture);
        if (challengeWinText != null)
        {
            var banner = challengeWinText;
            banner.TweenFade(1f, 0.5f).OnComplete(() =>
            {
                Pay(amount, g);
                banner.TweenFade(0f, 0.5f).SetDelay(2f);
            });
        }
        else Pay(amount, g);
        Ombrel.Event("challenge_succeed", LevelManager.LevelNumber, Params.New()
            .Set("which_challenge", GetChallengeGameName())
            .Set("reward", amount.ToString(CultureInfo.InvariantCulture))
            .Set("elapsed_time", ElapsedSeconds(elapsedAtDecision).ToString(CultureInfo.InvariantCulture)));
    }

    // Without a wired overtake detector the amount follows the same rules.
    float FallbackAmount(bool g)
    {
        var gm = GameManager.Instance;
        float incomeMul = CarManager.instance?.rewardIncomeMultiplier ?? 1f;
        return g
            ? RaceCounterDedector.DiamondAmount(gm?.diamondMultiplierByIncomeLevel ?? 1.1f, gm?.incomeLevel ?? 0, LevelManager.LevelNumber, incomeMul)
            : RaceCounterDedector.MoneyAmount(SaveKeys.CurrentLevelText.Get(Prefs) + 1, gm?.incomeLevel ?? 0, incomeMul);
    }

    /// <summary>The reward over one overtake's amount; never negative, never beyond what a balance can hold.</summary>
    public static float RewardAmount(float perOvertake, float multiplier)
    {
        float a = perOvertake * multiplier;
        if (!float.IsFinite(a) || a < 0f) return 0f;
        return MathF.Min(a, int.MaxValue);
    }

    static void Pay(float amount, bool gearGameOn)
    {
        var ui = UIManager.Instance;
        ui?.SpawnInfoMoneyParent(amount, gearGameOn);
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (gearGameOn)
        {
            gm.GemTransaction(amount, "challenge_reward");
            ui?.WriteTotalGemText();
            gm.gearUIManager?.checkButtonsActive();
        }
        else gm.MoneyTransaction((long)amount); // without the workshop diamonds are not on show: the reward is money
    }

    void ChallengeEnd()
    {
        for (int i = 0; i < hudGroups.Count; i++) CanvasGroupOpr(hudGroups[i], true);
        if (camFollowerObject != null)
        {
            camFollowerObject.TweenLocalMoveZ(0f, 1.5f).SetEase(Ease.OutQuad);
            // Back on the car's line, whichever lane a duel last leaned the camera to.
            if (camFollowerObject.LocalPosition.X != 0f || duelCameraX != 0f) camFollowerObject.TweenLocalMoveX(0f, 1.5f).SetEase(Ease.OutQuad);
        }
        if (OpponentCarsMove.instance is { } move) move.moveActive = true;
        HideControl(gasPedal);
        HideControl(bombAimBar);
        bossCounter = bossCounter < totalBossMax ? bossCounter + 1 : 0;
        SaveKeys.BossCounter.Set(Prefs, bossCounter);
        runningBoss?.ChallengeEnded();
        int serial = challengeSerial;
        Invoke(() => { if (serial == challengeSerial) { currentBoss = null; currentGameIndex = -1; } }, 2f);
    }

    void HideControl(CanvasGroup? g)
    {
        if (g == null || (g.Alpha <= 0f && !g.Interactable)) return;
        CanvasGroupOpr(g, false);
    }

    void HideBoss(GameObject? shown)
    {
        if (shown == null || shown.Destroyed) return;
        shown.SetActive(false);
        if (shown == currentBossCopy)
        {
            // A copy serves one challenge only.
            shown.KillTweens();
            Destroy(shown);
            currentBossCopy = null;
        }
    }
}
