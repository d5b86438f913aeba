using Redline.Runtime;

namespace Redline;

/// <summary>Result of the app-analytics dependency check.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableMissing, UnavailableOther }

/// <summary>The app-analytics service of one game: named events with text, integer and double parameters.</summary>
public sealed class AppAnalyticsService(Game game, EventChannel channel)
{
    /// <summary>The service's standard level-up event.</summary>
    public const string EventLevelUp = "level_up";
    /// <summary>The standard character parameter of the level-up event.</summary>
    public const string ParameterCharacter = "character";
    /// <summary>The standard level parameter of the level-up event.</summary>
    public const string ParameterLevel = "level";

    public bool CollectionEnabled { get; private set; }
    public bool DefaultInstanceCreated { get; private set; }
    /// <summary>What the dependency check reports (tests set a failure).</summary>
    public DependencyStatus CheckResult { get; set; } = DependencyStatus.Available;

    /// <summary>Checks the service's dependencies; <paramref name="onComplete"/> runs on a later frame with the status.</summary>
    public void CheckDependencies(Action<DependencyStatus> onComplete)
    {
        channel.Record(AnalyticsServiceNames.App, "check_dependencies", null, []);
        // Real time, so that a paused game (time scale 0) still hears back.
        game.Scheduler.InvokeUnowned(() => onComplete?.Invoke(CheckResult), 0f, unscaled: true);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        channel.Record(AnalyticsServiceNames.App, "set_collection_enabled", null, [new AnalyticsParameter("enabled", enabled ? "true" : "false")]);
    }

    public void CreateDefaultInstance()
    {
        DefaultInstanceCreated = true;
        channel.Record(AnalyticsServiceNames.App, "create_default_instance", null, []);
    }

    public void LogEvent(string name) => channel.Record(AnalyticsServiceNames.App, name, null, []);
    public void LogEvent(string name, string parameterName, string value) => channel.Record(AnalyticsServiceNames.App, name, null, [new AnalyticsParameter(parameterName, value)]);
    public void LogEvent(string name, string parameterName, long value) => channel.Record(AnalyticsServiceNames.App, name, null, [new AnalyticsParameter(parameterName, value)]);
    public void LogEvent(string name, string parameterName, double value) => channel.Record(AnalyticsServiceNames.App, name, null, [new AnalyticsParameter(parameterName, value)]);

    /// <summary>An event with parameters in the given order.</summary>
    public void LogEvent(string name, params AnalyticsParameter[] parameters) =>
        channel.Record(AnalyticsServiceNames.App, name, null, parameters == null ? [] : (AnalyticsParameter[])parameters.Clone());
}

/// <summary>The app-analytics calls, routed to the current game's service; nothing happens without one.</summary>
public static class AppAnalytics
{
    public const string EventLevelUp = AppAnalyticsService.EventLevelUp;
    public const string ParameterCharacter = AppAnalyticsService.ParameterCharacter;
    public const string ParameterLevel = AppAnalyticsService.ParameterLevel;

    static AppAnalyticsService? Service => Game.Current.Services.Get<AppAnalyticsService>();

    public static void CheckDependencies(Action<DependencyStatus> onComplete) => Service?.CheckDependencies(onComplete);
    public static void SetAnalyticsCollectionEnabled(bool enabled) => Service?.SetAnalyticsCollectionEnabled(enabled);
    public static void LogEvent(string name) => Service?.LogEvent(name);
    public static void LogEvent(string name, string parameterName, string value) => Service?.LogEvent(name, parameterName, value);
    public static void LogEvent(string name, string parameterName, long value) => Service?.LogEvent(name, parameterName, value);
    public static void LogEvent(string name, string parameterName, double value) => Service?.LogEvent(name, parameterName, value);
    public static void LogEvent(string name, params AnalyticsParameter[] parameters) => Service?.LogEvent(name, parameters);
}
