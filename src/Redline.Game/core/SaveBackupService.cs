using System.Globalization;
using Redline.Runtime;

namespace Redline;

/// <summary>What the restore list shows of one backup.</summary>
public sealed record SaveBackupEntry(BackupFile File, DateTime TakenLocal, int Level, long Money, bool Readable);

/// <summary>
/// Rolling backups of the save in the data folder's "backups": at every level win, every hour of play and
/// before the save is erased or replaced; restoring one replaces the whole save at the next scene load,
/// when no manager of the old scene is left to write its cached values over it.
/// </summary>
public sealed class SaveBackupService
{
    public const string FolderName = "backups";
    /// <summary>Backups kept unless the remote setting <see cref="RemoteKeys.SaveBackupsKept"/> says otherwise.</summary>
    public const int DefaultKeep = 10;
    public const double PlaySecondsPerBackup = 3600;

    readonly Game game;
    IReadOnlyDictionary<string, PrefValue>? pendingRestore;
    double playSeconds;

    SaveBackupService(Game game, string folder)
    {
        this.game = game;
        Backups = new PreferenceBackups(folder, game.Log.Warning);
        game.Scenes.SceneUnloaded += _ => ApplyPendingRestore();
    }

    public PreferenceBackups Backups { get; }

    /// <summary>The game's backups; null when the game has no data folder (tests on a store in memory).</summary>
    public static SaveBackupService? Of(Game game)
    {
        var s = game.Services.Get<SaveBackupService>();
        if (s != null) return s;
        string data = game.Application.DataPath;
        if (string.IsNullOrEmpty(data)) return null;
        s = new SaveBackupService(game, Path.Combine(data, FolderName));
        game.Services.Set(s);
        return s;
    }

    /// <summary>Copies the save now, named after the level it holds and <paramref name="reason"/>.</summary>
    public BackupFile? Take(string? reason = null)
    {
        Backups.Keep = RemoteKeys.SaveBackupsKept.Get();
        int level = LevelOf(game.Prefs.Values);
        string label = "level" + level.ToString(CultureInfo.InvariantCulture) + (reason == null ? "" : "-" + reason);
        var b = Backups.Take(game.Prefs, label, game.Clock.Now.ToUniversalTime());
        if (b != null) game.Log.Info("Save backed up to " + b.Path);
        return b;
    }

    /// <summary>Counts play time; every full hour takes a backup. Called once per frame.</summary>
    public void AddPlayTime(double seconds)
    {
        if (!(seconds > 0)) return;
        playSeconds += seconds;
        if (playSeconds < PlaySecondsPerBackup) return;
        playSeconds -= PlaySecondsPerBackup;
        Take();
    }

    /// <summary>The backups, newest first, with what each holds.</summary>
    public List<SaveBackupEntry> List()
    {
        var result = new List<SaveBackupEntry>();
        foreach (var f in Backups.List())
        {
            var values = PreferenceBackups.Read(f, out _);
            result.Add(values == null
                ? new SaveBackupEntry(f, f.TimeUtc.ToLocalTime(), 0, 0, false)
                : new SaveBackupEntry(f, f.TimeUtc.ToLocalTime(), LevelOf(values), MoneyOf(values), true));
        }
        return result;
    }

    /// <summary>
    /// Restores <paramref name="file"/>: the current save is backed up first, and the backup's keys replace
    /// it as the scene reloads. Null on success, else why nothing changed.
    /// </summary>
    public string? Restore(BackupFile file)
    {
        var values = PreferenceBackups.Read(file, out string? error);
        if (values == null) return "This backup cannot be read (" + error + "); nothing was changed.";
        Take("before-restore");
        RestoreValues(values);
        return null;
    }

    /// <summary>Replaces the whole save with <paramref name="values"/> at the next scene load (now, when no scene runs).</summary>
    public void RestoreValues(IReadOnlyDictionary<string, PrefValue> values)
    {
        pendingRestore = values;
        if (game.Scenes.ActiveSceneIndex < 0) ApplyPendingRestore();
        else game.Scenes.ReloadActive();
    }

    void ApplyPendingRestore()
    {
        if (pendingRestore is not { } values) return;
        pendingRestore = null;
        game.Prefs.ReplaceAll(values);
        game.Log.Info("Save restored.");
    }

    /// <summary>
    /// When the save found at start could not be read and was set aside, tells the player on the start
    /// screen that the newest readable backup can bring the progress back.
    /// </summary>
    public static void OfferNewestBackup(Game game, StartNotices notices)
    {
        if (game.Prefs.Trouble != StoreTrouble.MovedAside || Of(game) is not { } s) return;
        foreach (var e in s.List())
        {
            if (!e.Readable) continue;
            notices.Post(NewestBackupText(e));
            return;
        }
    }

    public static string NewestBackupText(SaveBackupEntry e) =>
        "A BACKUP CAN BRING IT BACK\nLEVEL " + e.Level.ToString(CultureInfo.InvariantCulture) + ", $"
        + UIManager.AbbrevationUtility.AbbreviateNumber(e.Money, "0.#", CultureInfo.InvariantCulture) + ", from "
        + e.TakenLocal.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + ": SETTINGS, then SAVES.";

    /// <summary>The level number a save shows (levels completed + 1).</summary>
    public static int LevelOf(IReadOnlyDictionary<string, PrefValue> values) =>
        values.TryGetValue(SaveKeys.CurrentLevelText.Name, out var v) && v.Kind == PrefKind.Int && v.Int >= 0 && v.Int < int.MaxValue ? v.Int + 1 : 1;

    /// <summary>The money a save holds.</summary>
    public static long MoneyOf(IReadOnlyDictionary<string, PrefValue> values)
    {
        string name = SaveKeys.TotalDiamond.Name;
        int low = values.TryGetValue(name + "_lowBits", out var l) && l.Kind == PrefKind.Int ? l.Int : 0;
        int high = values.TryGetValue(name + "_highBits", out var h) && h.Kind == PrefKind.Int ? h.Int : 0;
        return (long)(uint)low | ((long)high << 32);
    }
}
