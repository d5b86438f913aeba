/*
 * Builds the report page as one string and writes it into the output folder. Html appends the
 * sections in reading order to a single StringBuilder, which the table and chart helpers share.
 * The tables and the purchase chart work from the group summaries, while the time charts go back
 * to the samples of the single games. Charts are drawn with ScottPlot and embedded as base64 PNG
 * data. The font has to be registered before the first plot is made, so Html does that first; its
 * outcome is kept in static fields for later pages.
 */
using System.Globalization;
using System.Net;
using System.Text;
using ScottPlot;

namespace Redline.Desktop.Balance;

/// <summary>
/// <c>report.html</c>: one page with everything inside it (charts as PNG data, no script, nothing fetched):
/// the milestone table, the A → B changes when there are two settings sets, a chart per figure over game
/// time (the median over the seeds with a 10–90 % band), purchases by kind, the end state and, in the
/// footer, how fast the run went.
/// </summary>
public static class BalanceReport
{
    /// <summary>
    /// Inside this class the name File means this constant, so the file system class has to be
    /// written out as System.IO.File.
    /// </summary>
    public const string File = "report.html";
    /// <summary>
    /// Size on the page in CSS pixels; the images themselves are drawn at twice this.
    /// </summary>
    const int Width = 760, Height = 360;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    // The built-in profiles keep their colours in every report; others take the rest in turn.
    static readonly string[] Palette = ["#2a9d5b", "#8e44ad", "#7f6a2e", "#17a2b8", "#c2185b", "#455a64"];
    /// <summary>
    /// Looked up without regard to case, so "Idle" gets the colour of "idle".
    /// </summary>
    static readonly Dictionary<string, string> ProfileColors = new(StringComparer.OrdinalIgnoreCase) { ["idle"] = "#2f6fdf", ["casual"] = "#e8871e", ["active"] = "#d62d3a" };
    /// <summary>
    /// Axis labels by index for BalanceTables.PurchaseColumns; a column added there needs its label
    /// here at the same place.
    /// </summary>
    static readonly string[] PurchaseLabels = ["add", "merge", "speed", "income", "car", "gear", "gear up", "unlock"];

    static Color ProfileColor(StudyInfo study, string profile)
    {
        if (ProfileColors.TryGetValue(profile, out string? hex)) return Color.FromHex(hex);
        // Counts the profiles without a fixed colour that come before this one, so a colour
        // depends on the order in the study alone. With idle, x, casual, y the profile y gets
        // index 1, the second palette colour; a seventh such profile starts over with the first.
        int others = 0;
        foreach (var p in study.Profiles)
        {
            if (p.Name == profile) break;
            if (!ProfileColors.ContainsKey(p.Name)) others++;
        }
        return Color.FromHex(Palette[others % Palette.Length]);
    }
    /// <summary>
    /// Indexed like the Milestones and Reached of a group and the Milestone of a Change, so the
    /// order here must follow theirs.
    /// </summary>
    static readonly string[] MilestoneNames =
        ["Level 2", "Level 3", "Level 5", "Level 10", "First boss", "Workshop unlocked", "First car model", "First gear line full"];

    /// <summary>One figure drawn over time: its value at sample i of a game's samples.</summary>
    sealed record Series(string Title, string Unit, Func<IReadOnlyList<PacingSample>, int, double> Value, bool Log = false, bool Inverted = false, bool Percent = false, double Floor = 0);

    /// <summary>
    /// Wraps a figure that needs only the present sample into the samples-and-index form of Series.
    /// Figures that look back, such as the workshop's share, build a Series directly.
    /// </summary>
    static Series Of(string title, string unit, Func<PacingSample, double> value, bool log = false, bool inverted = false, double floor = 0) =>
        new(title, unit, (s, i) => value(s[i]), log, inverted, Floor: floor);

    /// <summary>Samples a minute makes: the workshop's share is taken over the last minute, where one 10 s window is all chance.</summary>
    const int MinuteOfSamples = 60 / BalanceSetup.SampleSeconds;

    /// <summary>
    /// Earned and EarnedWorkshop are running totals, so the share comes from their differences:
    /// 1,000 to 1,600 earned and 200 to 350 from the workshop give 100 x 150 / 600 = 25. Early
    /// samples use the shorter window back to sample 0. When nothing was earned, as at sample 0
    /// itself, the result is NaN, which TimeChart leaves out.
    /// </summary>
    static double ShareOverLastMinute(IReadOnlyList<PacingSample> s, int i)
    {
        var from = s[Math.Max(0, i - MinuteOfSamples)];
        long earned = s[i].Earned - from.Earned;
        return earned > 0 ? 100.0 * (s[i].EarnedWorkshop - from.EarnedWorkshop) / earned : double.NaN;
    }

    /// <summary>
    /// The order here is the order on the page. The floor of 0.9 for the level keeps a line at
    /// level 1 just above the bottom edge.
    /// </summary>
    static readonly Series[] Charts =
    [
        Of("Rank within the level", "rank (1000 at the start of a level, 1 wins it)", s => s.Rank, inverted: true),
        Of("Level reached", "level", s => s.Level, floor: 0.9),
        Of("Money", "money (log scale)", s => s.Money, log: true),
        Of("Diamonds", "diamonds (log scale)", s => s.Diamonds, log: true),
        Of("Income per second", "money earned per second over 10 s (log scale)", s => s.IncomePerSecond, log: true),
        new("Share of income from the workshop", "% of the money earned in the last minute", ShareOverLastMinute, Percent: true),
        Of("Rewarded videos watched", "videos watched to the end, since the start", s => s.RewardedAds),
        Of("Interstitials shown", "interstitials, since the start", s => s.Interstitials),
        Of("Boss duels won", "duels won, since the start", s => s.BossesWon),
        Of("Boss duels lost", "duels lost, since the start", s => s.BossesLost),
    ];

    /// <summary>Writes the page into <paramref name="dir"/>.</summary>
    public static void Write(string dir, StudyInfo study, (int K, int N)? shard, IReadOnlyList<GameRecord> games, IReadOnlyList<RunFacts> runs)
    {
        BalanceTables.WriteWhole(Path.Combine(dir, File), Html(study, shard, games, runs));
    }

    public static string Html(StudyInfo study, (int K, int N)? shard, IReadOnlyList<GameRecord> games, IReadOnlyList<RunFacts> runs)
    {
        // NewPlot reads the font name, so this has to run before any chart is drawn.
        UseGameFont();
        var groups = BalanceSummary.Groups(study, games);
        // With more than one settings set, the change table, the dashed lines and the settings in
        // the group names appear.
        bool ab = study.Settings.Count > 1;
        var h = new StringBuilder();
        h.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>Redline balance report</title>\n<style>")
         .Append("body{font-family:system-ui,sans-serif;margin:24px auto;max-width:1600px;color:#1d2430;background:#f7f8fa}")
         .Append("h1{margin:0 0 4px}h2{margin-top:28px;border-bottom:2px solid #d8dde6;padding-bottom:4px}")
         .Append("table{border-collapse:collapse;background:#fff;margin:8px 0}td,th{border:1px solid #d8dde6;padding:4px 8px;text-align:right;font-variant-numeric:tabular-nums}")
         .Append("th{background:#eef1f6}td.l,th.l{text-align:left}.muted{color:#6b7585}.sooner{color:#1d7a3e;font-weight:600}.later{color:#b3261e;font-weight:600}")
         .Append(".grid{display:flex;flex-wrap:wrap;gap:12px}.chart{background:#fff;border:1px solid #d8dde6;padding:6px}.chart img{display:block;width:")
         .Append(Width.ToString(Inv)).Append("px;height:").Append(Height.ToString(Inv)).Append("px}")
         .Append("footer{margin-top:32px;padding-top:8px;border-top:2px solid #d8dde6;font-size:14px}code{background:#eef1f6;padding:1px 4px}")
         .Append("</style></head><body>\n");

        // The last seed is inclusive: first seed 1 and 20 seeds read "seeds 1 to 20".
        h.Append("<h1>Redline balance report</h1>\n<p class=\"muted\">")
         .Append(Esc(string.Format(Inv, "{0} games: seeds {1} to {2}, {3} game seconds each, a sample every {4} s", games.Count, study.FirstSeed, study.FirstSeed + study.Seeds - 1, study.Seconds, study.SampleSeconds)));
        if (shard is var (k, n)) h.Append(Esc(string.Format(Inv, "; shard {0} of {1} only", k, n)));
        h.Append(study.FromSave is { } save ? "; every game starts from the save " + Code(save.Name) : "; every game starts from a fresh save").Append(".</p>\n<ul>");
        // The name "defaults" stands for the built-in settings and gets words of its own; other
        // names are shown as code.
        foreach (var (label, name, sha) in study.Settings)
            h.Append("<li>Settings ").Append(label).Append(": ").Append(name == "defaults" ? "the built-in defaults" : Code(name)).Append(" <span class=\"muted\">").Append(Esc(sha)).Append("</span></li>");
        foreach (var p in study.Profiles) h.Append("<li>Profile ").Append(Esc(p.ToString())).Append("</li>");
        h.Append("<li>Ad network (fill rate / load delay / failure rate): ").Append(Esc(study.Ads)).Append("</li>");
        h.Append("</ul>\n");

        MilestoneTable(h, study, groups);
        // The table is worded for sets labelled A and B, so it is left out when there is only one.
        if (ab) ChangeTable(h, study, BalanceSummary.Changes(groups));

        h.Append("<h2>Over the run</h2>\n<p class=\"muted\">Each line is the median over the seeds; the band around it holds the middle 80 % (10th to 90th percentile).")
         .Append(ab ? " Settings B is drawn dashed, with a lighter band." : "").Append("</p>\n<div class=\"grid\">\n");
        foreach (var c in Charts) Chart(h, c.Title, TimeChart(study, games, c));
        Chart(h, "Purchases by kind", PurchaseChart(study, groups));
        h.Append("</div>\n");

        EndTable(h, study, groups);

        h.Append("<footer>\n");
        // One paragraph per run: a single batch has one, a merge has those found in its folders.
        foreach (var r in runs)
        {
            h.Append("<p>").Append(Esc(r.SpeedLine())).Append(".<br>").Append(Esc(r.AloneLine())).Append(".<br>").Append(Esc(r.MemoryLine()));
            // An empty load means there is nothing to show, so the words around it are dropped
            // too.
            if (r.Load.Length > 0) h.Append("; machine ").Append(Esc(r.Load));
            h.Append(".");
            if (r.Exceptions > 0) h.Append(" <b>").Append(r.Exceptions.ToString(Inv)).Append(" exceptions in the games' logs.</b>");
            h.Append("</p>\n");
        }
        h.Append("<p class=\"muted\">Made by <code>Redline.Desktop --balance</code>; the numbers behind every chart are in runs.csv, games.csv and summary.json beside this page.</p>\n</footer>\n</body></html>\n");
        return h.ToString();
    }

    static void MilestoneTable(StringBuilder h, StudyInfo study, List<GroupSummary> groups)
    {
        h.Append("<h2>Milestones</h2>\n<p class=\"muted\">Game time (minutes:seconds) at which each milestone was first reached: 10th / 50th / 90th percentile over the seeds, and how many games reached it. “—” means later than the run.</p>\n");
        h.Append("<table><tr><th class=\"l\">milestone</th>");
        // Each group spans two columns, which the second header row splits into the percentiles
        // and the count.
        foreach (var g in groups) h.Append("<th colspan=\"2\">").Append(Esc(GroupName(study, g))).Append("</th>");
        h.Append("</tr>\n<tr><th></th>");
        foreach (var _ in groups) h.Append("<th>p10 / p50 / p90</th><th>reached</th>");
        h.Append("</tr>\n");
        for (int m = 0; m < MilestoneNames.Length; m++)
        {
            h.Append("<tr><td class=\"l\">").Append(MilestoneNames[m]).Append("</td>");
            foreach (var g in groups)
            {
                // Each percentile can be null by itself, so a row may show a time for p10 and a
                // dash for p90.
                var s = g.Milestones[m];
                h.Append("<td>").Append(Clock(s.P10)).Append(" / <b>").Append(Clock(s.P50)).Append("</b> / ").Append(Clock(s.P90)).Append("</td><td>")
                 .Append(g.Reached[m].ToString(Inv)).Append('/').Append(g.Games.ToString(Inv)).Append("</td>");
            }
            h.Append("</tr>\n");
        }
        h.Append("</table>\n");
    }

    static void ChangeTable(StringBuilder h, StudyInfo study, List<Change> changes)
    {
        h.Append("<h2>A → B</h2>\n<p class=\"muted\">Median time to each milestone under A (").Append(Esc(study.Describe("A"))).Append(") and B (").Append(Esc(study.Describe("B")))
         .Append("), the ratio B / A and what it means for the player.</p>\n<table><tr><th class=\"l\">profile</th><th class=\"l\">milestone</th><th>A p50</th><th>B p50</th><th>B / A</th><th class=\"l\">change</th></tr>\n");
        foreach (var c in changes)
        {
            // Changes under half a per cent get no colour: 0.996 stays plain and prints as 1.00,
            // 0.90 is "sooner", 1.20 is "later". A null ratio stays plain as well and prints as a
            // dash.
            string cls = c.Ratio is double r && Math.Abs(r - 1) >= 0.005 ? (r < 1 ? "sooner" : "later") : "";
            h.Append("<tr><td class=\"l\">").Append(Esc(c.Profile)).Append("</td><td class=\"l\">").Append(MilestoneNames[c.Milestone]).Append("</td><td>")
             .Append(Clock(c.A)).Append("</td><td>").Append(Clock(c.B)).Append("</td><td>").Append(c.Ratio is double q ? q.ToString("0.00", Inv) : "—")
             .Append("</td><td class=\"l ").Append(cls).Append("\">").Append(Esc(c.Text)).Append("</td></tr>\n");
        }
        h.Append("</table>\n");
    }

    static void EndTable(StringBuilder h, StudyInfo study, List<GroupSummary> groups)
    {
        h.Append("<h2>At the end of the run</h2>\n<table><tr><th class=\"l\">figure</th>");
        foreach (var g in groups) h.Append("<th>").Append(Esc(GroupName(study, g))).Append("<br><span class=\"muted\">p10 / p50 / p90</span></th>");
        h.Append("</tr>\n");
        for (int i = 0; i < BalanceSummary.EndFigures.Length; i++)
        {
            h.Append("<tr><td class=\"l\">").Append(Esc(BalanceSummary.EndFigures[i].Replace('_', ' '))).Append("</td>");
            foreach (var g in groups)
            {
                // Read by position, so a group's End must list its figures in the order of
                // EndFigures.
                var s = g.End[i].Value;
                // This figure is a fraction from the summary; Amount turns it into per cent.
                bool share = BalanceSummary.EndFigures[i] == "workshop_share";
                h.Append("<td>").Append(Amount(s.P10, share)).Append(" / <b>").Append(Amount(s.P50, share)).Append("</b> / ").Append(Amount(s.P90, share)).Append("</td>");
            }
            h.Append("</tr>\n");
        }
        h.Append("</table>\n");
    }

    static string GroupName(StudyInfo study, GroupSummary g) => study.Settings.Count > 1 ? g.Profile + " · " + g.Settings : g.Profile;

    static void Chart(StringBuilder h, string title, byte[] png) =>
        h.Append("<div class=\"chart\"><img alt=\"").Append(Esc(title)).Append("\" src=\"data:image/png;base64,").Append(Convert.ToBase64String(png)).Append("\"></div>\n");

    /// <summary>
    /// Draws one line and band for each settings set and profile that has games. At each sample the
    /// values of all its games are sorted and reduced to three percentiles, so a line is no single
    /// game's course but a median taken anew at each time.
    /// </summary>
    static byte[] TimeChart(StudyInfo study, IReadOnlyList<GameRecord> games, Series c)
    {
        var plot = NewPlot(c.Title, "game time (minutes)", c.Unit);
        // Lowest and highest band edge drawn so far, in plotted units: exponents of ten on a log
        // chart.
        double floor = 0, top = 0;
        // Tells the first band from later ones: it sets floor and top outright, as the starting
        // zeros are not data.
        bool any = false;
        for (int si = 0; si < study.Settings.Count; si++)
        {
            string label = study.Settings[si].Label;
            for (int pi = 0; pi < study.Profiles.Count; pi++)
            {
                var mine = games.Where(g => g.Settings == label && g.Profile == study.Profiles[pi].Name).ToList();
                // A shard or an incomplete merge may hold no games of this pair.
                if (mine.Count == 0) continue;
                // Stops at the shortest game, so index i exists in each of them. The times come
                // from the first game, which relies on all being sampled at the same seconds.
                int samples = mine.Min(g => g.Samples.Count);
                var xs = new List<double>();
                var lo = new List<double>();
                var mid = new List<double>();
                var hi = new List<double>();
                for (int i = 0; i < samples; i++)
                {
                    // Log figures are turned into exponents here, with values below 1 raised to 1:
                    // 0, 100 and 1,000 become 0, 2 and 3. Sorting comes last because the
                    // percentiles are picked from an ordered array.
                    var values = mine.Select(g => c.Value(g.Samples, i)).Where(v => !double.IsNaN(v)).Select(v => c.Log ? Math.Log10(Math.Max(v, 1)) : v).Order().ToArray();
                    // No game has a value at this time, so the point is skipped; past this line
                    // the array is not empty, which the ! marks below rely on.
                    if (values.Length == 0) continue;
                    xs.Add(mine[0].Samples[i].Second / 60.0);
                    lo.Add(Spread.At(values, 0.1)!.Value);
                    mid.Add(Spread.At(values, 0.5)!.Value);
                    hi.Add(Spread.At(values, 0.9)!.Value);
                }
                if (xs.Count == 0) continue;
                var color = ProfileColor(study, study.Profiles[pi].Name);
                var band = plot.Add.FillY(xs.ToArray(), lo.ToArray(), hi.ToArray());
                // Later settings sets get a fainter band, and below a dashed line, because they
                // share the profile's colour with the first.
                band.FillColor = color.WithAlpha(si == 0 ? 0.22 : 0.12);
                band.LineWidth = 0;
                var line = plot.Add.ScatterLine(xs.ToArray(), mid.ToArray(), color);
                line.LineWidth = 2.5f;
                if (si > 0) line.LinePattern = LinePattern.Dashed;
                line.LegendText = study.Settings.Count > 1 ? study.Profiles[pi].Name + " · " + label : study.Profiles[pi].Name;
                double l = lo.Min(), t = hi.Max();
                floor = any ? Math.Min(floor, l) : l;
                top = any ? Math.Max(top, t) : t;
                any = true;
            }
        }
        // The data already are exponents, so the axis is linear and only its labels are turned
        // back: tick 3 reads 1K, tick 5 reads 100K. Of the other branches, the inverted one passes
        // the larger limit as the bottom, so a top of 1,000 gives an axis from 1020 up to 0 and
        // rank 1 lies near the upper edge.
        if (c.Log)
        {
            var ticks = new ScottPlot.TickGenerators.NumericAutomatic
            {
                MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
                IntegerTicksOnly = true,
                LabelFormatter = y => Abbreviate(Math.Pow(10, y)),
            };
            plot.Axes.Left.TickGenerator = ticks;
            // Rounds up to a whole power of ten with a little air: 3.5 ends at 4, but 3.97 ends at
            // 5. The minimum of 1 keeps a chart of zeros from having no height.
            plot.Axes.SetLimitsY(0, Math.Max(1, Math.Ceiling(top + 0.05)));
        }
        else if (c.Inverted) plot.Axes.SetLimitsY(Math.Max(top, 1) * 1.02, 0);
        // A share of a few per cent would be a flat line on a 0–100 axis.
        else if (c.Percent) plot.Axes.SetLimitsY(0, Math.Clamp(top * 1.1, 1, 100));
        else plot.Axes.SetLimitsY(Math.Min(c.Floor, floor), Math.Max(c.Floor + 1, top * 1.08));
        // The axis covers the whole study even where the samples end earlier.
        plot.Axes.SetLimitsX(0, study.Seconds / 60.0);
        plot.ShowLegend(c.Inverted ? Alignment.LowerRight : Alignment.UpperLeft);
        // Twice the size with a ScaleFactor of 2 keeps the proportions and gives sharper images
        // once the style sheet shrinks them to Width by Height.
        return plot.GetImageBytes(Width * 2, Height * 2, ImageFormat.Png);
    }

    /// <summary>
    /// Draws one cluster of bars per purchase kind, with one bar per group: the height is the
    /// median, the whiskers reach to p10 and p90.
    /// </summary>
    static byte[] PurchaseChart(StudyInfo study, List<GroupSummary> groups)
    {
        var plot = NewPlot("Purchases by kind", "", "bought in the whole run (median, whiskers 10–90 %)");
        int kinds = BalanceTables.PurchaseColumns.Length;
        // At least 1, so the width below is not a division by zero when there are no groups.
        int per = Math.Max(1, groups.Count);
        double width = 0.8 / per;
        var legend = new List<LegendItem>();
        for (int gi = 0; gi < groups.Count; gi++)
        {
            var g = groups[gi];
            var color = ProfileColor(study, g.Profile);
            // Sets other than A keep the profile's colour at half strength.
            if (g.Settings != "A") color = color.WithAlpha(0.5);
            var bars = new List<Bar>();
            var xs = new List<double>();
            var ys = new List<double>();
            var below = new List<double>();
            var above = new List<double>();
            for (int k = 0; k < kinds; k++)
            {
                // Found by name, not position, and First throws if it is missing: each purchase
                // column must also be an end figure.
                var s = g.End.First(e => e.Name == BalanceTables.PurchaseColumns[k]).Value;
                double p50 = s.P50 ?? 0;
                // The bars of a kind share 0.8 units centred on k. Two groups are 0.4 wide each,
                // so for kind 3 they stand at 2.8 and 3.2.
                double x = k - 0.4 + width * (gi + 0.5);
                bars.Add(new Bar { Position = x, Value = p50, Size = width * 0.9, FillColor = color, LineWidth = 0 });
                xs.Add(x);
                ys.Add(p50);
                // Whiskers are distances from the median, not positions: p10 4, p50 10 and p90 13
                // give 6 below and 3 above. A missing percentile gives a whisker of length 0.
                below.Add(p50 - (s.P10 ?? p50));
                above.Add((s.P90 ?? p50) - p50);
            }
            plot.Add.Bars(bars);
            var whiskers = plot.Add.ErrorBar(xs, ys, above);
            // The constructor took one set of lengths; these two give each side its own.
            whiskers.YErrorNegative = below;
            whiskers.YErrorPositive = above;
            whiskers.Color = Colors.Black.WithAlpha(0.6);
            whiskers.LineWidth = 1.2f;
            legend.Add(new LegendItem { LabelText = GroupName(study, g), FillColor = color });
        }
        var ticks = new ScottPlot.TickGenerators.NumericManual();
        for (int k = 0; k < kinds; k++) ticks.AddMajor(k, PurchaseLabels[k]);
        plot.Axes.Bottom.TickGenerator = ticks;
        // No margin below, so the bars stand on the axis.
        plot.Axes.Margins(bottom: 0);
        plot.ShowLegend(legend, Alignment.UpperRight);
        return plot.GetImageBytes(Width * 2, Height * 2, ImageFormat.Png);
    }

    static Plot NewPlot(string title, string x, string y)
    {
        var plot = new Plot { ScaleFactor = 2 };
        // Without the game's font the library's default stays in use.
        if (fontName != null) plot.Font.Set(fontName);
        plot.Title(title, size: 15);
        if (x.Length > 0) plot.XLabel(x, size: 12);
        plot.YLabel(y, size: 12);
        plot.Legend.FontSize = 11;
        return plot;
    }

    static readonly object fontGate = new();
    static string? fontName;
    /// <summary>
    /// Set before the file is looked for, so a missing font is not searched for again in this
    /// process.
    /// </summary>
    static bool fontTried;

    // The charts use the game's own font, shipped beside the program: the page looks the same on a machine with no fonts installed.
    static void UseGameFont()
    {
        lock (fontGate)
        {
            if (fontTried) return;
            fontTried = true;
            string path = FontSet.DefaultPath;
            if (!System.IO.File.Exists(path)) return;
            // The name given here is the one the plots ask for, so both strings must stay the
            // same. fontName is set only after the registration went through.
            Fonts.AddFontFile("Redline", path, bold: false, italic: false);
            fontName = "Redline";
        }
    }

    static string Abbreviate(double v)
    {
        string[] units = ["", "K", "M", "B", "T", "q", "Q"];
        int u = 0;
        // Divides until the number is below 1,000 or the units run out: 1,234,567 becomes 1.23 at
        // M and prints as 1.2M, 12,345 prints as 12K. Past Q the number simply grows.
        while (v >= 1000 && u < units.Length - 1) { v /= 1000; u++; }
        return (v < 10 && u > 0 ? v.ToString("0.#", Inv) : v.ToString("0", Inv)) + units[u];
    }

    /// <summary>
    /// The order of the arms matters: null first, then the share, then large numbers. A share of
    /// 0.253 gives "25.3 %", 123,456 gives "123K", 2.5 stays "2.5".
    /// </summary>
    static string Amount(double? v, bool share) => v switch
    {
        null => "—",
        double d when share => (d * 100).ToString("0.#", Inv) + " %",
        double d when Math.Abs(d) >= 100000 => Abbreviate(d),
        double d => d.ToString(d == Math.Floor(d) ? "0" : "0.##", Inv),
    };

    /// <summary>Game seconds as minutes:seconds; "—" for a milestone later than the run.</summary>
    public static string Clock(double? seconds)
    {
        if (seconds is not double s) return "—";
        // Rounded before it is split, so 59.6 s becomes 1:00 and not 0:60. Minutes run on past the
        // hour: 3,600 s is 60:00.
        int total = (int)Math.Round(s);
        return (total / 60).ToString(Inv) + ":" + (total % 60).ToString("00", Inv);
    }

    /// <summary>
    /// Encodes quotes as well as angle brackets, which the alt text in Chart needs. Code calls it
    /// itself, so its argument must not be encoded beforehand.
    /// </summary>
    static string Esc(string s) => WebUtility.HtmlEncode(s);
    static string Code(string s) => "<code>" + Esc(s) + "</code>";
}
