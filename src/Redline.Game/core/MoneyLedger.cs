using Redline.Runtime;

namespace Redline;

/// <summary>Where a money change came from, as far as pacing figures care.</summary>
public enum MoneySource : byte { Other, Engine, Overtake, Workshop }

/// <summary>
/// Running totals of one game's money by where it came from. Only a game that registered one counts
/// (the balance lab); a normal game pays nothing for it.
/// </summary>
public sealed class MoneyLedger
{
    readonly long[] earned = new long[4];

    /// <summary>Money spent: the sum of every negative change, as a positive number.</summary>
    public long Spent { get; private set; }

    /// <summary>Every positive change so far.</summary>
    public long TotalEarned { get; private set; }

    public long Earned(MoneySource source) => earned[(int)source];

    public void Record(long amount, MoneySource source)
    {
        if (amount > 0)
        {
            earned[(int)source] = GameManager.AddClamped(earned[(int)source], amount);
            TotalEarned = GameManager.AddClamped(TotalEarned, amount);
        }
        else if (amount < 0) Spent = GameManager.AddClamped(Spent, amount == long.MinValue ? long.MaxValue : -amount);
    }

    /// <summary>The game's ledger, or null when nobody counts.</summary>
    public static MoneyLedger? Of(Game game) => game.Services.Get<MoneyLedger>();
}
