using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>The --export-save and --import-save commands: move a save in or out of the data folder, without starting the game.</summary>
public static class SaveCommands
{
    public const int Refused = 2;

    public static int Run(HostOptions options, TextWriter stdout, TextWriter stderr)
    {
        string dataDir = DataFolder.Resolve(options.DataDir);
        var log = new GameLog { ToConsole = false, Record = false };
        log.LineWritten += line => stderr.WriteLine(line);
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"error: the data folder {dataDir} cannot be used ({e.Message})");
            return Refused;
        }
        // A running game keeps its save in memory and would write it back over an import.
        using var folderLock = InstanceLock.TryAcquire(dataDir, out string? lockProblem);
        if (folderLock == null)
        {
            stderr.WriteLine(lockProblem == null
                ? $"error: a game is running on {dataDir}; close it first. Nothing was changed."
                : $"error: the data folder {dataDir} cannot be locked ({lockProblem}), so a game could be running on it. Nothing was changed.");
            return Refused;
        }
        using var store = Preferences.Open(dataDir, log);
        // Nothing to move out of, or into, a save the game cannot open: an empty store here is not the save.
        if (store.Trouble == StoreTrouble.NotKept)
        {
            stderr.WriteLine($"error: the save in {dataDir} cannot be opened ({store.TroubleDetail}). Nothing was {(options.ExportSave != null ? "exported" : "changed")}.");
            return Refused;
        }
        if (store.Trouble == StoreTrouble.MovedAside && options.ExportSave != null)
        {
            stderr.WriteLine($"error: the save in {dataDir} could not be read and was set aside as {store.TroubleDetail}. Nothing was exported.");
            return Refused;
        }
        return options.ExportSave != null ? Export(store, options.ExportSave, stdout, stderr) : Import(store, dataDir, options.ImportSave!, stdout, stderr, log);
    }

    static int Export(PreferencesStore store, string path, TextWriter stdout, TextWriter stderr)
    {
        #pragma warning disable RS0030 // no game runs for an export: the file is stamped with the machine's time
        try { SaveTransfer.ExportFile(store.Values, path, DateTime.UtcNow); }
        #pragma warning restore RS0030
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"error: the save could not be written to {path} ({e.Message})");
            return Refused;
        }
        stdout.WriteLine($"Exported {store.Count} saved keys to {Path.GetFullPath(path)}");
        return 0;
    }

    static int Import(PreferencesStore store, string dataDir, string path, TextWriter stdout, TextWriter stderr, GameLog log)
    {
        var values = SaveTransfer.ImportFile(path, out string? error);
        if (values == null)
        {
            stderr.WriteLine("error: " + error);
            return Refused;
        }
        // The save being replaced is kept, so an import can be undone from the settings panel.
        var backups = new PreferenceBackups(Path.Combine(dataDir, SaveBackupService.FolderName), log.Warning) { Keep = SaveBackupService.DefaultKeep };
        #pragma warning disable RS0030 // no game runs for an import: the backup is named with the machine's time
        var kept = backups.Take(store, "level" + SaveBackupService.LevelOf(store.Values) + "-before-import", DateTime.UtcNow);
        #pragma warning restore RS0030
        if (kept == null)
        {
            stderr.WriteLine("error: the current save could not be backed up, so it was not replaced");
            return Refused;
        }
        store.ReplaceAll(values);
        // The replaced keys wait in memory for a write that will not come: the file keeps the old save.
        if (store.WritesFailing)
        {
            stderr.WriteLine($"error: the imported save could not be written ({store.WriteProblem}); the save was not replaced");
            return Refused;
        }
        stdout.WriteLine($"Imported {values.Count} saved keys from {Path.GetFullPath(path)}; the previous save is kept as {kept.Path}");
        return 0;
    }
}
