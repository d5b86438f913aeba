using Redline.Runtime;

namespace Redline;

/// <summary>Kinds of haptic feedback.</summary>
public enum HapticTypes { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact }

/// <summary>
/// The haptics of one game behind a global switch. A desktop has no vibration motor: played haptics are
/// counted and announced (the host may show them), nothing more.
/// </summary>
public sealed class HapticsService
{
    const int RecentCapacity = 64;
    readonly int[] counts = new int[HapticTypeCount];
    readonly HapticTypes[] recent = new HapticTypes[RecentCapacity];
    int recentStart, recentCount;

    /// <summary>Number of haptic types.</summary>
    public const int HapticTypeCount = 9;

    /// <summary>The global switch; off means every haptic is ignored.</summary>
    public bool Enabled { get; set; } = true;
    /// <summary>Haptics played since the game started.</summary>
    public int TotalPlayed { get; private set; }
    /// <summary>The last haptic played, or null.</summary>
    public HapticTypes? LastPlayed => recentCount == 0 ? null : recent[(recentStart + recentCount - 1) % RecentCapacity];

    /// <summary>Raised for every haptic that plays.</summary>
    public event Action<HapticTypes>? Played;

    public void Play(HapticTypes type)
    {
        if (!Enabled) return;
        int t = (int)type;
        if ((uint)t >= HapticTypeCount) return;
        counts[t]++;
        TotalPlayed++;
        if (recentCount < RecentCapacity) recent[(recentStart + recentCount++) % RecentCapacity] = type;
        else { recent[recentStart] = type; recentStart = (recentStart + 1) % RecentCapacity; }
        Played?.Invoke(type);
    }

    /// <summary>How often a type has played.</summary>
    public int Count(HapticTypes type) => (uint)type < HapticTypeCount ? counts[(int)type] : 0;

    /// <summary>The most recent haptics played (up to 64), oldest first.</summary>
    public HapticTypes[] Recent()
    {
        var r = new HapticTypes[recentCount];
        for (int i = 0; i < recentCount; i++) r[i] = recent[(recentStart + i) % RecentCapacity];
        return r;
    }
}

/// <summary>Haptics of the current game; nothing happens without a game or a haptics service.</summary>
public static class Haptics
{
    static HapticsService? Service => Game.Current.Services.Get<HapticsService>();

    public static void Play(HapticTypes type) => Service?.Play(type);

    /// <summary>Switches all haptics on or off.</summary>
    public static void SetEnabled(bool enabled) { if (Service is { } s) s.Enabled = enabled; }

    /// <summary>The global switch; false without a service.</summary>
    public static bool Enabled => Service?.Enabled ?? false;
}
