/*
 * Awake decides which copy survives, and only the survivor checks the analytics service's
 * dependencies and subscribes to the ad impression feed. Each impression then becomes two
 * analytics events with the same parameters. A surplus copy returns before it subscribes, so its
 * OnDestroy finds both fields null and leaves the survivor's handler in place.
 */
using Redline.Runtime;

namespace Redline;

/// <summary>
/// Starts the app-analytics service once per run and forwards ad revenue to it. The first copy to wake
/// is kept across scene loads; later copies remove themselves.
/// </summary>
public sealed class AppAnalyticsStarter : Behaviour
{
    /// <summary>The kept starter of the current game.</summary>
    public static AppAnalyticsStarter? Instance => Singleton<AppAnalyticsStarter>.Instance;

    AdImpressionFeed? feed;
    Action<AdImpression>? onImpression;

    protected override void Awake()
    {
        var kept = Game.Singletons.Get<AppAnalyticsStarter>();
        if (kept != null && kept != this)
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }
        Game.Singletons.Set(this);
        Game.DontDestroyOnLoad(GameObject);

        var app = Game.Services.Get<AppAnalyticsService>();
        app?.CheckDependencies(status => OnDependencies(app, status));

        feed = Game.Services.Get<AdImpressionFeed>();
        if (feed != null)
        {
            onImpression = OnImpression;
            feed.ImpressionReceived += onImpression;
        }
    }

    void OnDependencies(AppAnalyticsService app, DependencyStatus status)
    {
        // Collection is switched on whatever the status; only the default instance depends on the
        // dependencies being available.
        app.SetAnalyticsCollectionEnabled(true);
        if (status == DependencyStatus.Available) app.CreateDefaultInstance();
        else Game.Log.Error("Could not resolve all app analytics dependencies: " + status);
    }

    void OnImpression(AdImpression impression)
    {
        var app = Game.Services.Get<AppAnalyticsService>();
        // The service is looked up for each impression; without one the impression is dropped.
        if (app == null) return;
        // One array serves both events, so a parameter added here reaches both. The currency is
        // fixed, and the revenue is passed on unconverted.
        AnalyticsParameter[] ps =
        [
            new("ad_platform", AdImpressionFeed.MediationName),
            new("ad_source", impression.AdNetwork),
            new("ad_unit_name", impression.InstanceName),
            new("ad_format", impression.AdUnit),
            new("value", impression.Revenue),
            new("currency", "USD"),
        ];
        app.LogEvent("ad_impression", ps);
        app.LogEvent("custom_ad_impression", ps);
    }

    protected override void OnDestroy()
    {
        if (feed != null && onImpression != null) feed.ImpressionReceived -= onImpression;
        feed = null;
        onImpression = null;
    }
}
