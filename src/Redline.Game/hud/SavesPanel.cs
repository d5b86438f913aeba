using System.Globalization;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// The saves panel of the settings: the backups with their time, level and money, each restorable after a
/// confirmation; and the save's export to a file and import from one. A restore or an import backs the
/// current save up first, then reloads the scene on the replaced save.
/// </summary>
public sealed class SavesPanel : Behaviour
{
    public const string ExportFolder = "exports";
    public const string ImportFileName = "import-save.json";

    public GameObject? panel;
    public Text? status;
    /// <summary>One row per backup shown: its root, its text and its restore button.</summary>
    public List<(GameObject Root, Text Label, Button Restore)> rows = new();
    public GameObject? confirm;
    public Text? confirmText;

    readonly List<SaveBackupEntry> entries = new();
    Action? pending;

    public IReadOnlyList<SaveBackupEntry> Entries => entries;

    public void Open()
    {
        Refresh();
        SetStatus("");
        confirm?.SetActive(false);
        PanelShow.Open(panel);
    }

    public void Close()
    {
        pending = null;
        confirm?.SetActive(false);
        panel?.SetActive(false);
    }

    /// <summary>Reads the backup folder again and fills the rows.</summary>
    public void Refresh()
    {
        entries.Clear();
        if (SaveBackupService.Of(Game) is { } s) entries.AddRange(s.List());
        for (int i = 0; i < rows.Count; i++)
        {
            var (root, label, restore) = rows[i];
            bool used = i < entries.Count;
            root.SetActive(used);
            if (!used) continue;
            label.Value = Describe(entries[i]);
            restore.Interactable = entries[i].Readable;
        }
        if (entries.Count == 0) SetStatus(SaveBackupService.Of(Game) == null ? "Backups are kept only with a save folder." : "No backups yet: one is taken at every level won.");
    }

    public static string Describe(SaveBackupEntry e) => e.Readable
        ? e.TakenLocal.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + "   LEVEL " + e.Level.ToString(CultureInfo.InvariantCulture)
          + "   $" + UIManager.AbbrevationUtility.AbbreviateNumber(e.Money, "0.#", CultureInfo.InvariantCulture)
        : e.TakenLocal.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + "   (cannot be read)";

    /// <summary>The restore button of row <paramref name="index"/>: asks first.</summary>
    public void AskRestore(int index)
    {
        if (index < 0 || index >= entries.Count || !entries[index].Readable) return;
        var e = entries[index];
        Ask("Go back to this save?\n" + Describe(e) + "\n\nYour progress now is kept as a backup too.", () =>
        {
            var service = SaveBackupService.Of(Game);
            string? error = service == null ? "Backups are kept only with a save folder." : service.Restore(e.File);
            if (error != null) SetStatus(error);
        });
    }

    /// <summary>Writes the save to a file in the data folder's exports.</summary>
    public void Export()
    {
        string data = Game.Application.DataPath;
        if (string.IsNullOrEmpty(data)) { SetStatus("There is no save folder to export to."); return; }
        var now = Game.Clock.Now.ToUniversalTime();
        string path = Path.Combine(data, ExportFolder, "redline-save-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".json");
        try
        {
            Prefs.Flush();
            SaveTransfer.ExportFile(Prefs.Values, path, now);
            // Still worth writing: it is the only copy of this session's progress.
            SetStatus(Prefs.Trouble == StoreTrouble.NotKept
                ? "Saved to " + path + "\nThe save file itself cannot be opened: this is only this session's progress."
                : "Saved to " + path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            SetStatus("The save could not be exported: " + ex.Message);
        }
    }

    /// <summary>Reads "import-save.json" from the data folder and, after a confirmation, makes it the save.</summary>
    public void AskImport()
    {
        string data = Game.Application.DataPath;
        var service = SaveBackupService.Of(Game);
        if (string.IsNullOrEmpty(data) || service == null) { SetStatus("There is no save folder to import from."); return; }
        if (Prefs.Trouble == StoreTrouble.NotKept) { SetStatus(CannotKeepImport); return; }
        string path = Path.Combine(data, ImportFileName);
        var values = SaveTransfer.ImportFile(path, out string? error);
        if (values == null) { SetStatus(error!); return; }
        Ask("Replace your save with the one in " + ImportFileName + "?\nLEVEL " + SaveBackupService.LevelOf(values).ToString(CultureInfo.InvariantCulture)
            + "   $" + UIManager.AbbrevationUtility.AbbreviateNumber(SaveBackupService.MoneyOf(values), "0.#", CultureInfo.InvariantCulture)
            + "\n\nYour progress now is kept as a backup.", () =>
        {
            if (service.Take("before-import") == null) { SetStatus("Your save could not be backed up first, so it was not replaced. Nothing was changed."); return; }
            service.RestoreValues(values);
        });
    }

    public const string CannotKeepImport = "The save file cannot be opened, so an imported save could not be kept. Nothing was changed.";

    public void Confirm()
    {
        var action = pending;
        pending = null;
        confirm?.SetActive(false);
        action?.Invoke();
    }

    public void Cancel()
    {
        pending = null;
        confirm?.SetActive(false);
    }

    void Ask(string question, Action onYes)
    {
        pending = onYes;
        if (confirmText != null) confirmText.Value = question;
        confirm?.SetActive(true);
    }

    void SetStatus(string text)
    {
        if (status != null) status.Value = text;
    }
}
