using Redline.Runtime;

namespace Redline;

/// <summary>
/// The social analytics service of one game: initialisation (completing on a later frame), app activation
/// and app events. Its own view may cover the game; it then tells the game it is hidden, and shown again later.
/// </summary>
public sealed class SocialAnalyticsService(Game game, EventChannel channel)
{
    Action<bool>? gameShownChanged;

    public bool IsInitialized { get; private set; }
    /// <summary>Whether initialisation succeeds (tests set a failure).</summary>
    public bool InitSucceeds { get; set; } = true;
    /// <summary>True while the service's own view covers the game.</summary>
    public bool ViewShown { get; private set; }

    /// <summary>
    /// Starts initialisation; <paramref name="onInitComplete"/> runs on a later frame.
    /// <paramref name="onGameShownChanged"/> hears false when the service's view covers the game and true when it is shown again.
    /// </summary>
    public void Init(Action? onInitComplete, Action<bool>? onGameShownChanged)
    {
        channel.Record(AnalyticsServiceNames.Social, "initialize", null, []);
        if (onGameShownChanged != null) gameShownChanged = onGameShownChanged;
        game.Scheduler.InvokeUnowned(() =>
        {
            if (InitSucceeds) IsInitialized = true;
            onInitComplete?.Invoke();
        }, 0f, unscaled: true);
    }

    public void ActivateApp() => channel.Record(AnalyticsServiceNames.Social, "activate_app", null, []);

    /// <summary>An app event by name, without value or parameters.</summary>
    public void LogAppEvent(string name) => channel.Record(AnalyticsServiceNames.Social, name, null, []);

    /// <summary>The service's view opens over the game (true) or closes (false).</summary>
    public void SetViewShown(bool shown)
    {
        if (ViewShown == shown) return;
        ViewShown = shown;
        gameShownChanged?.Invoke(!shown);
    }
}

/// <summary>The social analytics calls, routed to the current game's service; nothing happens without one.</summary>
public static class SocialAnalytics
{
    static SocialAnalyticsService? Service => Game.Current.Services.Get<SocialAnalyticsService>();

    public static bool IsInitialized => Service?.IsInitialized ?? false;
    public static void Init(Action? onInitComplete, Action<bool>? onGameShownChanged) => Service?.Init(onInitComplete, onGameShownChanged);
    public static void ActivateApp() => Service?.ActivateApp();
    public static void LogAppEvent(string name) => Service?.LogAppEvent(name);
}
