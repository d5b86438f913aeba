using Redline.Runtime;

namespace Redline;

/// <summary>
/// The platform services of one game, set up in one call: remote settings, the publisher client, the four
/// analytics services, the event recorder and log, haptics and the ad impression feed. Each is also
/// registered in <see cref="Game.Services"/>, where the static facades find it.
/// </summary>
public sealed class GameServices
{
    public required PublisherSettings Settings { get; init; }
    public required RemoteConfig RemoteConfig { get; init; }
    public required EventRecorder Recorder { get; init; }
    public required EventChannel Channel { get; init; }
    public required PublisherClient Publisher { get; init; }
    public required ProgressionAnalyticsService Progression { get; init; }
    public required AppAnalyticsService App { get; init; }
    public required SocialAnalyticsService Social { get; init; }
    public required AttributionService Attribution { get; init; }
    public required HapticsService Haptics { get; init; }
    public required AdImpressionFeed Impressions { get; init; }

    /// <summary>
    /// Sets the game's services up. With a data folder the event log is written there and the optional
    /// "publisher.json" and "remote-config.json" are read from it; <paramref name="remoteConfigPath"/>
    /// (the host's --remote-config) takes the place of the latter. The publisher client runs.
    /// </summary>
    public static GameServices Install(Game game, string? dataDir, string? remoteConfigPath, Func<string, string?>? environment = null)
    {
        EventLogFile? file = null;
        if (!string.IsNullOrEmpty(dataDir))
        {
            try
            {
                Directory.CreateDirectory(dataDir);
                file = new EventLogFile(dataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                game.Log.Error("Event log disabled: the data folder cannot be used (" + e.Message + ").");
            }
        }
        var settings = PublisherSettings.Load(dataDir, environment, game.Log);
        var services = Register(game, settings, file);
        RemoteConfigLoader.LoadFor(game, dataDir, remoteConfigPath);
        services.Publisher.Start();
        return services;
    }

    /// <summary>The same services with no files: default settings, empty remote settings, records in memory only.</summary>
    public static GameServices InstallForTests(Game game, bool publisherRunning = true)
    {
        var services = Register(game, new PublisherSettings(), null);
        if (publisherRunning) services.Publisher.Start();
        return services;
    }

    /// <summary>The game's services, or null when none were installed.</summary>
    public static GameServices? Of(Game game) => game.Services.Get<GameServices>();

    /// <summary>Writes the pending event log lines (at quit).</summary>
    public void Flush() => Channel.Flush();

    /// <summary>Flushes and closes the event log; later calls are still recorded in memory.</summary>
    public void Shutdown() => Channel.File?.Dispose();

    static GameServices Register(Game game, PublisherSettings settings, EventLogFile? file)
    {
        var recorder = new EventRecorder();
        var channel = new EventChannel(game, recorder, file);
        var s = new GameServices
        {
            Settings = settings,
            RemoteConfig = game.Services.GetOrAdd(static () => new RemoteConfig()),
            Recorder = recorder,
            Channel = channel,
            Publisher = new PublisherClient(channel, settings),
            Progression = new ProgressionAnalyticsService(channel),
            App = new AppAnalyticsService(game, channel),
            Social = new SocialAnalyticsService(game, channel),
            Attribution = new AttributionService(channel, settings),
            Haptics = new HapticsService(),
            Impressions = new AdImpressionFeed(),
        };
        game.Services.Set(s);
        game.Services.Set(settings);
        game.Services.Set(recorder);
        game.Services.Set(channel);
        game.Services.Set(s.Publisher);
        game.Services.Set(s.Progression);
        game.Services.Set(s.App);
        game.Services.Set(s.Social);
        game.Services.Set(s.Attribution);
        game.Services.Set(s.Haptics);
        game.Services.Set(s.Impressions);
        return s;
    }
}
