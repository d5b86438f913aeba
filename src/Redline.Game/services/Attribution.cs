using Redline.Runtime;

namespace Redline;

/// <summary>The attribution service of one game: events tracked by token. Records name the milestone, never the token.</summary>
public sealed class AttributionService(EventChannel channel, PublisherSettings settings)
{
    public PublisherSettings Settings { get; } = settings;

    /// <summary>Tracks the event configured under <paramref name="token"/>.</summary>
    public void TrackEvent(string token) =>
        channel.Record(AnalyticsServiceNames.Attribution, Settings.MilestoneForToken(token), null, []);

    /// <summary>Tracks the add-piston milestone for that count; false when the count is no milestone.</summary>
    public bool TrackAddPistonMilestone(int addButtonCount)
    {
        if (Settings.TokenForAddPistonCount(addButtonCount) is not { } token) return false;
        TrackEvent(token);
        return true;
    }
}

/// <summary>The attribution calls, routed to the current game's service; nothing happens without one.</summary>
public static class Attribution
{
    static AttributionService? Service => Game.Current.Services.Get<AttributionService>();

    public static void TrackEvent(string token) => Service?.TrackEvent(token);

    /// <summary>The configured token of the milestone at that count of bought pistons, or null.</summary>
    public static string? TokenForAddPistonCount(int addButtonCount) => Service?.Settings.TokenForAddPistonCount(addButtonCount);

    public static bool TrackAddPistonMilestone(int addButtonCount) => Service?.TrackAddPistonMilestone(addButtonCount) ?? false;
}
