using Redline.Runtime;

namespace Redline;

/// <summary>What holds for the whole launch, across scene loads (which rebuild every manager).</summary>
public sealed class LaunchFacts
{
    /// <summary>The time away since the last quit has been turned into offline income (or found too short).</summary>
    public bool offlineIncomeChecked;

    public static LaunchFacts Of(Game game) => game.Services.GetOrAdd(static () => new LaunchFacts());
}
