using Redline.Runtime;

namespace Redline;

/// <summary>
/// Keyboard play, as a desktop player expects it: A add, M merge, S speed, I income, C car upgrade, N nitro,
/// W the workshop and back, Esc closes the top panel (or opens the settings when none is open), Enter takes
/// the top panel's main choice. Every key presses the button a finger would, so a closed or hidden button
/// stays unpressed. Once a key is used the buttons show their keys, until the pointer is used again.
/// Space is the tap key (<see cref="KeyboardTap"/>).
/// </summary>
public sealed class KeyboardPlay : Behaviour
{
    public UIManager? ui;
    /// <summary>The key labels on the buttons, shown while the keyboard is in use.</summary>
    public List<GameObject> hints = new();
    readonly List<KeyPanel> panels = new();
    bool hintsShown;

    /// <summary>Whether the key hints are showing.</summary>
    public bool HintsShown => hintsShown;

    protected override void Start()
    {
        // Panels are scene content made before the first frame; the scene's order is their drawing order.
        panels.Clear();
        panels.AddRange(Game.FindObjectsOfType<KeyPanel>(includeInactive: true));
        SetHints(false);
    }

    protected override void Update()
    {
        var input = Game.Input;
        if (input.PointerDown && hintsShown) SetHints(false);
        bool used = input.GetKeyDown(Key.Space);
        var top = TopPanel();
        if (input.GetKeyDown(Key.Escape))
        {
            used = true;
            if (top != null) Press(top.close);
            else if (ui != null && GameManager.Instance is { } gm && gm.gameState is GameState.NotStarted or GameState.Started) ui.SettingsButton();
        }
        else if (input.GetKeyDown(Key.Enter))
        {
            used = true;
            if (top != null) Press(top.main);
        }
        else if (top == null && ui != null)
        {
            // Panels take a finger's press over the race screen, and so take these keys too.
            if (input.GetKeyDown(Key.A)) { used = true; Press(ui.addButton); }
            if (input.GetKeyDown(Key.M)) { used = true; Press(ui.mergeButton); }
            if (input.GetKeyDown(Key.S)) { used = true; Press(ui.speedButton); }
            if (input.GetKeyDown(Key.I)) { used = true; Press(ui.incomeButton); }
            if (input.GetKeyDown(Key.C)) { used = true; Press(ui.carUpgradeButton); }
            if (input.GetKeyDown(Key.N)) { used = true; Press(ui.NitroButton); }
            if (input.GetKeyDown(Key.W)) { used = true; Workshop(); }
        }
        if (used && !hintsShown) SetHints(true);
    }

    void Workshop()
    {
        var gc = GameChangeController.instance;
        if (gc == null) return;
        if (gc.currentGame == 1) gc.OpenTheRaceGame();
        else Press(ui?.pitButton);
    }

    /// <summary>The open panel drawn over all others, or null.</summary>
    public KeyPanel? TopPanel()
    {
        for (int i = panels.Count - 1; i >= 0; i--)
        {
            var p = panels[i];
            if (p != null && !p.GameObject.Destroyed && p.GameObject.ActiveInHierarchy) return p;
        }
        return null;
    }

    static void Press(IncButton? b) => b?.button?.Click();

    static void Press(Button? b) => b?.Click();

    static void Press(GameObject? go)
    {
        if (go != null && go.ActiveInHierarchy) go.GetComponent<Button>()?.Click();
    }

    void SetHints(bool shown)
    {
        hintsShown = shown;
        for (int i = 0; i < hints.Count; i++) hints[i]?.SetActive(shown);
    }
}
