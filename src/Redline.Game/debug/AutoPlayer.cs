using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// A bot that plays as a person would: taps at a human rate, buys and merges when it can afford to,
/// upgrades speed, income and the car, and continues on the win panel. Used by --autoplay and tests.
/// </summary>
public sealed partial class AutoPlayer : Behaviour
{
    /// <summary>Seconds between taps (a quick but human rhythm).</summary>
    public float tapInterval = 0.18f;
    /// <summary>Seconds between shopping decisions.</summary>
    public float thinkInterval = 0.6f;
    public int levelsWon;
    float tapTimer, thinkTimer, winTimer;
    bool pressed;
    UIManager? seenUi;

    /// <summary>Share of the offered videos it watches (see <see cref="BotProfile.AdAcceptance"/>).</summary>
    public float adAcceptance = 1f;
    public bool visitsWorkshop = true;
    public bool playsDuels = true;
    /// <summary>The profile whose values the bot took.</summary>
    public BotProfile profile = BotProfile.Active;
    // Its own draws for watch-or-not, so that a profile that watches everything leaves the game's random numbers as they were.
    #pragma warning disable RS0030 // the bot's own draws, apart from the game's random source on purpose
    System.Random choices = new(0x0AD5);
    #pragma warning restore RS0030

    /// <summary>Adds the bot to the current game, kept across scene loads.</summary>
    public static AutoPlayer Attach(Game game) => Attach(game, BotProfile.Active, 0);

    /// <summary>Adds the bot playing as <paramref name="profile"/>; <paramref name="seed"/> seeds its own choices.</summary>
    public static AutoPlayer Attach(Game game, BotProfile profile, int seed)
    {
        var existing = game.FindObjectOfType<AutoPlayer>(true);
        if (existing != null) return existing;
        var go = new GameObject(game, "AutoPlayer");
        game.DontDestroyOnLoad(go);
        var bot = go.AddComponent(new AutoPlayer());
        bot.Use(profile, seed);
        return bot;
    }

    /// <summary>Takes the profile's values.</summary>
    public void Use(BotProfile p, int seed)
    {
        profile = p;
        tapInterval = p.TapInterval;
        thinkInterval = p.ThinkInterval;
        adAcceptance = p.AdAcceptance;
        boosterInterval = p.BoosterInterval;
        visitsWorkshop = p.VisitsWorkshop;
        workshopInterval = p.WorkshopInterval;
        playsDuels = p.PlaysDuels;
        duelSkill = p.DuelSkill;
        #pragma warning disable RS0030 // the bot's own draws, apart from the game's random source on purpose
        choices = new System.Random(seed ^ 0x0AD5);
        #pragma warning restore RS0030
    }

    /// <summary>Whether it watches the video offered now: one draw per offer, none at all for "always" or "never".</summary>
    bool WatchesVideo() => adAcceptance >= 1f || (adAcceptance > 0f && choices.NextDouble() < adAcceptance);

    // The bot closes adverts, which pause the rest of the game.
    protected override bool RunsWhileSuspended => true;

    protected override void Update()
    {
        ForgetDestroyed();
        var gm = GameManager.Instance;
        var ui = UIManager.Instance;
        // Neither exists in the splash scene: the bot waits for the race.
        if (gm == null || ui == null) return;
        // A new scene: look at it a moment before shopping, as a person would.
        if (ui != seenUi) { seenUi = ui; thinkTimer = 0f; }

        // Release the finger one frame after each press.
        if (pressed) { Game.Input.SetPointer(TapPoint, false); pressed = false; }
        if (AdsStep() || Game.Suspended) return;
        if (ChallengesStep()) return;
        if (PopUpsStep(gm, ui)) return;

        if (gm.gameState == GameState.Win)
        {
            winTimer += Time.DeltaTime;
            if (winTimer > 2f)
            {
                winTimer = 0f;
                levelsWon++;
                thinkTimer = 0f; // a fresh level is looked at before anything is bought
                ui.RestartTheSceneForWin(false);
            }
            return;
        }
        if (gm.gameState == GameState.GameOver) { ui.RestartTheScene(); return; }
        if (SettingsStep(gm, ui)) return;
        if (GearTutorialStep()) return;
        if (GearExtrasStep()) return;
        if (BoardStep()) return;

        tapTimer += Time.DeltaTime;
        // A player who never revs still touches the road once to start the level.
        if (tapInterval > 0f ? tapTimer >= tapInterval : gm.gameState == GameState.NotStarted && tapTimer >= 1f)
        {
            tapTimer = 0f;
            Game.Input.SetPointer(TapPoint, true);
            pressed = true;
        }

        thinkTimer += Time.DeltaTime;
        if (thinkTimer < thinkInterval) return;
        thinkTimer = 0f;
        Shop(ui);
    }

    // The bot outlives every scene: what it remembers of an unloaded one (or of the panel a new scene fades out
    // over itself) would keep that whole scene in memory, since each destroyed object still reaches its parents,
    // children and the handlers on its buttons. A destroyed one can never be the panel it looks at again.
    void ForgetDestroyed()
    {
        if (seenPopUp?.cg is { Destroyed: true } && seenPopUp != PopUpManager.instance?.activePopUp) seenPopUp = null;
        if (gearPopUpSeen?.cg is { Destroyed: true } && gearPopUpSeen != GearPopUpManager.instance?.activePopUp) gearPopUpSeen = null;
        if (claimBarSeen is { Destroyed: true }) claimBarSeen = null;
        if (settingsSeenUi is { Destroyed: true }) settingsSeenUi = null;
        if (seenUi is { Destroyed: true }) seenUi = null;
        if (rateUs is { Destroyed: true }) rateUs = null;
        if (adCards is { Destroyed: true }) adCards = null;
        if (extrasBoard is { Destroyed: true })
        {
            extrasBoard = null;
            blockers.Clear();
            multipliers.Clear();
        }
    }

    Vector2 TapPoint => new(Game.Screen.Width * 0.5f, Game.Screen.Height * 0.45f);

    static void Shop(UIManager ui)
    {
        // The car first, then merges and adds, then the cheaper of speed and income.
        if (Press(ui.carUpgradeButton)) return;
        if (Press(ui.mergeButton)) return;
        if (Press(ui.addButton)) return;
        int speedPrice = PistonsControl.instance?.spedButtonPrice ?? int.MaxValue;
        int incomePrice = GameManager.Instance?.incomePrice ?? int.MaxValue;
        if (incomePrice <= speedPrice) { if (!Press(ui.incomeButton)) Press(ui.speedButton); }
        else if (!Press(ui.speedButton)) Press(ui.incomeButton);
    }

    static bool Press(IncButton? b)
    {
        if (b == null || b.state != IncButton.State.Opened || b.isOffer || b.button == null) return false;
        return b.button.Click();
    }
}
