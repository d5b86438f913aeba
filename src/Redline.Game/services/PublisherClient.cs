using Redline.Runtime;

namespace Redline;

/// <summary>The core object of the publisher client; present while the client runs in the current game.</summary>
public sealed class OmbrelCore
{
    internal OmbrelCore(PublisherClient client) { Client = client; }

    public PublisherClient Client { get; }

    /// <summary>The current game's running client core; null while the client is not running.</summary>
    public static OmbrelCore? Instance => Game.Current.Services.Get<PublisherClient>()?.Core;
}

/// <summary>
/// The publisher client of one game: events, currency transactions, level progression and the privacy
/// settings view. Calls are recorded on the game's event channel; the game never waits for them.
/// </summary>
public sealed class PublisherClient(EventChannel channel, PublisherSettings settings)
{
    public PublisherSettings Settings { get; } = settings;
    /// <summary>Non-null while the client runs.</summary>
    public OmbrelCore? Core { get; private set; }
    public bool Running => Core != null;

    /// <summary>Raised when the game asks for the privacy and data settings view; the HUD shows it.</summary>
    public event Action? SettingsViewRequested;

    public void Start() => Core ??= new OmbrelCore(this);
    public void Stop() => Core = null;

    public void Event(string type, int level, Params? parameters = null) =>
        channel.Record(AnalyticsServiceNames.Publisher, type, level, parameters?.ToParameters() ?? []);

    public void Transaction(string type, int level, long amount, long finalAmount, string source) =>
        channel.Record(AnalyticsServiceNames.Publisher, "transaction", level,
        [
            new AnalyticsParameter("type", type),
            new AnalyticsParameter("amount", amount),
            new AnalyticsParameter("finalAmount", finalAmount),
            new AnalyticsParameter("source", source),
        ]);

    public void LevelStarted(int level, Params? parameters = null) => Level("level_started", level, parameters);
    public void LevelCompleted(int level, Params? parameters = null) => Level("level_completed", level, parameters);
    public void LevelFailed(int level, Params? parameters = null) => Level("level_failed", level, parameters);

    public void ShowSettingsView()
    {
        channel.Record(AnalyticsServiceNames.Publisher, "show_settings_view", null, []);
        SettingsViewRequested?.Invoke();
    }

    void Level(string name, int level, Params? parameters) =>
        channel.Record(AnalyticsServiceNames.Publisher, name, level, parameters?.ToParameters() ?? []);
}

/// <summary>The publisher client's calls, routed to the current game's client; nothing happens without one.</summary>
public static class Ombrel
{
    static PublisherClient? Client => Game.Current.Services.Get<PublisherClient>();

    /// <summary>One named event with the shown level number.</summary>
    public static void Event(string type, int level, Params? parameters = null) => Client?.Event(type, level, parameters);

    /// <summary>A currency change: type "money" or "diamond", the change, the balance after it and its cause.</summary>
    public static void Transaction(string type, int level, long amount, long finalAmount, string source) =>
        Client?.Transaction(type, level, amount, finalAmount, source);

    public static void LevelStarted(int level, Params? parameters = null) => Client?.LevelStarted(level, parameters);
    public static void LevelCompleted(int level, Params? parameters = null) => Client?.LevelCompleted(level, parameters);
    public static void LevelFailed(int level, Params? parameters = null) => Client?.LevelFailed(level, parameters);

    /// <summary>Opens the privacy and data settings view over the game.</summary>
    public static void ShowSettingsView() => Client?.ShowSettingsView();
}
