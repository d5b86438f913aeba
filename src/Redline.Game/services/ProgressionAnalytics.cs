/*
 * Turns level, advertisement and resource happenings into named records on one game's event
 * channel, all filed under the progression service name. Game code calls the static class, which
 * looks up the current game's service and forwards the call; the service converts enums to fixed
 * texts, builds the parameter array and hands it to the channel. The service itself keeps just the
 * currency list and the initialised flag. The methods that add events consult neither, so call
 * order shapes the recorded sequence but blocks nothing.
 */
using System.Globalization;
using Redline.Runtime;

namespace Redline;

/// <summary>Status of a progression event.</summary>
public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>What happened with an advertisement, for the progression service's ad event.</summary>
public enum AdEventAction { Request, Loaded, Show, Clicked, FailedShow, RewardReceived }

/// <summary>The kind of advertisement of an ad event.</summary>
public enum AdEventType { Video, RewardedVideo, Interstitial, Banner }

/// <summary>Direction of a resource event: gained (Source) or spent (Sink).</summary>
public enum ResourceFlow { Source, Sink }

/// <summary>The progression-analytics service of one game: levels, ads and resource flows.</summary>
public sealed class ProgressionAnalyticsService(EventChannel channel)
{
    string[] currencies = [];

    public bool IsInitialized { get; private set; }
    /// <summary>The resource currencies declared before initialisation.</summary>
    public IReadOnlyList<string> ResourceCurrencies => currencies;

    /// <summary>
    /// Each call replaces the whole list instead of adding to it, and a null array counts as an
    /// empty list.
    /// </summary>
    public void ConfigureResourceCurrencies(params string[] names)
    {
        // Cloning keeps later changes to the caller's array out of the stored list.
        currencies = names == null ? [] : (string[])names.Clone();
        // The names travel as one comma-joined text, so "money" and "diamond" are recorded as
        // "money,diamond".
        channel.Record(AnalyticsServiceNames.Progression, "configure_resource_currencies", null, [new AnalyticsParameter("currencies", string.Join(",", currencies))]);
    }

    public void Initialize()
    {
        IsInitialized = true;
        channel.Record(AnalyticsServiceNames.Progression, "initialize", null, []);
    }

    /// <summary>A level started, completed or failed; the level number as decimal text.</summary>
    public void AddProgressionEvent(ProgressionStatus status, string level)
    {
        // The level is recorded twice: as a number when it parses, and as the text given. "12"
        // yields 12, while "boss", null or a value beyond the int range yields a null number, and
        // the event is still recorded.
        int? n = int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : null;
        channel.Record(AnalyticsServiceNames.Progression, "progression", n,
            [new AnalyticsParameter("status", StatusText(status)), new AnalyticsParameter("progression", level)]);
    }

    public void AddAdEvent(AdEventAction action, AdEventType adType, string network, string placement) =>
        channel.Record(AnalyticsServiceNames.Progression, "ad", null,
        [
            new AnalyticsParameter("action", ActionText(action)),
            new AnalyticsParameter("adType", TypeText(adType)),
            new AnalyticsParameter("network", network),
            new AnalyticsParameter("placement", placement),
        ]);

    /// <summary>
    /// The amount is passed on with its sign unchanged; direction is carried by the flow text
    /// alone. Widening to double keeps the float's rounding, so 0.1f is recorded as roughly
    /// 0.100000001.
    /// </summary>
    public void AddResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
        channel.Record(AnalyticsServiceNames.Progression, "resource", null,
        [
            new AnalyticsParameter("flow", flow == ResourceFlow.Source ? "Source" : "Sink"),
            new AnalyticsParameter("currency", currency),
            new AnalyticsParameter("amount", (double)amount),
            new AnalyticsParameter("itemType", itemType),
            new AnalyticsParameter("itemId", itemId),
        ]);

    /// <summary>
    /// These texts are spelled out so that renaming an enum member leaves the recorded data
    /// unchanged. The last arm also catches undefined values, so a new status would be recorded as
    /// "Fail" until it gets its own arm.
    /// </summary>
    static string StatusText(ProgressionStatus s) => s switch
    {
        ProgressionStatus.Start => "Start",
        ProgressionStatus.Complete => "Complete",
        _ => "Fail",
    };

    static string ActionText(AdEventAction a) => a switch
    {
        AdEventAction.Request => "Request",
        AdEventAction.Loaded => "Loaded",
        AdEventAction.Show => "Show",
        AdEventAction.Clicked => "Clicked",
        AdEventAction.FailedShow => "FailedShow",
        _ => "RewardReceived",
    };

    /// <summary>
    /// As in the other mappings, a new member needs its own arm here, or it is recorded as
    /// "Banner".
    /// </summary>
    static string TypeText(AdEventType t) => t switch
    {
        AdEventType.Video => "Video",
        AdEventType.RewardedVideo => "RewardedVideo",
        AdEventType.Interstitial => "Interstitial",
        _ => "Banner",
    };
}

/// <summary>The progression-analytics calls, routed to the current game's service; nothing happens without one.</summary>
public static class ProgressionAnalytics
{
    /// <summary>
    /// Looked up on every call and not cached, so calls follow a change of the current game.
    /// </summary>
    static ProgressionAnalyticsService? Service => Game.Current.Services.Get<ProgressionAnalyticsService>();

    /// <summary>
    /// False means either that no service is registered or that it has not been initialised.
    /// </summary>
    public static bool IsInitialized => Service?.IsInitialized ?? false;
    public static void ConfigureResourceCurrencies(params string[] names) => Service?.ConfigureResourceCurrencies(names);
    public static void Initialize() => Service?.Initialize();
    public static void AddProgressionEvent(ProgressionStatus status, string level) => Service?.AddProgressionEvent(status, level);
    public static void AddAdEvent(AdEventAction action, AdEventType adType, string network, string placement) => Service?.AddAdEvent(action, adType, network, placement);
    public static void AddResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) => Service?.AddResourceEvent(flow, currency, amount, itemType, itemId);
}
