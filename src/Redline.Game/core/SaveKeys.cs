using Redline.Runtime;

namespace Redline;

/// <summary>
/// An int key with its default and the range the game can produce: a stored value outside it (an edited
/// or damaged save) reads as the nearest end, so counters never feed negative or wrapping arithmetic.
/// </summary>
public readonly record struct IntKey(string Name, int Default, int Min = int.MinValue, int Max = int.MaxValue)
{
    public int Get(PreferencesStore p) => Math.Clamp(p.GetInt(Name, Default), Min, Max);
    public void Set(PreferencesStore p, int value) => p.SetInt(Name, value);
    /// <summary>Reads the stored value (never a cached copy), writes it back plus one (stopping at the top of the range), returns the new value.</summary>
    public int Increment(PreferencesStore p)
    {
        int current = Get(p);
        int v = current < Max ? current + 1 : Max;
        p.SetInt(Name, v);
        return v;
    }
    /// <summary>A flag: set when the stored int is 1.</summary>
    public bool IsSet(PreferencesStore p) => p.GetInt(Name, Default) == 1;
    public override string ToString() => Name;
}

public readonly record struct FloatKey(string Name, float Default)
{
    public float Get(PreferencesStore p) => p.GetFloat(Name, Default);
    public void Set(PreferencesStore p, float value) => p.SetFloat(Name, value);
}

public readonly record struct StringKey(string Name, string Default)
{
    public string Get(PreferencesStore p) => p.GetString(Name, Default);
    public void Set(PreferencesStore p, string value) => p.SetString(Name, value);
}

/// <summary>A 64-bit value kept as two int halves.</summary>
public readonly record struct LongKey(string Name)
{
    public long Get(PreferencesStore p) => p.GetLong(Name);
    public void Set(PreferencesStore p, long value) => p.SetLong(Name, value);
}

/// <summary>
/// Int keys built from a prefix and a number or a source text ("piston" + 0 is "piston0"). A numbered family
/// has numbers 0 to <see cref="MaxIndex"/>; with a negative <see cref="MaxIndex"/> the suffix is a source name.
/// </summary>
public readonly record struct IntKeyFamily(string Prefix, int Default, int Min = int.MinValue, int Max = int.MaxValue, int MaxIndex = -1)
{
    /// <summary>Longest source name a named family is saved under.</summary>
    public const int MaxNameLength = 64;

    /// <summary>True when <paramref name="suffix"/> is one the game builds keys of this family with.</summary>
    public bool IsMemberSuffix(ReadOnlySpan<char> suffix)
    {
        if (suffix.IsEmpty) return false;
        if (MaxIndex >= 0)
        {
            // Plain decimal without leading zeros, as the keys are written.
            if (suffix.Length > 1 && suffix[0] == '0') return false;
            foreach (char c in suffix) if (!char.IsAsciiDigit(c)) return false;
            return int.TryParse(suffix, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n <= MaxIndex;
        }
        if (suffix.Length > MaxNameLength) return false;
        foreach (char c in suffix) if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    public IntKey this[int n] => new(Numbered(Prefix, n), Default, Min, Max);
    public IntKey this[string suffix] => new(Prefix + suffix, Default, Min, Max);

    // Slot and level keys are read every few frames: their names are built once.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, int), string> names = new();

    static string Numbered(string prefix, int n) => (uint)n < 64
        ? names.GetOrAdd((prefix, n), static k => k.Item1 + k.Item2.ToString(System.Globalization.CultureInfo.InvariantCulture))
        : prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Every saved key of the game with its kind and default: the one place they are defined.</summary>
public static class SaveKeys
{
    // Game core and levels.
    public static readonly LongKey TotalDiamond = new("totalDiamond");
    public static readonly FloatKey TotalGem = new("totalGem", 0f);
    /// <summary>Income upgrades end at "MAX" after fifteen.</summary>
    public static readonly IntKey IncomeButtonCount = new("IncomeButtonCount", 0, 0, MaxIncomeUpgrades);
    public const int MaxIncomeUpgrades = RaceButtons.MaxIncomeLevel + 1;
    public static readonly IntKey OfflineIncomeLevel = new("offlineIncomeLevel", 0, 0, MaxCounter);
    public static readonly StringKey UnbiasedTimer = new("unbiasedTimer", "0");
    public static readonly IntKey CurrentLevel = new("currentLevel", 0);
    /// <summary>Levels completed. A million levels of 999 overtakes each is beyond any player; the cap keeps level × per-level amounts in range.</summary>
    public static readonly IntKey CurrentLevelText = new("currentLevelText", 0, 0, MaxLevelsCompleted);
    public const int MaxLevelsCompleted = 1_000_000;
    /// <summary>Upper end of the counters the game only ever counts up one at a time.</summary>
    public const int MaxCounter = 1_000_000;
    public static readonly IntKey PitButtonOpened = new("pitButtonOpened", 0, 0, 1);
    public static readonly IntKey GearTutorialCompleted = new("gearTutorialCompleted", 0, 0, 1);

    // Engine.
    public const int PistonSlots = 5;
    public static readonly IntKeyFamily Piston = new("piston", 0, 0, 4, PistonSlots - 1);
    public static readonly IntKeyFamily PistonLevelOpened = new("pistonLevelOpened", 0, 0, 1, 3);
    /// <summary>Spelled with one f, as saved games already have it.</summary>
    public static readonly IntKeyFamily PistonLevelOfered = new("pistonLevelOfered", 0, 0, 1, 3);
    public static readonly IntKey AddButtonCount = new("AddButtonCount", 0, 0, MaxCounter);
    public static readonly IntKey MergeButtonCount = new("MergeButtonCount", 0, 0, MaxCounter);
    public static readonly IntKey SpeedLevel = new("SpeedLevel", 0, 0, MaxCounter);
    public static readonly IntKey AddAndMergeCounter = new("addAndMergeCounter", 0, 0, MaxCounter);

    // Race, boosters, ads, challenges, HUD.
    public static readonly IntKey RaceCount = new("raceCount", 1000);
    public static readonly IntKey CarModel = new("CarModel", 0, 0, MaxCounter);
    public static readonly IntKey CarUpdateCountWithOffer = new("carUpdateCountWithOffer", 0, 0, MaxCounter);
    public static readonly IntKey NitroOpened = new("NitroOpened", 0, 0, 1);
    public static readonly IntKey BonusPistonForLevelStarted = new("BonusPistonForLevelStarted", 0, 0, 1);
    public static readonly IntKey AutoClickOfferOpened = new("autoClickOfferOpened", 0, 0, 1);
    public static readonly IntKey SpeedBoosterOpened = new("speedBoosterOpened", 0, 0, 1);
    public static readonly IntKey IncomeBoosterOpened = new("incomeBoosterOpened", 0, 0, 1);
    public static readonly IntKey AddPistonOpened = new("addPistonOpened", 0, 0, 1);
    public static readonly IntKeyFamily RewardedBySource = new("RW_", 0, 0, MaxCounter);
    public static readonly IntKeyFamily OfferTaps = new("Offer_", 0, 0, MaxCounter);
    public static readonly IntKey RwCounter = new("rwCounter", 0, 0, MaxCounter);
    public static readonly IntKey NoAdsLower = new("noAds", 0, 0, 1);
    public static readonly IntKey NoAdsUpper = new("NoAds", 0, 0, 1);
    /// <summary>Wraps to 0 after the last boss of the rotation, a handful.</summary>
    public static readonly IntKey BossCounter = new("BossCounter", 0, 0, 63);
    public static readonly IntKey RateUs = new("RateUs", 0, 0, 1);
    public static readonly IntKey HapticStatus = new("hapticStatus", 1, 0, 1);
    public static readonly IntKey SoundStatus = new("soundStatus", 1, 0, 1);
    public static readonly IntKey Tutorial1Completed = new("tutorial1Completed", 0, 0, 1);
    public static readonly IntKey Tutorial2Completed = new("tutorial2Completed", 0, 0, 1);
    public static readonly IntKey TutorialAllCompleted = new("tutorialAllCompleted", 0, 0, 1);

    // Pop-ups and offline income.
    /// <summary>Offline income computed but not yet collected.</summary>
    public static readonly IntKey OfflineIncomeOwed = new("offlineIncomeOwed", 0, 0);

    // Gear workshop.
    public static readonly IntKey MaxReachedLevel = new("maxReachedLevel", 1, 1, GearSaves.MaxGearLevel);
    public static readonly StringKey PistonSaveMatrix = new("PistonSaveMatrix", "");
    public static readonly StringKey MergeAreaSaveArray = new("MergeAreaSaveArray", "");
    /// <summary>Gears bought with diamonds: the add price index, with no top of its own.</summary>
    public static readonly IntKey GearAddLevel = new("gearAddLevel", 0, 0, MaxCounter);
    public static readonly IntKey GearIncomeLevel = new("gearIncomeLevel", 0, 0, MaxGearUpgradeLevel);
    public static readonly IntKey GearSpeedLevel = new("gearSpeedLevel", 0, 0, MaxGearUpgradeLevel);
    public static readonly IntKey GearOfflineIncomeLevel = new("gearOfflineIncomeLevel", 0, 0, MaxGearUpgradeLevel);
    /// <summary>Highest workshop upgrade level a remote setting may allow (the built-in top is 45).</summary>
    public const int MaxGearUpgradeLevel = 1000;
    /// <summary>Ids of the board's line multipliers and blocked areas (the full-workshop bench unlocks 16).</summary>
    public const int MaxBoardUnlockId = 15;
    public static readonly IntKeyFamily MultiplierUnlocked = new("MultiplierUnlocked", 0, 0, 1, MaxBoardUnlockId);
    public static readonly IntKeyFamily IsBlockerAreaUnlocked = new("isBlockerAreaUnlocked", 0, 0, 1, MaxBoardUnlockId);

    // Debug options.
    public static readonly IntKey TargetLevel = new("TargetLevel", 0, 0, MaxLevelsCompleted + 1);

    /// <summary>
    /// The level-win restart: the per-level keys go back to their start values; money, diamonds, the
    /// workshop, tutorial flags, unlocked offers, the boss index and counters survive.
    /// </summary>
    public static void ResetForNextLevel(PreferencesStore p)
    {
        RaceCount.Set(p, 1000);
        AddButtonCount.Set(p, 0);
        MergeButtonCount.Set(p, 0);
        SpeedLevel.Set(p, 0);
        IncomeButtonCount.Set(p, 0);
        CarModel.Set(p, 0);
        AddAndMergeCounter.Set(p, 0);
        CarUpdateCountWithOffer.Set(p, 0);
        BonusPistonForLevelStarted.Set(p, 0);
        for (int i = 0; i < 4; i++)
        {
            PistonLevelOpened[i].Set(p, 0);
            PistonLevelOfered[i].Set(p, 0);
        }
        for (int i = 0; i < PistonSlots; i++) Piston[i].Set(p, 0);
    }
}

/// <summary>Points in time saved as the decimal text of a 64-bit binary date (local flag in bit 63).</summary>
public static class Timestamps
{
    public static void Write(PreferencesStore p, string key, DateTime time) =>
        p.SetString(key, time.ToLocalTime().ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The stored time, or <paramref name="fallback"/> when none is stored or the text is unreadable.</summary>
    public static DateTime Read(PreferencesStore p, string key, DateTime fallback)
    {
        string text = p.GetString(key, "0");
        if (!long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out long v) || v == 0)
            return fallback;
        try { return DateTime.FromBinary(v); }
        catch (ArgumentException) { return fallback; }
    }
}
