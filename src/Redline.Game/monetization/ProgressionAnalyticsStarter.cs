using Redline.Runtime;

namespace Redline;

/// <summary>Declares the game's resource currency and starts the progression-analytics service.</summary>
public sealed class ProgressionAnalyticsStarter : Behaviour
{
    protected override void Awake()
    {
        var service = Game.Services.Get<ProgressionAnalyticsService>();
        if (service == null) return;
        service.ConfigureResourceCurrencies("diamond");
        service.Initialize();
    }
}
