/*
 * Turns the games of a study into percentiles per settings set and profile, compares the two sets,
 * and renders it all as the text of the summary. Json drives the work: Groups gathers the records
 * by settings label and profile name, Spread reduces each figure to three percentiles, and Changes
 * pairs the medians of A with those of B. StudyInfo describes the study itself; it is written into
 * the summary, can be read back from JSON, and has a canonical text for telling whether two parts
 * belong together. Nothing here touches the disk or keeps state between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Redline.Desktop.Balance;

/// <summary>What a study was: game time, seeds, profiles, settings and start save. Parts of one study share it exactly.</summary>
public sealed record StudyInfo(double Seconds, int SampleSeconds, int FirstSeed, int Seeds, IReadOnlyList<BotProfile> Profiles,
    IReadOnlyList<(string Label, string Name, string Sha256)> Settings, (string Name, string Sha256)? FromSave, string Ads)
{
    /// <summary>
    /// Leaves out the output folder, the job count, the shard and the settings files' paths, so
    /// that parts made in different folders or with different parallelism still have equal
    /// canonical texts. Settings and start save are identified by name and hash, not by content.
    /// </summary>
    public static StudyInfo Of(BalanceSetup s) => new(s.Seconds, BalanceSetup.SampleSeconds, s.FirstSeed, s.Seeds, s.Profiles,
        s.Sets.Select(x => (x.Label, x.Name, x.Sha256)).ToList(), s.FromSave is { } f ? (f.Name, f.Sha256) : null, s.Ads);

    /// <summary>
    /// An unknown label makes FirstOrDefault return a default tuple whose Name is null, so the
    /// label itself comes back instead.
    /// </summary>
    public string Describe(string label) => Settings.FirstOrDefault(x => x.Label == label).Name ?? label;

    /// <summary>
    /// Property names and their order matter twice: Read looks the names up, and Canonical compares
    /// the resulting text. A property added here needs its counterpart in Read, or it is lost when
    /// a study is read back and the texts stop matching.
    /// </summary>
    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("gameSeconds", Seconds);
        w.WriteNumber("sampleSeconds", SampleSeconds);
        w.WriteNumber("firstSeed", FirstSeed);
        w.WriteNumber("seeds", Seeds);
        w.WriteStartArray("profiles");
        foreach (var p in Profiles)
        {
            w.WriteStartObject();
            w.WriteString("name", p.Name);
            w.WriteNumber("tapInterval", p.TapInterval);
            w.WriteNumber("thinkInterval", p.ThinkInterval);
            w.WriteNumber("adAcceptance", p.AdAcceptance);
            w.WriteNumber("boosterInterval", p.BoosterInterval);
            w.WriteBoolean("visitsWorkshop", p.VisitsWorkshop);
            w.WriteNumber("workshopInterval", p.WorkshopInterval);
            w.WriteBoolean("playsDuels", p.PlaysDuels);
            w.WriteNumber("duelSkill", p.DuelSkill);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("settings");
        foreach (var (label, name, sha) in Settings)
        {
            w.WriteStartObject();
            w.WriteString("label", label);
            w.WriteString("name", name);
            w.WriteString("sha256", sha);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        if (FromSave is { } f)
        {
            w.WriteStartObject("fromSave");
            w.WriteString("name", f.Name);
            w.WriteString("sha256", f.Sha256);
            w.WriteEndObject();
        }
        else w.WriteNull("fromSave");
        w.WriteString("ads", Ads);
        w.WriteEndObject();
    }

    /// <summary>
    /// Rebuilds what Write produced, or returns null with the reason. Missing properties, values of
    /// the wrong kind and numbers that do not fit are reported through the exceptions the JSON
    /// accessors throw, so no property is checked beforehand.
    /// </summary>
    public static StudyInfo? Read(JsonElement e, out string? error)
    {
        error = null;
        try
        {
            var profiles = new List<BotProfile>();
            foreach (var p in e.GetProperty("profiles").EnumerateArray())
            {
                // Each profile goes back to raw JSON so that the parser used for --profile files
                // reads it too, with the same base profile.
                var profile = BotProfile.FromJson(Encoding.UTF8.GetBytes(p.GetRawText()), "?", BotProfile.Active, out string? why);
                if (profile == null) { error = "a profile " + why; return null; }
                profiles.Add(profile);
            }
            var sets = e.GetProperty("settings").EnumerateArray()
                .Select(x => (x.GetProperty("label").GetString()!, x.GetProperty("name").GetString()!, x.GetProperty("sha256").GetString()!)).ToList();
            (string, string)? save = e.GetProperty("fromSave") is { ValueKind: JsonValueKind.Object } f ? (f.GetProperty("name").GetString()!, f.GetProperty("sha256").GetString()!) : null;
            return new StudyInfo(e.GetProperty("gameSeconds").GetDouble(), e.GetProperty("sampleSeconds").GetInt32(), e.GetProperty("firstSeed").GetInt32(),
                e.GetProperty("seeds").GetInt32(), profiles, sets, save, e.GetProperty("ads").GetString() ?? "");
        }
        catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            error = "its study is incomplete (" + ex.Message + ")";
            return null;
        }
    }

    /// <summary>The study as its JSON text: two parts belong to one study when these are equal.</summary>
    public string Canonical()
    {
        using var ms = new MemoryStream();
        // The writer is disposed before the stream is read, because it buffers and would otherwise
        // leave the end of the text out.
        using (var w = new Utf8JsonWriter(ms)) Write(w);
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}

/// <summary>Tenth, fiftieth and ninetieth percentiles; null stands for "not within the run".</summary>
public readonly record struct Spread(double? P10, double? P50, double? P90)
{
    /// <summary>Percentiles by linear interpolation between the sorted values; an unreached milestone counts as later than any reached one.</summary>
    public static Spread Of(IEnumerable<double?> values)
    {
        // Infinity sorts after every finite time, so games that missed a milestone take the top
        // ranks instead of being dropped, which would make the milestone look quicker than it was.
        var sorted = values.Select(v => v ?? double.PositiveInfinity).Order().ToArray();
        return new Spread(At(sorted, 0.1), At(sorted, 0.5), At(sorted, 0.9));
    }

    public static Spread Of(IEnumerable<double> values) => Of(values.Select(v => (double?)v));

    /// <summary>
    /// Expects ascending values and a q from 0 to 1. The rank is h = (n - 1) * q: for 10, 20, 30,
    /// 40, 50 and q = 0.9, h is 3.6, so the result lies 0.6 of the way from 40 to 50, which is 46.
    /// </summary>
    public static double? At(double[] sorted, double q)
    {
        if (sorted.Length == 0) return null;
        double h = (sorted.Length - 1) * q;
        int lo = (int)Math.Floor(h);
        // The clamp keeps the upper neighbour inside the array when lo is already the last index,
        // as with a single value.
        int hi = Math.Min(lo + 1, sorted.Length - 1);
        double a = sorted[lo], b = sorted[hi];
        // Must come before the arithmetic below: infinity minus infinity would give NaN rather
        // than "not reached".
        if (double.IsPositiveInfinity(a)) return null;
        // A rank that falls exactly on a value needs no neighbour. With 10, 20 and one unreached
        // game the median has h = 1 and is 20, although the next value is infinite.
        if (h == lo) return a;
        // Between a time and "not within the run" there is nothing to interpolate: the nearer of the two stands.
        if (double.IsPositiveInfinity(b)) return h - lo < 0.5 ? a : null;
        return a + (h - lo) * (b - a);
    }
}

/// <summary>The figures of one settings set and profile over its seeds.</summary>
public sealed class GroupSummary
{
    public required string Settings { get; init; }
    public required string Profile { get; init; }
    public required int Games { get; init; }
    public required Spread[] Milestones { get; init; }
    /// <summary>
    /// Per milestone, how many of the group's Games got there; the percentiles alone do not show
    /// that count.
    /// </summary>
    public required int[] Reached { get; init; }
    public required IReadOnlyList<(string Name, Spread Value)> End { get; init; }
}

/// <summary>A milestone's median under A and under B.</summary>
public sealed record Change(string Profile, int Milestone, double? A, double? B)
{
    /// <summary>
    /// B's time as a share of A's, so below 1 means B is quicker. It is null when a median is
    /// missing or when A's is not above zero, which avoids dividing by zero.
    /// </summary>
    public double? Ratio => A is double a && B is double b && a > 0 ? b / a : null;

    /// <summary>"38 % sooner", "12 % later", "the same", or what was reached where.</summary>
    public string Text
    {
        get
        {
            if (A == null) return B == null ? "reached under neither" : "reached only under B";
            if (B == null) return "not reached under B";
            // Differences under half a percent would print as "0 %", so they are called the same.
            if (Ratio is not double r || Math.Abs(r - 1) < 0.005) return "the same";
            // With medians of 200 s under A and 150 s under B the ratio is 0.75, which reads "25 %
            // sooner"; 250 s under B gives 1.25 and "25 % later".
            return r < 1 ? ((1 - r) * 100).ToString("0", CultureInfo.InvariantCulture) + " % sooner" : ((r - 1) * 100).ToString("0", CultureInfo.InvariantCulture) + " % later";
        }
    }
}

/// <summary>The milestones and end state per settings set and profile, and <c>summary.json</c>.</summary>
public static class BalanceSummary
{
    public const string File = "summary.json";
    public const string Format = "redline-balance";
    public const int Version = 1;

    /// <summary>
    /// The order here is the order in the summary's "end" object. EndValue must know each name,
    /// since it throws for one it does not.
    /// </summary>
    public static readonly string[] EndFigures =
        ["level", "rank", "money", "diamonds", "earned", "workshop_share", .. BalanceTables.PurchaseColumns, "rewarded_ads", "interstitials", "bosses_won", "bosses_lost"];

    public static List<GroupSummary> Groups(StudyInfo study, IReadOnlyList<GameRecord> games)
    {
        var groups = new List<GroupSummary>();
        // The study's own order of settings and profiles decides the order of the groups, whatever
        // order the games arrive in.
        foreach (var (label, _, _) in study.Settings)
            foreach (var p in study.Profiles)
            {
                var mine = games.Where(g => g.Settings == label && g.Profile == p.Name).ToList();
                // A shard can hold no games at all, for example the first of two shards of a
                // single seed, and then there is nothing to take percentiles of.
                if (mine.Count == 0) continue;
                var spreads = new Spread[PacingProbe.Milestones];
                var reached = new int[PacingProbe.Milestones];
                for (int m = 0; m < spreads.Length; m++)
                {
                    // Unreached milestones are passed on as null on purpose, as Spread.Of ranks
                    // them last.
                    spreads[m] = Spread.Of(mine.Select(g => g.Milestones[m]));
                    reached[m] = mine.Count(g => g.Milestones[m] != null);
                }
                var end = new List<(string, Spread)>();
                foreach (string name in EndFigures) end.Add((name, Spread.Of(mine.Select(g => EndValue(g.End, name)))));
                groups.Add(new GroupSummary { Settings = label, Profile = p.Name, Games = mine.Count, Milestones = spreads, Reached = reached, End = end });
            }
        return groups;
    }

    public static double EndValue(PacingSample s, string name)
    {
        // Purchase names are resolved by their position in PurchaseColumns, which has to match the
        // position in the sample's Purchases array.
        int k = Array.IndexOf(BalanceTables.PurchaseColumns, name);
        if (k >= 0) return s.Purchases[k];
        // The workshop share is worked out from the two totals, not taken from the sample's
        // WorkshopShare, which can be NaN. With nothing earned it counts as 0.
        return name switch
        {
            "level" => s.Level,
            "rank" => s.Rank,
            "money" => s.Money,
            "diamonds" => s.Diamonds,
            "earned" => s.Earned,
            "workshop_share" => s.Earned > 0 ? s.EarnedWorkshop / (double)s.Earned : 0,
            "rewarded_ads" => s.RewardedAds,
            "interstitials" => s.Interstitials,
            "bosses_won" => s.BossesWon,
            "bosses_lost" => s.BossesLost,
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
        };
    }

    /// <summary>Every profile's milestone medians under A against B; empty without a second settings set.</summary>
    public static List<Change> Changes(IReadOnlyList<GroupSummary> groups)
    {
        var list = new List<Change>();
        foreach (var a in groups.Where(g => g.Settings == "A"))
        {
            // Groups are paired by profile name; a profile with games under only one of the sets
            // yields no comparison.
            var b = groups.FirstOrDefault(g => g.Settings == "B" && g.Profile == a.Profile);
            if (b == null) continue;
            // Milestones reached under neither set get a row too, so each compared profile has the
            // same number of rows.
            for (int m = 0; m < PacingProbe.Milestones; m++) list.Add(new Change(a.Profile, m, a.Milestones[m].P50, b.Milestones[m].P50));
        }
        return list;
    }

    /// <summary>The summary's text. <paramref name="run"/> writes the block of how this folder was made (speed, memory), which only it may differ in.</summary>
    public static string Json(StudyInfo study, (int K, int N)? shard, IReadOnlyList<GameRecord> games, Action<Utf8JsonWriter> run)
    {
        var groups = Groups(study, games);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WritePropertyName("study");
            study.Write(w);
            // The pattern matches only when the shard has a value, so a run of the whole study
            // writes null.
            if (shard is var (k, n)) { w.WriteStartObject("shard"); w.WriteNumber("k", k); w.WriteNumber("n", n); w.WriteEndObject(); }
            else w.WriteNull("shard");
            w.WriteNumber("games", games.Count);
            w.WriteStartArray("groups");
            foreach (var g in groups)
            {
                w.WriteStartObject();
                w.WriteString("settings", g.Settings);
                w.WriteString("profile", g.Profile);
                w.WriteNumber("games", g.Games);
                w.WriteStartObject("milestones");
                for (int m = 0; m < g.Milestones.Length; m++)
                {
                    // Names come from MilestoneColumns by index, so that array must cover each
                    // milestone the probe records.
                    w.WriteStartObject(BalanceTables.MilestoneColumns[m]);
                    w.WriteNumber("reached", g.Reached[m]);
                    Write(w, g.Milestones[m]);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                w.WriteStartObject("end");
                foreach (var (name, v) in g.End) { w.WriteStartObject(name); Write(w, v); w.WriteEndObject(); }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("comparison");
            foreach (var c in Changes(groups))
            {
                w.WriteStartObject();
                w.WriteString("profile", c.Profile);
                w.WriteString("milestone", BalanceTables.MilestoneColumns[c.Milestone]);
                Number(w, "a", c.A);
                Number(w, "b", c.B);
                Number(w, "ratio", c.Ratio, "0.####");
                w.WriteString("change", c.Text);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartObject("run");
            // The callback writes properties into an object that is already open and must close
            // whatever it opens itself, or the closing calls below no longer match.
            run(w);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    static void Write(Utf8JsonWriter w, Spread s)
    {
        Number(w, "p10", s.P10);
        Number(w, "p50", s.P50);
        Number(w, "p90", s.P90);
    }

    /// <summary>
    /// Writes the number as formatted text to keep it short: 2/3 with "0.####" becomes 0.6667. The
    /// invariant culture guarantees the decimal point JSON demands.
    /// </summary>
    static void Number(Utf8JsonWriter w, string name, double? v, string format = "0.##")
    {
        if (v is double d) w.WriteRaw(name, d.ToString(format, CultureInfo.InvariantCulture));
        else w.WriteNull(name);
    }

    /// <summary>
    /// WriteRawValue checks by default that its input is valid JSON, so text such as "NaN" throws
    /// instead of spoiling the summary.
    /// </summary>
    static void WriteRaw(this Utf8JsonWriter w, string name, string raw)
    {
        w.WritePropertyName(name);
        w.WriteRawValue(raw);
    }
}
