namespace Redline;

/// <summary>What the race upgrade buttons are decided from: the money, the prices, the engine and the ad state.</summary>
public readonly record struct RaceButtonInputs(
    long Money,
    bool CarNeedUpgraded, bool IsLastCarModel, int CarPrice,
    bool MergeInProgress, bool Mergeable, int MergePrice,
    bool HasFreeSlot, int AddPrice,
    int SpeedLevel, int MaxSpeedLevel, int SpeedPrice,
    int IncomeLevel, int IncomePrice,
    bool AdsInitialized, bool RewardedReady, bool TutorialComplete);
