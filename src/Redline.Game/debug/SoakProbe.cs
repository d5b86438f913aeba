/*
 * Judges whether a long run of the game stayed sound by comparing readings from its start and its
 * end. A SoakProbe takes the first readings in its constructor, so it must be created before the
 * run; Finish takes the second ones and packs both into a SoakFigures record. The record derives
 * its verdicts from those numbers and turns them into printable lines.
 */
using System.Diagnostics;
using System.Globalization;
using Redline.Runtime;

namespace Redline;

/// <summary>What a long run ended with, against how it began.</summary>
public sealed record SoakFigures(
    double GameSeconds, int Exceptions, int Errors, int ObjectsStart, int ObjectsEnd,
    long ManagedBytesStart, long ManagedBytesEnd, long WorkingSetStart, long WorkingSetEnd,
    long Money, float Diamonds, int LevelsCompleted)
{
    /// <summary>
    /// NaN and infinity fail the finiteness test, so a corrupted float balance counts as unsound
    /// even when it is not below zero. Money is a whole number and needs only the sign check.
    /// </summary>
    public bool BalancesSound => Money >= 0 && float.IsFinite(Diamonds) && Diamonds >= 0f;

    /// <summary>No exception, sound balances, and the scene no larger than twice its start (pools stay bounded).</summary>
    public bool Healthy => Exceptions == 0 && BalancesSound && ObjectsEnd <= 2 * Math.Max(1, ObjectsStart);

    public IEnumerable<string> Lines()
    {
        var inv = CultureInfo.InvariantCulture;
        yield return string.Format(inv, "soak: {0:F0} game seconds, {1} levels completed, {2}", GameSeconds, LevelsCompleted, Healthy ? "healthy" : "FAULT");
        yield return string.Format(inv, "soak: exceptions {0}, error lines {1}", Exceptions, Errors);
        yield return string.Format(inv, "soak: objects alive {0} at start, {1} at end", ObjectsStart, ObjectsEnd);
        // Dividing by 1048576 turns bytes into units of 1024 × 1024, so 157286400 prints as 150.0.
        yield return string.Format(inv, "soak: managed memory {0:F1} MB at start, {1:F1} MB at end; working set {2:F1} MB at start, {3:F1} MB at end",
            ManagedBytesStart / 1048576.0, ManagedBytesEnd / 1048576.0, WorkingSetStart / 1048576.0, WorkingSetEnd / 1048576.0);
        yield return string.Format(inv, "soak: money {0}, diamonds {1}, {2}", Money, Diamonds.ToString("R", inv), BalancesSound ? "finite and not negative" : "UNSOUND");
    }
}

/// <summary>Takes the figures of a long run: once when it begins, once when it ends.</summary>
public sealed class SoakProbe
{
    readonly Game game;
    readonly int exceptionsStart, errorsStart, objectsStart;
    readonly long managedStart, workingSetStart;

    public SoakProbe(Game game)
    {
        this.game = game;
        // The counts so far are kept so that Finish reports only what the run added: 3 exceptions
        // here and 5 at the end give 2.
        exceptionsStart = game.Log.ExceptionCount;
        errorsStart = game.Log.ErrorCount;
        objectsStart = CountObjects(game);
        // Forcing a collection here and again in Finish keeps uncollected garbage out of the
        // comparison.
        managedStart = GC.GetTotalMemory(forceFullCollection: true);
        workingSetStart = WorkingSet();
    }

    public SoakFigures Finish()
    {
        using var _ = game.Enter();
        var gm = GameManager.Instance;
        long money = gm?.totalDiamond ?? SaveKeys.TotalDiamond.Get(game.Prefs);
        float diamonds = gm?.totalGem ?? SaveKeys.TotalGem.Get(game.Prefs);
        // The save must agree: a balance that is sound on screen but not on disk is still lost.
        long savedMoney = SaveKeys.TotalDiamond.Get(game.Prefs);
        float savedDiamonds = SaveKeys.TotalGem.Get(game.Prefs);
        // Only an unsound saved value overrides the live one: 500 in play and -20 in the save
        // gives -20, which fails BalancesSound.
        if (savedMoney < 0) money = Math.Min(money, savedMoney);
        if (!float.IsFinite(savedDiamonds) || savedDiamonds < 0) diamonds = savedDiamonds;
        return new SoakFigures(
            game.Time.UnscaledTimeAsDouble, game.Log.ExceptionCount - exceptionsStart, game.Log.ErrorCount - errorsStart,
            objectsStart, CountObjects(game), managedStart, GC.GetTotalMemory(forceFullCollection: true), workingSetStart, WorkingSet(),
            money, diamonds, SaveKeys.CurrentLevelText.Get(game.Prefs));
    }

    static long WorkingSet()
    {
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64;
    }

    /// <summary>Every object of the game, active or not.</summary>
    public static int CountObjects(Game game)
    {
        int n = 0;
        var roots = game.RootObjects;
        for (int i = 0; i < roots.Count; i++) n += Count(roots[i].Transform);
        return n;
    }

    /// <summary>
    /// Counts the transform itself plus its whole subtree, so a childless root adds 1.
    /// </summary>
    static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }
}
