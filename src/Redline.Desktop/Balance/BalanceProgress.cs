using System.Diagnostics;
using System.Globalization;
using Spectre.Console;

namespace Redline.Desktop.Balance;

/// <summary>
/// Shows a run's progress while it runs: games done, game-hours simulated, speed and time left. A bar on a
/// terminal; on anything else (a file, a pipe, a CI log) a plain line every few seconds.
/// </summary>
public static class BalanceProgress
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Runs <paramref name="work"/> on its own thread and reports <paramref name="progress"/> until it ends.</summary>
    public static T Show<T>(LabProgress progress, Func<T> work, TextWriter plainOut, bool terminal)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = e; }
        }) { Name = "balance-run", IsBackground = true };
        var sw = Stopwatch.StartNew();
        thread.Start();
        if (terminal) Bar(progress, thread, sw);
        else Lines(progress, thread, sw, plainOut);
        thread.Join();
        if (failure != null) throw new InvalidOperationException(failure.Message, failure);
        return result;
    }

    /// <summary>Whether the standard output is a terminal a bar can be drawn on.</summary>
    public static bool IsTerminal => !Console.IsOutputRedirected && AnsiConsole.Profile.Capabilities.Interactive;

    static void Bar(LabProgress p, Thread thread, Stopwatch sw)
    {
        AnsiConsole.Progress()
            .AutoClear(false)
            .HideCompleted(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn(), new SpinnerColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask("games", maxValue: Math.Max(1, p.FramesTotal));
                while (true)
                {
                    bool done = !thread.IsAlive;
                    p.Watch();
                    task.Value = p.FramesDone;
                    task.Description = Markup.Escape(Status(p, sw.Elapsed.TotalSeconds, withLeft: false));
                    if (done) break;
                    thread.Join(100);
                }
            });
    }

    static void Lines(LabProgress p, Thread thread, Stopwatch sw, TextWriter output)
    {
        double lastLine = 0;
        while (thread.IsAlive)
        {
            thread.Join(100);
            p.Watch();
            double t = sw.Elapsed.TotalSeconds;
            if (t - lastLine < 2 || !thread.IsAlive) continue;
            lastLine = t;
            output.WriteLine("balance: " + Status(p, t, withLeft: true));
        }
        p.Watch();
        output.WriteLine("balance: " + Status(p, sw.Elapsed.TotalSeconds, withLeft: false));
    }

    /// <summary>"12/32 games, 3.4 of 32.0 game-hours, 41,200 game s/s, about 2 s left".</summary>
    public static string Status(LabProgress p, double seconds, bool withLeft)
    {
        double done = p.FramesDone / 60.0, total = p.FramesTotal / 60.0;
        double speed = seconds > 0 ? done / seconds : 0;
        string s = string.Format(Inv, "{0}/{1} games, {2:0.0} of {3:0.0} game-hours, {4:N0} game s/s", p.GamesDone, p.Games, done / 3600, total / 3600, speed);
        if (withLeft && speed > 0 && done < total) s += string.Format(Inv, ", about {0:0} s left", (total - done) / speed);
        return s;
    }
}
