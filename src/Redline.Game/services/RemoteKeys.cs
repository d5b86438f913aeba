namespace Redline;

/// <summary>A remote setting: the name it is published under, its kind and built-in default, and the values it may take.</summary>
public abstract record RemoteKey(string Name)
{
    /// <summary>"int", "float", "bool" or "text".</summary>
    public abstract string Kind { get; }

    /// <summary>The built-in default, written as the settings would hold it.</summary>
    public abstract string DefaultText { get; }

    /// <summary>The values taken, for listings; "any" when every readable value is.</summary>
    public virtual string RangeText => "any";

    public sealed override string ToString() => Name;
}

/// <summary>
/// An int setting. A value outside [<see cref="Min"/>, <see cref="Max"/>] reads as the default, or, with
/// <see cref="Clamp"/>, as the nearest end; an unreadable one reads as the default.
/// </summary>
public sealed record RemoteInt(string Name, int Default, int Min = int.MinValue, int Max = int.MaxValue, bool Clamp = false) : RemoteKey(Name)
{
    public int Get(RemoteConfig settings)
    {
        int v = settings.GetInt(Name, Default);
        if (v >= Min && v <= Max) return v;
        return Clamp ? Math.Clamp(v, Min, Max) : Default;
    }

    /// <summary>The current game's value.</summary>
    public int Get() => Get(RemoteConfig.GetInstance());

    public override string Kind => "int";
    public override string DefaultText => Default.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public override string RangeText => Min == int.MinValue && Max == int.MaxValue ? "any"
        : FormattableString.Invariant($"{(Min == int.MinValue ? "" : Min)}..{(Max == int.MaxValue ? "" : Max)}{(Clamp ? " (held to it)" : "")}");
}

/// <summary>
/// A float setting. A value outside [<see cref="Min"/>, <see cref="Max"/>] reads as the default, or, with
/// <see cref="Clamp"/>, as the nearest end; an unreadable or infinite one reads as the default.
/// </summary>
public sealed record RemoteFloat(string Name, float Default, float Min = float.MinValue, float Max = float.MaxValue, bool Clamp = false) : RemoteKey(Name)
{
    public float Get(RemoteConfig settings)
    {
        float v = settings.GetFloat(Name, Default);
        if (v >= Min && v <= Max) return v;
        return Clamp ? Math.Clamp(v, Min, Max) : Default;
    }

    /// <summary>The current game's value.</summary>
    public float Get() => Get(RemoteConfig.GetInstance());

    public override string Kind => "float";
    public override string DefaultText => Default.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public override string RangeText => Min == float.MinValue && Max == float.MaxValue ? "any"
        : FormattableString.Invariant($"{(Min == float.MinValue ? "" : Min)}..{(Max == float.MaxValue ? "" : Max)}{(Clamp ? " (held to it)" : "")}");
}

/// <summary>A true/false setting ("true" or "false" in any letter case; anything else reads as the default).</summary>
public sealed record RemoteBool(string Name, bool Default) : RemoteKey(Name)
{
    public bool Get(RemoteConfig settings) => settings.GetBool(Name, Default);

    /// <summary>The current game's value.</summary>
    public bool Get() => Get(RemoteConfig.GetInstance());

    public override string Kind => "bool";
    public override string DefaultText => Default ? "true" : "false";
}

/// <summary>A text setting; the ones holding JSON are parsed by their reader, which keeps its built-in table when they do not parse.</summary>
public sealed record RemoteText(string Name, string Default) : RemoteKey(Name)
{
    public string Get(RemoteConfig settings) => settings.Get(Name, Default);

    /// <summary>The current game's value.</summary>
    public string Get() => Get(RemoteConfig.GetInstance());

    public override string Kind => "text";
    public override string DefaultText => Default;
}

/// <summary>
/// Every remote setting the game reads, with its kind, default and range: the one place they are defined, and
/// the list of what can be tuned remotely. Managers read theirs when they wake; a new setting is one line here.
/// Without a range, every readable value is taken as it is.
/// </summary>
public static class RemoteKeys
{
    // Game manager: offline income and the diamond rate.
    /// <summary>A JSON object whose members overwrite the game data record's.</summary>
    public static readonly RemoteText GameData = new("GameData", "");
    public static readonly RemoteFloat OfflineIncomeBaseValueMultiplier = new("offlineIncomeBaseValueMultiplier", 0.1f);
    public static readonly RemoteInt OfflineIncomeMax = new("offlineIncomeMax", 50);
    /// <summary>Seconds away before the offline-income panel opens.</summary>
    public static readonly RemoteInt OfflineIncomeOpenPanelSeconds = new("offlineIncomeOpenPanelSeconds", 3600);
    public static readonly RemoteFloat OfflineIncomeExpRatio = new("offlineIncomeExpRatio", 1.05f);
    public static readonly RemoteFloat DiamondMultiplierByIncomeLevel = new("diamondMultiplierByIncomeLevel", 1.1f);

    // Mode switch and pit stop.
    /// <summary>1 switches the workshop on; any other value off.</summary>
    public static readonly RemoteInt IsGearGameActive = new("isGearGameActive", 1);
    /// <summary>1 switches the pit stop on; any other value off.</summary>
    public static readonly RemoteInt IsPitSceneActive = new("isPitSceneActive", 0);
    /// <summary>Seconds; outside 0-60 the switch would stall, so such a value reads as the default.</summary>
    public static readonly RemoteFloat LoadGearScenetime = new("loadGearScenetime", 1.35f, 0f, 60f);
    public static readonly RemoteFloat LoadGearSceneFade = new("loadGearSceneFade", 0.3f, 0f, 60f);
    public static readonly RemoteFloat PitSceneOpenFade = new("pitSceneOpenFade", 0.2f, 0f, 60f);
    public static readonly RemoteFloat CarPitSpeed = new("carPitSpeed", 1.3f, 0f, 60f);
    public static readonly RemoteInt PitOpenTime = new("pitOpenTime", 180);
    public static readonly RemoteInt PitButtonWarningTime = new("pitButtonWarningTime", 180);
    public static readonly RemoteBool ManualGarbageCollectorForAndroid = new("manualGarbageCollectorForAndroid", false);

    // Upgrade prices (the keys end in 2, as the published settings name them).
    public static readonly RemoteInt SpeedBaseValue2 = new("speedBaseValue2", 100);
    public static readonly RemoteInt SpeedIncrementValue2 = new("speedIncrementValue2", 800);
    public static readonly RemoteFloat SpeedExpRatio2 = new("speedExpRatio2", 0.25f);
    public static readonly RemoteInt PistonAddBaseValue2 = new("pistonAddBaseValue2", 5);
    public static readonly RemoteInt PistonAddIncrementValue2 = new("pistonAddIncrementValue2", 6);
    public static readonly RemoteFloat PistonAddExpRatio2 = new("pistonAddExpRatio2", 4f);
    public static readonly RemoteInt PistonMergeBaseValue2 = new("pistonMergeBaseValue2", 15);
    public static readonly RemoteInt PistonMergeIncrementValue2 = new("pistonMergeIncrementValue2", 6);
    public static readonly RemoteFloat PistonMergeExpRatio2 = new("pistonMergeExpRatio2", 50f);
    public static readonly RemoteInt CarUpgradeBaseValue2 = new("carUpgradeBaseValue2", 50000);
    public static readonly RemoteInt CarUpgradeIncrementValue2 = new("carUpgradeIncrementValue2", 20000);
    public static readonly RemoteFloat CarUpgradeExpRatio2 = new("carUpgradeExpRatio2", 1f);
    public static readonly RemoteInt IncomeBaseValue2 = new("incomeBaseValue2", 25);
    public static readonly RemoteInt IncomeIncrementValue2 = new("incomeIncrementValue2", 50);
    public static readonly RemoteFloat IncomeExpRatio2 = new("incomeExpRatio2", 200f);
    public static readonly RemoteInt AmountOfIncreasePerLevel2 = new("amountOfIncreasePerLevel2", 4000);
    public static readonly RemoteInt AmountOfEarningPerLevel2 = new("amountOfEarningPerLevel2", 200);
    public static readonly RemoteBool GiveMoneyPerKmInGearGame = new("giveMoneyPerKmInGearGame", false);

    // Engine speed.
    public static readonly RemoteInt GameStartSpeed = new("gameStartSpeed", 10);
    public static readonly RemoteInt MaxSpeedLevel = new("maxSpeedLevel", 19);
    public static readonly RemoteFloat SpeedLevelIncreaseRate = new("speedLevelIncreaseRate", 0.25f);
    public static readonly RemoteFloat PistonAnimationDecelerationMultiplier = new("pistonAnimationDecelerationMultiplier", 0.2f);
    public static readonly RemoteFloat PistonAnimationMaxSpeed = new("pistonAnimationMaxSpeed", 60f);

    // Player car.
    public static readonly RemoteInt NewRecordAlertLoopCount = new("newRecordAlertLoopCount", 50);
    public static readonly RemoteInt NitroSkipTime = new("nitroSkipTime", 60);
    public static readonly RemoteFloat NitroSpeedIncreaseWithTap = new("nitroSpeedIncreaseWithTap", 0.2f);

    // Traffic.
    public static readonly RemoteFloat SpawnDivisor = new("spawnDivisor", 5f);
    public static readonly RemoteFloat SpawnMinTime = new("spawnMinTime", 6.5f);
    public static readonly RemoteFloat SpawnMaxTime = new("spawnMaxTime", 10f);
    public static readonly RemoteFloat IncreaseCarinNitro = new("increaseCarinNitro", 6f);
    public static readonly RemoteFloat IncreaseCarinX2Speed = new("increaseCarinX2Speed", 4f);
    public static readonly RemoteFloat IncreaseCarinNitroWX2Speed = new("increaseCarinNitroWX2Speed", 8f);
    public static readonly RemoteFloat SpawnMaxTimeReduction = new("spawnMaxTimeReduction", 5.5f);
    public static readonly RemoteBool IncreaseCarSpawnOnAcceleration = new("increaseCarSpawnOnAcceleration", true);

    // Rewards and boosters.
    /// <summary>A JSON object of booster time tables (AutoClickTimeJson, NitroTimeJson, ...).</summary>
    public static readonly RemoteText OfferTimeJson = new("OfferTimeJson", "");
    /// <summary>Pistons of the level-start bonus; held to the engine's slots.</summary>
    public static readonly RemoteInt BonusPistonCountForLevelStarted = new("bonusPistonCountForLevelStarted", 2, 0, SaveKeys.PistonSlots, Clamp: true);
    public static readonly RemoteFloat AutoTapSpeedIncreaseWithTap = new("autoTapSpeedIncreaseWithTap", 0.2f);
    public static readonly RemoteFloat Speed2xSpeedIncreaseWithTap = new("speed2xSpeedIncreaseWithTap", 0.2f);
    public static readonly RemoteBool PistonResetForOffer = new("pistonResetForOffer", false);

    // Pop-ups and the signboard offers.
    public static readonly RemoteInt SignBoardCounter = new("signBoardCounter", 3);
    public static readonly RemoteInt SignBoardOpeningLimit = new("signBoardOpeningLimit", 999);
    public static readonly RemoteInt SignBoardLoopCounter = new("signBoardLoopCounter", 25);
    public static readonly RemoteInt AutoTapPopUpLoopTime = new("autoTapPopUpLoopTime", 60);
    public static readonly RemoteInt SpeedBoosterPopUpLoopTime = new("speedBoosterPopUpLoopTime", 80);
    public static readonly RemoteInt IncomeBoosterPopUpLoopTime = new("incomeBoosterPopUpLoopTime", 100);
    public static readonly RemoteBool AutoTapPopUpAlwaysOpen = new("autoTapPopUpAlwaysOpen", false);
    public static readonly RemoteBool SpeedBoosterPopUpAlwaysOpen = new("speedBoosterPopUpAlwaysOpen", false);
    public static readonly RemoteBool IncomeBoosterPopUpAlwaysOpen = new("incomeBoosterPopUpAlwaysOpen", false);
    public static readonly RemoteInt OfferAddPistonOpenTime = new("offerAddPistonOpenTime", 120);
    public static readonly RemoteInt PopUpNitroTime1 = new("popUpNitroTime1", 5);
    public static readonly RemoteInt PopUpNitroTime2 = new("popUpNitroTime2", 15);
    public static readonly RemoteFloat OfflineIncomeOtherOfferMultiplier = new("offlineIncomeOtherOfferMultiplier", 3f);

    // Adverts and the rate-us panel.
    public static readonly RemoteInt InterStartLevel = new("inter_start_level", 0);
    /// <summary>A JSON object whose member inter_frequency is the list of seconds between interstitials.</summary>
    public static readonly RemoteText InterFrequency = new("inter_frequency", "");
    /// <summary>Seconds before the panel opens; a negative value reads as the default.</summary>
    public static readonly RemoteFloat RateUsPanelTimer = new("rateUsPanelTimer", 70f, 0f, float.MaxValue);

    // Challenges and bosses.
    public static readonly RemoteBool ChallengeActive = new("challengeActive", true);
    /// <summary>Seconds; below zero reads as the default (the challenge also stops at an hour).</summary>
    public static readonly RemoteFloat ChallengeTotalTime = new("challengeTotalTime", 20f, 0f, float.MaxValue);
    public static readonly RemoteFloat ChallengeRewardMultiplier = new("challengeRewardMultiplier", 10f, 0f, float.MaxValue);
    /// <summary>A JSON array of boss numbers.</summary>
    public static readonly RemoteText ChallengeOrderJson = new("challengeOrderJson", "");
    /// <summary>A JSON array of the ranks at which challenges come.</summary>
    public static readonly RemoteText ChallengePeriotValues = new("challengePeriotValues", "");
    /// <summary>The zigzag boss's swipe sides swapped (the scene's value).</summary>
    public static readonly RemoteBool ReverseSwipe = new("reverseSwipe", true);

    // HUD.
    public static readonly RemoteBool ResetMoneyForWin = new("resetMoneyForWin", false);

    // Workshop board.
    public static readonly RemoteFloat GearBaseSpeed = new("gearBaseSpeed", 70f);
    public static readonly RemoteFloat GearBaseSpeedRatio = new("gearBaseSpeedRatio", 1.05f);
    public static readonly RemoteFloat GearIncomeMultiplier = new("gearIncomeMultiplier", 1.1f);
    public static readonly RemoteFloat GearAutoTapSpeedIncreaseWithTap = new("gearAutoTapSpeedIncreaseWithTap", 1.2f);
    /// <summary>A JSON array of the four lines' multipliers (1, 2, 4, 8 without it).</summary>
    public static readonly RemoteText LineMultipliers = new("lineMultipliers", "");

    // Workshop economy.
    public static readonly RemoteFloat GearSpeedBaseValue = new("gearSpeedBaseValue", 5f);
    public static readonly RemoteFloat GearSpeedIncrementValue = new("gearSpeedIncrementValue", 1f);
    public static readonly RemoteFloat GearAddBaseValue = new("gearAddBaseValue", 2f);
    public static readonly RemoteFloat GearAddIncrementValue = new("gearAddIncrementValue", 0.2f);
    public static readonly RemoteFloat GearIncomeBaseValue = new("gearIncomeBaseValue", 1f);
    public static readonly RemoteFloat GearIncomeIncrementValue = new("gearIncomeIncrementValue", 0.1f);
    public static readonly RemoteFloat GearOfflineIncomeBaseValue = new("gearOfflineIncomeBaseValue", 2f);
    public static readonly RemoteFloat GearOfflineIncomeIncrementValue = new("gearOfflineIncomeIncrementValue", 5f);
    public static readonly RemoteFloat GearSpeedExpRatio = new("gearSpeedExpRatio", 5f);
    public static readonly RemoteFloat GearAddExpRatio = new("gearAddExpRatio", 0.1f);
    public static readonly RemoteFloat GearIncomeExpRatio = new("gearIncomeExpRatio", 0.1f);
    public static readonly RemoteFloat GearOfflineIncomeExpRatio = new("gearOfflineIncomeExpRatio", 1f);
    public static readonly RemoteInt BaseGearEarning = new("baseGearEarning", 10);
    public static readonly RemoteFloat GearEarningMultiplier = new("gearEarningMultiplier", 2.5f);

    // Workshop upgrades.
    /// <summary>The top level of each workshop upgrade, held to 1..the saved ceiling.</summary>
    public static readonly RemoteInt GearIncomeMaxLevel = new("gearIncomeMaxLevel", 45, 1, SaveKeys.MaxGearUpgradeLevel, Clamp: true);
    public static readonly RemoteInt GearSpeedMaxLevel = new("gearSpeedMaxLevel", 45, 1, SaveKeys.MaxGearUpgradeLevel, Clamp: true);
    public static readonly RemoteInt GearOfflineIncomeMaxLevel = new("gearOfflineIncomeMaxLevel", 45, 1, SaveKeys.MaxGearUpgradeLevel, Clamp: true);
    public static readonly RemoteFloat TotalEarningIncreaseRatioWithGearSpeed = new("totalEarningIncreaseRatioWithGearSpeed", 1.01f);
    /// <summary>A JSON table of which gear a buy gives at each best level; the built-in table sits beside its reader.</summary>
    public static readonly RemoteText GearBuyProbabilities = new("gearBuyProbabilities", GearUIManager.DefaultProbabilities);

    // Workshop boosters, blocked areas and tutorial.
    /// <summary>A JSON object of the workshop boosters' time tables.</summary>
    public static readonly RemoteText GearRewardTimes = new("GearRewardTimes", "");
    /// <summary>Seconds; zero or less reads as the default.</summary>
    public static readonly RemoteInt AddGearOfferFiilingTime = new("addGearOfferFiilingTime", 120, 1, int.MaxValue);
    /// <summary>A JSON array of the blocked areas' prices.</summary>
    public static readonly RemoteText PistonBlockerSettings = new("pistonBlockerSettings", "");
    /// <summary>Seconds of the tutorial's tap step; a step that never ends or ends at once reads as the default.</summary>
    public static readonly RemoteFloat TapTimeForGearTutorial = new("tapTimeForGearTutorial", 3f, float.Epsilon, 60f);

    // Save backups.
    /// <summary>How many backups are kept; at least one.</summary>
    public static readonly RemoteInt SaveBackupsKept = new("saveBackupsKept", SaveBackupService.DefaultKeep, 1, int.MaxValue, Clamp: true);

    /// <summary>Every key above, in the order they are listed.</summary>
    public static IReadOnlyList<RemoteKey> All { get; } = typeof(RemoteKeys).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => typeof(RemoteKey).IsAssignableFrom(f.FieldType)).Select(f => (RemoteKey)f.GetValue(null)!).ToArray();

    /// <summary>The key published under <paramref name="name"/>, or null when the game reads no such setting.</summary>
    public static RemoteKey? Find(string name) => All.FirstOrDefault(k => k.Name == name);
}
