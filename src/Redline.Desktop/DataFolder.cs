namespace Redline.Desktop;

/// <summary>Where the player's files live: the preferences store, the log and the optional remote-settings file.</summary>
public static class DataFolder
{
    public const string LogFileName = "redline.log";
    public const string PreviousLogFileName = "redline.previous.log";
    public const string PreferencesFileName = "prefs.db";
    public const string RemoteSettingsFileName = RemoteConfigLoader.DefaultFileName;
    /// <summary>Held open, unshared, while a game runs on the folder: one game per save.</summary>
    public const string LockFileName = "redline.lock";

    /// <summary>
    /// The folder for this run: <paramref name="overrideDir"/> when given; else, for a headless run, a fresh
    /// temporary folder (a simulation never touches the player's own save); else the user's local
    /// application data + "redline".
    /// </summary>
    public static string Resolve(string? overrideDir, bool headless = false)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        if (headless) return Path.Combine(Path.GetTempPath(), "redline-headless-" + Guid.NewGuid().ToString("N"));
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
        return Path.Combine(root, "redline");
    }

    /// <summary>Creates the folder and keeps the previous run's log beside the new one.</summary>
    public static string PrepareLog(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        string log = Path.Combine(dataDir, LogFileName);
        try
        {
            if (File.Exists(log)) File.Move(log, Path.Combine(dataDir, PreviousLogFileName), overwrite: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return log;
    }
}
