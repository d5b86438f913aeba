using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The settings panel: vibration and sound switches, privacy, the saves, giving up the race.</summary>
public static class SettingsPanelBuilder
{
    static readonly Vector2 C = Kit.Center;

    public static GameObject Build(PanelContext c)
    {
        var (g, ui) = (c.Game, c.Ui);
        var shade = Kit.Fill(g, "Settings", c.Parent);
        Kit.Panel(shade, new Color(0f, 0f, 0f, 0.55f), raycast: true);
        // The box ends just under its last button, so no empty band is left when the debug button is absent.
        bool debug = g.Application.IsDevelopment;
        var box = Kit.UI(g, "Box", shade.Transform, C, new Vector2(0f, 60f), new Vector2(780f, debug ? 900f : 790f));
        Kit.Panel(box, Palette.PanelLight, 48f);
        Kit.Label(g, "Title", box.Transform, "SETTINGS", 72f, Kit.Top, new Vector2(0f, -90f), new Vector2(700f, 90f), Palette.TextDark);
        var vib = Kit.Button(g, "Vibration", box.Transform, Kit.Top, new Vector2(-150f, -290f), new Vector2(220f, 220f), Palette.ButtonBlue, "", 0f, () => ui.HapticButton(), 40f);
        ui.hapticIcon = Kit.Icon(g, "Icon", vib.Transform, Icons.VibrationOn, C, new Vector2(0f, 16f), 120f);
        Kit.Label(g, "Label", vib.Transform, "VIBRATION", 30f, Kit.Bottom, new Vector2(0f, 26f), new Vector2(220f, 40f));
        var snd = Kit.Button(g, "Sound", box.Transform, Kit.Top, new Vector2(150f, -290f), new Vector2(220f, 220f), Palette.ButtonBlue, "", 0f, () => ui.SoundButton(), 40f);
        ui.soundIcon = Kit.Icon(g, "Icon", snd.Transform, Icons.SoundOn, C, new Vector2(0f, 16f), 120f);
        Kit.Label(g, "Label", snd.Transform, "SOUND", 30f, Kit.Bottom, new Vector2(0f, 26f), new Vector2(220f, 40f));
        Kit.Button(g, "Privacy", box.Transform, Kit.Top, new Vector2(-135f, -500f), new Vector2(250f, 110f), Palette.ButtonGrey, "PRIVACY", 40f, () => ui.PrivacyButton());
        // The saves panel is built over this one; it is looked up on the press, which is rare.
        Kit.Button(g, "Saves", box.Transform, Kit.Top, new Vector2(135f, -500f), new Vector2(250f, 110f), Palette.ButtonGrey, "SAVES", 40f, () => g.FindObjectOfType<SavesPanel>(includeInactive: true)?.Open());
        Kit.Button(g, "GiveUp", box.Transform, Kit.Top, new Vector2(0f, -640f), new Vector2(520f, 110f), Palette.ButtonRed, "GIVE UP RACE", 44f, () => ui.GiveUpButton());
        // Testers reach the debug panel from here too; players never see the button.
        if (debug)
            Kit.Button(g, "Debug", box.Transform, Kit.Top, new Vector2(0f, -765f), new Vector2(520f, 90f), Palette.ButtonPurple, "DEBUG", 40f, () => { ui.SettingsButton(); DebugOptions.Current?.TogglePanel(); });
        var close = Kit.Button(g, "Close", box.Transform, Kit.TopRight, new Vector2(-20f, -20f), new Vector2(100f, 100f), Palette.ButtonRed, "", 0f, () => ui.SettingsButton(), 50f);
        Kit.Icon(g, "X", close.Transform, Icons.Close, C, Vector2.Zero, 56f);
        Kit.Label(g, "Version", box.Transform, GameVersion.Text, 28f, Kit.Bottom, new Vector2(0f, 50f), new Vector2(600f, 40f), new Color(0.3f, 0.3f, 0.35f));
        PanelShow.Attach(shade, box.Transform);
        ui.giveUpConfirm = GiveUpQuestion(c, shade.Transform);
        shade.SetActive(false);
        ui.settingsArea = shade;
        return shade;
    }

    /// <summary>Over the settings box: giving up loses the level, so it is asked; NO and Esc keep the race going.</summary>
    static GameObject GiveUpQuestion(PanelContext c, Transform shade)
    {
        var (g, ui) = (c.Game, c.Ui);
        var ask = Kit.Fill(g, "GiveUpConfirm", shade);
        Kit.Panel(ask, new Color(0f, 0f, 0f, 0.5f), raycast: true);
        var card = Kit.UI(g, "Card", ask.Transform, C, new Vector2(0f, 60f), new Vector2(820f, 430f));
        Kit.Panel(card, Palette.PanelLight, 40f);
        Kit.Label(g, "Title", card.Transform, "GIVE UP THE RACE?", 60f, Kit.Top, new Vector2(0f, -95f), new Vector2(760f, 80f), Palette.TextDark);
        Kit.Label(g, "Note", card.Transform, "This level's race is lost and starts again.", 36f, Kit.Top, new Vector2(0f, -175f), new Vector2(760f, 60f), new Color(0.3f, 0.32f, 0.38f));
        var yes = Kit.Button(g, "Yes", card.Transform, Kit.Bottom, new Vector2(-190f, 100f), new Vector2(330f, 120f), Palette.ButtonRed, "YES", 46f, () => ui.ConfirmGiveUp());
        var no = Kit.Button(g, "No", card.Transform, Kit.Bottom, new Vector2(190f, 100f), new Vector2(330f, 120f), Palette.ButtonGreen, "NO", 46f, () => ui.KeepRacing());
        // Enter takes the safe answer: a stray key never ends a race.
        ask.AddComponent(new KeyPanel { close = no, main = no });
        PanelShow.Attach(ask, card.Transform);
        _ = yes;
        ask.SetActive(false);
        return ask;
    }
}
