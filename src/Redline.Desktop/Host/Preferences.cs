using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>Opens the player's preferences store in the data folder.</summary>
public static class Preferences
{
    public static PreferencesStore Open(string dataDir, GameLog log)
    {
        // The durable store lands with the SQLite backend; until then progress lives for one run.
        _ = dataDir; _ = log;
        return PreferencesStore.InMemory();
    }
}
