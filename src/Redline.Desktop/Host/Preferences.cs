using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>Opens the player's preferences store in the data folder.</summary>
public static class Preferences
{
    /// <summary>The durable store in <paramref name="dataDir"/> (in memory, with a log line, when the file cannot be opened).</summary>
    public static PreferencesStore Open(string dataDir, GameLog log) =>
        SqlitePreferencesBackend.OpenFile(Path.Combine(dataDir, DataFolder.PreferencesFileName), log);
}
