using Redline.Runtime;

namespace Redline;

/// <summary>
/// Starts the social analytics service, activates the app on start and on every resume, and stops game
/// time while the service's own view covers the game.
/// </summary>
public sealed class SocialAnalyticsStarter : Behaviour
{
    SocialAnalyticsService? service;
    Game? game;
    Action? onInit, activateWhenReady;
    Action<bool>? onGameShown;

    protected override void Awake()
    {
        game = Game;
        service = game.Services.Get<SocialAnalyticsService>();
        if (service == null) return;
        onInit = InitCallback;
        activateWhenReady = ActivateWhenReady;
        onGameShown = OnGameShownChanged;
        if (!service.IsInitialized) service.Init(onInit, onGameShown);
        else service.ActivateApp();
    }

    // The callbacks may come after a scene load has replaced this starter: they act on the game, not on it.
    void InitCallback()
    {
        if (service == null) return;
        if (service.IsInitialized) service.ActivateApp();
        else game?.Log.Error("Failed to initialize the social analytics service.");
    }

    void ActivateWhenReady()
    {
        if (service != null && service.IsInitialized) service.ActivateApp();
    }

    void OnGameShownChanged(bool isGameShown)
    {
        if (game != null) game.Time.TimeScale = isGameShown ? 1f : 0f;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || service == null) return;
        if (service.IsInitialized) service.ActivateApp();
        else service.Init(activateWhenReady, onGameShown);
    }
}
