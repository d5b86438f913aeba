using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// Keyboard play, as a desktop player expects it. In the race: A add, M merge, S speed, I income, C car upgrade,
/// N nitro, W the workshop. In the workshop: B buy a gear, F the free gear, U the upgrades (there I income,
/// S speed, O offline income), W back to the race. Esc closes the top panel of the view on screen (or opens the
/// settings when none is open), Enter takes the top panel's main choice.
/// A gamepad plays the same way: A taps the road (or takes the top panel's main choice), B closes the top panel,
/// X add or buy, Y merge or the upgrades, the left shoulder speed, the right one income, Start the settings, Back
/// the workshop and back.
/// Every key and pad button presses its button the way a finger would: only when the button is on screen, lets a
/// press through and nothing covers it where the finger would land; so a key never does what its button could not
/// do at that moment, and it does exactly what the button does. Nothing is pressed while a gear is carried.
/// Once a key is used the buttons show their keys (the pad's names once the pad is used), until the pointer is used.
/// Space is the tap key (<see cref="KeyboardTap"/>).
/// </summary>
public sealed class KeyboardPlay : Behaviour
{
    /// <summary>A key and a pad button that press a button; a key may press one of several, the first a finger could reach.</summary>
    public readonly record struct Binding(Key Key, PadButton Pad, Button Button);

    public UIManager? ui;
    public readonly List<Binding> bindings = new();
    /// <summary>The settings cog of each view, in the order they are tried: Esc opens the one on screen.</summary>
    public readonly List<Button> settingsButtons = new();
    /// <summary>The key labels on the buttons, shown while the keyboard is in use.</summary>
    public List<GameObject> hints = new();
    /// <summary>Per hint: its label, the key it names and the pad button it names once the pad is used (null: the pad has none).</summary>
    public List<(Text? Label, string Key, string? Pad)> hintNames = new();
    /// <summary>The tap on the race screen, which the pad's A takes when no panel is open.</summary>
    public KeyboardTap? tap;
    bool hintsShown, padHints;
    readonly List<GameObject> hits = new();

    /// <summary>Whether the key hints are showing.</summary>
    public bool HintsShown => hintsShown;

    /// <summary>Whether the hints name the pad's buttons (the pad was used last) rather than keys.</summary>
    public bool PadHintsShown => hintsShown && padHints;

    protected override void Start()
    {
        tap ??= Game.FindObjectOfType<KeyboardTap>(includeInactive: true);
        SetHints(false, pad: false);
    }

    protected override void Update()
    {
        var input = Game.Input;
        if (input.PointerDown && hintsShown) SetHints(false, padHints);
        bool used = input.GetKeyDown(Key.Space);
        // A gear under the finger is on its way somewhere: no key may change the view or the board under it.
        // (Looked up only when a key or pad button asks: finding the gears every frame cost the workshop's frames.)
        int carried = -1;
        bool Carrying() { if (carried < 0) carried = GearCarried() ? 1 : 0; return carried == 1; }
        if (input.GetKeyDown(Key.Escape))
        {
            used = true;
            if (!Carrying()) Back();
        }
        else if (input.GetKeyDown(Key.Enter))
        {
            used = true;
            if (!Carrying() && TopPanel() is { } top) PressLikeAFinger(top.main);
        }
        else
        {
            for (int i = 0; i < bindings.Count; i++)
            {
                var k = bindings[i].Key;
                if (k == Key.None || !input.GetKeyDown(k) || FirstOfKey(i)) continue;
                used = true;
                if (!Carrying()) PressFirst(k, PadButton.None);
            }
        }
        bool padUsed = PadDown(input);
        if (padUsed && !Carrying()) PressPads(input);
        if (padUsed) { if (!hintsShown || !padHints) SetHints(true, pad: true); }
        else if (used && (!hintsShown || padHints)) SetHints(true, pad: false);
    }

    // Several bindings share a key: it is handled once, at its first binding.
    bool FirstOfKey(int i)
    {
        for (int j = 0; j < i; j++) if (bindings[j].Key == bindings[i].Key) return true;
        return false;
    }

    /// <summary>Esc: the top panel's close, or the settings of the view on screen when no panel is open.</summary>
    void Back()
    {
        if (TopPanel() is { } top) PressLikeAFinger(top.close);
        else OpenSettings();
    }

    void OpenSettings()
    {
        for (int i = 0; i < settingsButtons.Count; i++)
            if (PressLikeAFinger(settingsButtons[i])) return;
    }

    /// <summary>Whether a pad button went down this frame.</summary>
    static bool PadDown(InputState input)
    {
        bool used = false;
        for (int b = 1; b < InputState.PadButtonCount; b++) used |= input.GetPadButtonDown((PadButton)b);
        return used;
    }

    /// <summary>The pad's buttons pressed this frame, each on the control its key presses.</summary>
    void PressPads(InputState input)
    {
        var top = TopPanel();
        for (int p = 1; p < InputState.PadButtonCount; p++)
            if (input.GetPadButtonDown((PadButton)p)) PressPad((PadButton)p, top);
    }

    /// <summary>What one press of the pad's <paramref name="button"/> does now (the bot plays the pad this way).</summary>
    public void PressPad(PadButton button)
    {
        if (!GearCarried()) PressPad(button, TopPanel());
    }

    void PressPad(PadButton button, KeyPanel? top)
    {
        switch (button)
        {
            case PadButton.A:
                if (top != null) PressLikeAFinger(top.main);
                else tap?.Tap();
                break;
            case PadButton.B:
                if (top != null) PressLikeAFinger(top.close);
                break;
            case PadButton.Start:
                // Start opens the settings and closes them again; it leaves any other panel to its own buttons.
                if (top != null && ui != null && top.GameObject == ui.settingsArea) PressLikeAFinger(top.close);
                else if (top == null) OpenSettings();
                break;
            default:
                PressFirst(Key.None, button);
                break;
        }
    }

    // The first binding of the key (or of the pad button) whose button a finger could press. No lambda here: one
    // capturing the key would cost an allocation for every binding looked at, every frame.
    void PressFirst(Key key, PadButton pad)
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if ((key != Key.None ? b.Key == key : b.Pad == pad) && PressLikeAFinger(b.Button)) return;
        }
    }

    /// <summary>The open panel on top of the view on screen, or null: the panel a finger in the middle of the screen would touch.</summary>
    public KeyPanel? TopPanel()
    {
        // Every panel covers the whole screen with its shade, so the topmost thing in the middle tells.
        hits.Clear();
        Game.Events.RaycastUI(new Vector2(Game.Screen.Width * 0.5f, Game.Screen.Height * 0.5f), hits);
        if (hits.Count == 0) return null;
        var panel = hits[0].GetComponentInParent<KeyPanel>();
        return panel != null && CanvasGroup.Evaluate(panel.GameObject).Alpha > 0.01f ? panel : null;
    }

    /// <summary>
    /// Presses a button as a finger on its middle would: only when it is shown, takes presses and is the topmost
    /// thing there. The press is the button's own click, so the key does what the button does.
    /// </summary>
    public bool PressLikeAFinger(Button? b)
    {
        if (b == null || b.Destroyed || !b.GameObject.ActiveInHierarchy || !b.IsInteractable()) return false;
        var group = CanvasGroup.Evaluate(b.GameObject);
        if (group.Alpha <= 0.01f || !group.BlocksRaycasts) return false;
        if (b.Transform is not RectTransform rt || rt.Canvas is not { } canvas) return false;
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetCanvasCorners(corners);
        var at = canvas.CanvasToScreen((corners[0] + corners[2]) * 0.5f);
        hits.Clear();
        Game.Events.RaycastUI(at, hits);
        if (hits.Count == 0) return false;
        var hit = hits[0].Transform;
        if (hit != b.Transform && !hit.IsChildOf(b.Transform)) return false;
        return b.Click();
    }

    bool GearCarried()
    {
        if (GameChangeController.IsRaceShown) return false;
        foreach (var g in Game.FindObjectsOfType<MyGear>())
            if (g.isMoving) return true;
        return false;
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
