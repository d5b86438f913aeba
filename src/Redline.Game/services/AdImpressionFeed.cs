using Redline.Runtime;

namespace Redline;

/// <summary>Revenue data of one shown advertisement, as the ad-mediation service reports it.</summary>
public sealed record AdImpression(string AdNetwork, string InstanceName, string AdUnit, double Revenue);

/// <summary>The ad-mediation service's impression-data notices of one game.</summary>
public sealed class AdImpressionFeed
{
    /// <summary>The name of our ad mediation, as analytics events name it.</summary>
    public const string MediationName = "redline_mediation";

    public event Action<AdImpression>? ImpressionReceived;

    /// <summary>Reports an impression to every subscriber (the ad wrapper calls this).</summary>
    public void Raise(AdImpression impression)
    {
        if (impression != null) ImpressionReceived?.Invoke(impression);
    }

    /// <summary>The current game's feed; null when the game has none.</summary>
    public static AdImpressionFeed? Current => Game.Current.Services.Get<AdImpressionFeed>();
}
