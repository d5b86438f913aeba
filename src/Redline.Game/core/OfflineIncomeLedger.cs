using Redline.Runtime;

namespace Redline;

/// <summary>
/// Offline income that is owed but not yet paid, kept in the store so it is paid exactly once: the
/// amount is saved in the same frame as the quit time is moved to now (so the same absence is never
/// counted twice), and it is cleared in the same frame as the money is added (so a kill leaves it
/// either paid or still owed).
/// </summary>
public static class OfflineIncomeLedger
{
    /// <summary>What is owed; a bad saved value owes nothing.</summary>
    public static int Owed(PreferencesStore p) => Math.Max(0, SaveKeys.OfflineIncomeOwed.Get(p));

    /// <summary>Adds an absence's grant to what is owed and marks the absence as counted; returns the new total.</summary>
    public static int Add(PreferencesStore p, int granted, DateTime now)
    {
        long total = (long)Owed(p) + Math.Max(0, granted);
        int owed = total > int.MaxValue ? int.MaxValue : (int)total;
        SaveKeys.OfflineIncomeOwed.Set(p, owed);
        Timestamps.Write(p, SaveKeys.UnbiasedTimer.Name, now);
        return owed;
    }

    /// <summary>Takes what is owed (0 when it was already paid) and clears it.</summary>
    public static int Take(PreferencesStore p)
    {
        int owed = Owed(p);
        if (owed > 0) SaveKeys.OfflineIncomeOwed.Set(p, 0);
        return owed;
    }
}
