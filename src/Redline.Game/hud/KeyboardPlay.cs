using Redline.Runtime;

namespace Redline;

/// <summary>
/// Keyboard play, as a desktop player expects it: A add, M merge, S speed, I income, C car upgrade, N nitro,
/// W the workshop and back, Esc closes the top panel (or opens the settings when none is open), Enter takes
/// the top panel's main choice. Every key presses the button a finger would, so a closed or hidden button
/// stays unpressed. Once a key is used the buttons show their keys, until the pointer is used again.
/// Space is the tap key (<see cref="KeyboardTap"/>).
/// A gamepad plays the same way: A taps the road (or takes the top panel's main choice), B closes the top panel,
/// X add, Y merge, the left shoulder speed, the right one income, Start the settings, Back the workshop and back;
/// once the pad is used the hints name its buttons.
/// </summary>
public sealed class KeyboardPlay : Behaviour
{
    public UIManager? ui;
    /// <summary>The key labels on the buttons, shown while the keyboard is in use.</summary>
    public List<GameObject> hints = new();
    /// <summary>Per hint: its label, the key it names and the pad button it names once the pad is used (null: the pad has none).</summary>
    public List<(Text? Label, string Key, string? Pad)> hintNames = new();
    /// <summary>The tap on the race screen, which the pad's A takes when no panel is open.</summary>
    public KeyboardTap? tap;
    readonly List<KeyPanel> panels = new();
    bool hintsShown, padHints;

    /// <summary>Whether the key hints are showing.</summary>
    public bool HintsShown => hintsShown;

    /// <summary>Whether the hints name the pad's buttons (the pad was used last) rather than keys.</summary>
    public bool PadHintsShown => hintsShown && padHints;

    protected override void Start()
    {
        // Panels are scene content made before the first frame; the scene's order is their drawing order.
        panels.Clear();
        panels.AddRange(Game.FindObjectsOfType<KeyPanel>(includeInactive: true));
        tap ??= Game.FindObjectOfType<KeyboardTap>(includeInactive: true);
        SetHints(false, pad: false);
    }

    protected override void Update()
    {
        var input = Game.Input;
        if (input.PointerDown && hintsShown) SetHints(false, padHints);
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
        bool padUsed = Pad(input, top);
        if (padUsed) { if (!hintsShown || !padHints) SetHints(true, pad: true); }
        else if (used && (!hintsShown || padHints)) SetHints(true, pad: false);
    }

    /// <summary>The pad's buttons pressed this frame, each on the control its key presses; true when one was used.</summary>
    bool Pad(InputState input, KeyPanel? top)
    {
        bool used = false;
        for (int b = 1; b < InputState.PadButtonCount; b++)
        {
            if (!input.GetPadButtonDown((PadButton)b)) continue;
            used = true;
            PressPad((PadButton)b, top);
        }
        return used;
    }

    /// <summary>What a press of the pad's <paramref name="button"/> does now (the bot presses the pad this way too).</summary>
    public void PressPad(PadButton button) => PressPad(button, TopPanel());

    void PressPad(PadButton button, KeyPanel? top)
    {
        switch (button)
        {
            case PadButton.A:
                if (top != null) Press(top.main);
                else tap?.Tap();
                break;
            case PadButton.B:
                if (top != null) Press(top.close);
                break;
            case PadButton.Start:
                // Start opens the settings and closes them again; it leaves any other panel to its own buttons.
                if (top != null && ui != null && top.GameObject == ui.settingsArea) Press(top.close);
                else if (top == null && ui != null && GameManager.Instance is { } gm && gm.gameState is GameState.NotStarted or GameState.Started) ui.SettingsButton();
                break;
        }
        // An open panel takes the race's buttons as it takes a finger.
        if (top != null || ui == null) return;
        switch (button)
        {
            case PadButton.X: Press(ui.addButton); break;
            case PadButton.Y: Press(ui.mergeButton); break;
            case PadButton.LeftShoulder: Press(ui.speedButton); break;
            case PadButton.RightShoulder: Press(ui.incomeButton); break;
            case PadButton.Back: Workshop(); break;
        }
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

    void SetHints(bool shown, bool pad)
    {
        hintsShown = shown;
        padHints = pad;
        for (int i = 0; i < hints.Count; i++)
        {
            var (label, key, padName) = i < hintNames.Count ? hintNames[i] : (null, "", null);
            // A control the pad has no button for shows no hint while the pad is in use.
            hints[i]?.SetActive(shown && (!pad || padName != null || i >= hintNames.Count));
            if (label != null) label.Value = pad && padName != null ? padName : key;
        }
    }
}
