/*
 * Builds the saves panel, hidden, with a list of backup rows, export and import buttons, a status
 * line and a confirmation box over them. The SavesPanel component is added first, so the handlers
 * can capture it, and its rows, status and confirm fields are filled as the parts are made.
 * Restore and import go through its Ask methods, and the confirmation's buttons call Confirm or
 * Cancel.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The saves panel over the settings: up to ten backups to go back to, export and import, and the confirmation box.</summary>
public static class SavesPanelBuilder
{
    /// <summary>
    /// Tied to the number of backups the service keeps by default, so a change there also changes
    /// how many rows are built and how far down the box they reach.
    /// </summary>
    public const int Rows = SaveBackupService.DefaultKeep;
    static readonly Vector2 C = Kit.Center;

    public static SavesPanel Build(PanelContext c)
    {
        var g = c.Game;
        var shade = Kit.Fill(g, "Saves", c.Parent);
        Kit.Panel(shade, new Color(0f, 0f, 0f, 0.6f), raycast: true);
        var saves = shade.AddComponent(new SavesPanel { panel = shade });
        var box = Kit.UI(g, "Box", shade.Transform, C, new Vector2(0f, 20f), new Vector2(960f, 1500f));
        PanelShow.Attach(shade, box.Transform);
        Kit.Panel(box, Palette.PanelLight, 48f);
        Kit.Label(g, "Title", box.Transform, "SAVES", 72f, Kit.Top, new Vector2(0f, -80f), new Vector2(700f, 90f), Palette.TextDark);
        Kit.Label(g, "Hint", box.Transform, "Backups: every level won, every hour of play", 30f, Kit.Top, new Vector2(0f, -150f), new Vector2(880f, 40f), new Color(0.3f, 0.3f, 0.35f), bold: false);
        for (int i = 0; i < Rows; i++)
        {
            // A separate copy for the handler: capturing i would make each button ask for index
            // Rows, one past the last row.
            int index = i;
            // Rows are 84 high and 96 apart, leaving a gap of 12; row 3 sits at -230 - 3 × 96 =
            // -518.
            var row = Kit.UI(g, "Backup" + i, box.Transform, Kit.Top, new Vector2(0f, -230f - i * 96f), new Vector2(880f, 84f));
            Kit.Panel(row, new Color(1f, 1f, 1f, 0.6f), 20f);
            var label = Kit.Label(g, "Text", row.Transform, "", 32f, Kit.Left, new Vector2(330f, 0f), new Vector2(640f, 70f), Palette.TextDark, TextAnchor.MiddleLeft, bold: false);
            var restore = Kit.Button(g, "Restore", row.Transform, Kit.Right, new Vector2(-110f, 0f), new Vector2(200f, 70f), Palette.ButtonBlue, "RESTORE", 30f, () => saves.AskRestore(index), 20f);
            row.SetActive(false);
            // Rows are added in loop order, so a position in this list equals the index its button
            // passes to AskRestore. Keep the two in step.
            saves.rows.Add((row, label, restore));
        }
        Kit.Button(g, "Export", box.Transform, Kit.Bottom, new Vector2(-225f, 250f), new Vector2(400f, 110f), Palette.ButtonGreen, "EXPORT", 44f, () => saves.Export());
        Kit.Button(g, "Import", box.Transform, Kit.Bottom, new Vector2(225f, 250f), new Vector2(400f, 110f), Palette.ButtonOrange, "IMPORT", 44f, () => saves.AskImport());
        var status = Kit.Label(g, "Status", box.Transform, "", 28f, Kit.Bottom, new Vector2(0f, 140f), new Vector2(880f, 90f), Palette.TextDark, bold: false);
        status.Wrap = true;
        saves.status = status;
        var close = Kit.Button(g, "Close", box.Transform, Kit.TopRight, new Vector2(-20f, -20f), new Vector2(100f, 100f), Palette.ButtonRed, "", 0f, () => saves.Close(), 50f);
        Kit.Icon(g, "X", close.Transform, Icons.Close, C, Vector2.Zero, 56f);
        // The list has no single main action, so only the close button is given.
        shade.AddComponent(new KeyPanel { close = close, main = null });

        // The question before anything is replaced, over the list.
        var ask = Kit.Fill(g, "Confirm", shade.Transform);
        // This second shade fills the first and takes raycasts, so the list beneath cannot be
        // pressed while a question is open.
        Kit.Panel(ask, new Color(0f, 0f, 0f, 0.5f), raycast: true);
        var card = Kit.UI(g, "Card", ask.Transform, C, Vector2.Zero, new Vector2(860f, 620f));
        Kit.Panel(card, Palette.PanelLight, 40f);
        var question = Kit.Label(g, "Question", card.Transform, "", 38f, Kit.Top, new Vector2(0f, -200f), new Vector2(780f, 320f), Palette.TextDark);
        question.Wrap = true;
        var yes = Kit.Button(g, "Yes", card.Transform, Kit.Bottom, new Vector2(-200f, 110f), new Vector2(340f, 120f), Palette.ButtonGreen, "YES", 46f, () => saves.Confirm());
        var no = Kit.Button(g, "No", card.Transform, Kit.Bottom, new Vector2(200f, 110f), new Vector2(340f, 120f), Palette.ButtonGrey, "CANCEL", 46f, () => saves.Cancel());
        // Here closing means CANCEL and the main action is YES, so the close role never confirms a
        // replacement.
        ask.AddComponent(new KeyPanel { close = no, main = yes });
        // Switched off on its own as well as with the panel, so showing the panel again does not
        // bring up an empty question.
        ask.SetActive(false);
        saves.confirm = ask;
        saves.confirmText = question;

        shade.SetActive(false);
        return saves;
    }
}
