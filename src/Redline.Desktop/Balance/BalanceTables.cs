/*
 * Writes a study's games as two comma-separated tables and reads them back into records, checking
 * them strictly on the way. Write and FromResults share RunRow and GameRow, so the text is built
 * in one place, and Read and FromResults share Parse, so the same checks and rounding apply to a
 * fresh run and to a folder. The game table gives each record its identity and milestones, and the
 * run table then adds the samples. Headers, row writers and parsers all depend on one column order
 * and must change together.
 */
using System.Globalization;
using System.Text;

namespace Redline.Desktop.Balance;

/// <summary>One game of a study as its tables hold it: its samples in time order, its milestones and how its log went.</summary>
public sealed class GameRecord
{
    public required string Settings { get; init; }
    public required string Profile { get; init; }
    public required int Seed { get; init; }
    public List<PacingSample> Samples { get; } = new();
    public double?[] Milestones { get; } = new double?[PacingProbe.Milestones];
    public int Exceptions { get; set; }
    public int Errors { get; set; }
    /// <summary>
    /// Throws on a record without samples; Parse refuses such games, so the records it returns have
    /// an end state.
    /// </summary>
    public PacingSample End => Samples[^1];
    /// <summary>
    /// Identifies a game within a study. Parse uses it to find duplicates and to attach sample rows
    /// to their game.
    /// </summary>
    public (string, string, int) Key => (Settings, Profile, Seed);
}

/// <summary>
/// The study's two tables: <c>runs.csv</c>, a row per game and sample, and <c>games.csv</c>, a row per game
/// with its milestones (seconds, empty when not reached) and end state. Numbers are written in the
/// invariant culture and so that a seed's rows are the same bytes whatever ran beside it.
/// </summary>
public static class BalanceTables
{
    public const string RunsFile = "runs.csv", GamesFile = "games.csv";

    /// <summary>
    /// Runs parallel to the sample's Purchases array: RunRow writes and ParseSample reads that
    /// array in this order without looking at names.
    /// </summary>
    public static readonly string[] PurchaseColumns = ["add_piston", "merge_piston", "speed", "income", "car_upgrade", "gear_add", "gear_upgrade", "gear_unlock_area"];
    /// <summary>
    /// Runs parallel to GameRecord.Milestones, which is filled and written by index.
    /// </summary>
    public static readonly string[] MilestoneColumns = ["level_2", "level_3", "level_5", "level_10", "first_boss", "workshop_unlock", "first_car_model", "first_gear_line_full"];

    /// <summary>
    /// Parse compares this whole line, so renaming, adding or moving a column makes tables with the
    /// former header unreadable.
    /// </summary>
    public static readonly string RunsHeader = string.Join(",", new[]
    {
        "settings", "profile", "seed", "game_seconds", "level", "rank", "money", "diamonds", "earned", "earned_workshop", "income_per_s", "workshop_share",
    }.Concat(PurchaseColumns).Concat(["rewarded_ads", "interstitials", "bosses_won", "bosses_lost", "in_workshop"]));

    /// <summary>
    /// The ten fixed columns come first because Parse finds milestone m at index 10 + m.
    /// </summary>
    public static readonly string GamesHeader = string.Join(",", new[] { "settings", "profile", "seed", "level", "rank", "money", "diamonds", "earned", "exceptions", "errors" }
        .Concat(MilestoneColumns));

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Fields are joined without quoting, which works because a label is "A" or "B" and
    /// BalanceSetup refuses profile names with a comma, quote or line break.
    /// </summary>
    public static string RunRow(string settings, string profile, int seed, PacingSample s)
    {
        var b = new StringBuilder(160);
        // Diamonds use "R" so the float survives the trip through text unchanged, while income and
        // share are rounded to three and four decimals. A share of NaN becomes an empty cell.
        b.Append(settings).Append(',').Append(profile).Append(',').Append(seed.ToString(Inv)).Append(',')
            .Append(s.Second.ToString(Inv)).Append(',').Append(s.Level.ToString(Inv)).Append(',').Append(s.Rank.ToString(Inv)).Append(',')
            .Append(s.Money.ToString(Inv)).Append(',').Append(s.Diamonds.ToString("R", Inv)).Append(',')
            .Append(s.Earned.ToString(Inv)).Append(',').Append(s.EarnedWorkshop.ToString(Inv)).Append(',')
            .Append(s.IncomePerSecond.ToString("0.###", Inv)).Append(',')
            .Append(double.IsNaN(s.WorkshopShare) ? "" : s.WorkshopShare.ToString("0.####", Inv));
        foreach (int n in s.Purchases) b.Append(',').Append(n.ToString(Inv));
        b.Append(',').Append(s.RewardedAds.ToString(Inv)).Append(',').Append(s.Interstitials.ToString(Inv))
            .Append(',').Append(s.BossesWon.ToString(Inv)).Append(',').Append(s.BossesLost.ToString(Inv))
            .Append(',').Append(s.InWorkshop ? '1' : '0');
        return b.ToString();
    }

    public static string GameRow(string settings, string profile, int seed, PacingSample end, IReadOnlyList<double?> milestones, int exceptions, int errors)
    {
        var b = new StringBuilder(160);
        b.Append(settings).Append(',').Append(profile).Append(',').Append(seed.ToString(Inv)).Append(',')
            .Append(end.Level.ToString(Inv)).Append(',').Append(end.Rank.ToString(Inv)).Append(',').Append(end.Money.ToString(Inv)).Append(',')
            .Append(end.Diamonds.ToString("R", Inv)).Append(',').Append(end.Earned.ToString(Inv)).Append(',')
            .Append(exceptions.ToString(Inv)).Append(',').Append(errors.ToString(Inv));
        // An empty cell means not reached, which stays distinct from "0", a milestone reached at
        // the very start. Times keep two decimals, so 83.3333 is stored as 83.33.
        foreach (var m in milestones) b.Append(',').Append(m is double t ? t.ToString("0.##", Inv) : "");
        return b.ToString();
    }

    /// <summary>Writes both tables for <paramref name="games"/>, in the order given.</summary>
    public static void Write(string dir, IEnumerable<GameRecord> games)
    {
        // Both tables are finished in memory before either file is replaced, so a game without
        // samples throws at g.End while the old files still stand.
        var runs = new StringBuilder();
        var table = new StringBuilder();
        runs.Append(RunsHeader).Append('\n');
        table.Append(GamesHeader).Append('\n');
        foreach (var g in games)
        {
            foreach (var s in g.Samples) runs.Append(RunRow(g.Settings, g.Profile, g.Seed, s)).Append('\n');
            table.Append(GameRow(g.Settings, g.Profile, g.Seed, g.End, g.Milestones, g.Exceptions, g.Errors)).Append('\n');
        }
        WriteWhole(Path.Combine(dir, RunsFile), runs.ToString());
        WriteWhole(Path.Combine(dir, GamesFile), table.ToString());
    }

    /// <summary>The records of a finished run, read back through the text of the tables so that a run and a merge see the same numbers.</summary>
    public static List<GameRecord> FromResults(IEnumerable<GameResult> results)
    {
        var runs = new StringBuilder().Append(RunsHeader).Append('\n');
        var table = new StringBuilder().Append(GamesHeader).Append('\n');
        foreach (var r in results)
        {
            foreach (var s in r.Samples) runs.Append(RunRow(r.Spec.Settings.Label, r.Spec.Profile.Name, r.Spec.Seed, s)).Append('\n');
            table.Append(GameRow(r.Spec.Settings.Label, r.Spec.Profile.Name, r.Spec.Seed, r.Samples[^1], r.Milestones, r.Exceptions, r.Errors)).Append('\n');
        }
        // A parse error here means the results themselves break a rule of the tables, such as a
        // repeated game, so it is thrown rather than returned as a reason.
        return Parse(runs.ToString(), table.ToString(), "run", out string? error) ?? throw new InvalidOperationException(error);
    }

    /// <summary>Reads a folder's tables; null with the reason when they are missing or malformed.</summary>
    public static List<GameRecord>? Read(string dir, out string? error)
    {
        string runsPath = Path.Combine(dir, RunsFile), gamesPath = Path.Combine(dir, GamesFile);
        if (BalanceSetup.ReadFile(runsPath, "the table", out error) is not { } runs) return null;
        if (BalanceSetup.ReadFile(gamesPath, "the table", out error) is not { } games) return null;
        return Parse(Encoding.UTF8.GetString(runs), Encoding.UTF8.GetString(games), dir, out error);
    }

    /// <summary>
    /// Reads the game table first, as each sample row needs an existing record to join. The list
    /// keeps the games in file order, which a dictionary does not promise. The first problem ends
    /// the reading, and no partial result is returned.
    /// </summary>
    static List<GameRecord>? Parse(string runs, string games, string where, out string? error)
    {
        error = null;
        var byKey = new Dictionary<(string, string, int), GameRecord>();
        var order = new List<GameRecord>();
        var gameLines = Lines(games);
        if (gameLines.Count == 0 || gameLines[0] != GamesHeader) { error = $"{where}/{GamesFile} does not start with the expected header"; return null; }
        for (int i = 1; i < gameLines.Count; i++)
        {
            var f = gameLines[i].Split(',');
            // Ten fixed fields and eight milestones make 18. Level to earned, fields 3 to 7, are
            // not read, because the end state comes from the last sample of the run table.
            if (f.Length != 10 + MilestoneColumns.Length || !Int(f[2], out int seed) || !Int(f[8], out int exc) || !Int(f[9], out int err))
            { error = $"{where}/{GamesFile} line {i + 1} is malformed"; return null; }
            var g = new GameRecord { Settings = f[0], Profile = f[1], Seed = seed, Exceptions = exc, Errors = err };
            for (int m = 0; m < MilestoneColumns.Length; m++)
            {
                string v = f[10 + m];
                // The array starts out as nulls, so skipping the cell records the milestone as not
                // reached.
                if (v.Length == 0) continue;
                // double.TryParse also accepts "NaN" and "Infinity". Infinity has to be kept out
                // because Spread uses it to mark an unreached milestone.
                if (!double.TryParse(v, NumberStyles.Float, Inv, out double t) || !double.IsFinite(t) || t < 0) { error = $"{where}/{GamesFile} line {i + 1} has a bad time"; return null; }
                g.Milestones[m] = t;
            }
            if (!byKey.TryAdd(g.Key, g)) { error = $"{where}/{GamesFile} holds {g.Settings}/{g.Profile}/seed {g.Seed} twice"; return null; }
            order.Add(g);
        }
        var runLines = Lines(runs);
        if (runLines.Count == 0 || runLines[0] != RunsHeader) { error = $"{where}/{RunsFile} does not start with the expected header"; return null; }
        int columns = RunsHeader.Split(',').Length;
        for (int i = 1; i < runLines.Count; i++)
        {
            var f = runLines[i].Split(',');
            // The length test has to stay first, since the later conditions and ParseSample index
            // into the fields unchecked.
            if (f.Length != columns || !Int(f[2], out int seed) || !byKey.TryGetValue((f[0], f[1], seed), out var g) || ParseSample(f) is not { } s)
            { error = $"{where}/{RunsFile} line {i + 1} is malformed or names a game {GamesFile} lacks"; return null; }
            // Seconds must rise strictly within a game, so a repeated one is refused too. Rows of
            // different games may interleave. End relies on this order to be the latest sample.
            if (g.Samples.Count > 0 && g.Samples[^1].Second >= s.Second) { error = $"{where}/{RunsFile} line {i + 1} is out of time order"; return null; }
            g.Samples.Add(s);
        }
        foreach (var g in order)
            if (g.Samples.Count == 0) { error = $"{where}/{RunsFile} has no rows for {g.Settings}/{g.Profile}/seed {g.Seed}"; return null; }
        return order;
    }

    /// <summary>
    /// Walks the columns in RunsHeader order from index 3, after settings, profile and seed, and
    /// returns null at the first bad field. The caller must have checked the number of fields.
    /// </summary>
    static PacingSample? ParseSample(string[] f)
    {
        var s = new PacingSample();
        int c = 3;
        if (!Int(f[c++], out s.Second) || !Int(f[c++], out s.Level) || !Int(f[c++], out s.Rank) || !Long(f[c++], out s.Money)) return null;
        if (!float.TryParse(f[c++], NumberStyles.Float, Inv, out s.Diamonds)) return null;
        if (!Long(f[c++], out s.Earned) || !Long(f[c++], out s.EarnedWorkshop)) return null;
        if (!double.TryParse(f[c++], NumberStyles.Float, Inv, out s.IncomePerSecond)) return null;
        string share = f[c++];
        // The reverse of RunRow: an empty share turns back into NaN, not 0.
        if (share.Length == 0) s.WorkshopShare = double.NaN;
        else if (!double.TryParse(share, NumberStyles.Float, Inv, out s.WorkshopShare)) return null;
        for (int k = 0; k < s.Purchases.Length; k++) if (!Int(f[c++], out s.Purchases[k])) return null;
        if (!Int(f[c++], out s.RewardedAds) || !Int(f[c++], out s.Interstitials) || !Int(f[c++], out s.BossesWon) || !Int(f[c++], out s.BossesLost)) return null;
        if (f[c] is not ("0" or "1")) return null;
        s.InWorkshop = f[c] == "1";
        return s;
    }

    /// <summary>
    /// Only a leading sign is allowed besides digits: "-5" passes, while " 5", "1,000" and an empty
    /// field fail.
    /// </summary>
    static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.AllowLeadingSign, Inv, out v);
    static bool Long(string s, out long v) => long.TryParse(s, NumberStyles.AllowLeadingSign, Inv, out v);

    static List<string> Lines(string text)
    {
        var list = new List<string>(text.Split('\n'));
        // The final line break leaves one empty piece after the split, and only that one is
        // dropped. Any other blank line stays and is refused as malformed.
        if (list.Count > 0 && list[^1].Length == 0) list.RemoveAt(list.Count - 1);
        // Lets tables saved with Windows line endings pass the exact header comparison.
        for (int i = 0; i < list.Count; i++) list[i] = list[i].TrimEnd('\r');
        return list;
    }

    /// <summary>Writes a file whole: a reader never sees half of it, and a failed write leaves the old one.</summary>
    public static void WriteWhole(string path, string text)
    {
        // The temporary file lies beside the target, so the move stays on the same volume and can
        // be a rename rather than a copy.
        string temp = path + ".partial";
        // Written without a byte order mark, which would survive decoding in Read and make the
        // first line differ from the expected header.
        File.WriteAllText(temp, text, new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
    }
}
