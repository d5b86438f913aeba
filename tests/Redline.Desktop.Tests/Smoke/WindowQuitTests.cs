using Redline.Desktop.Tests.Support;

namespace Redline.Desktop.Tests.Smoke;

/// <summary>The real program quits the way a player or the system asks it to, saving on the way out.</summary>
public class WindowQuitTests
{
    /// <summary>Long enough for a loaded machine; a game that does not answer never quits at all.</summary>
    const double QuitWait = 30;

    /// <summary>The game is playing: its scene is up and it has run a while (the close must not come at start-up).</summary>
    static VirtualScreen.GameWindow StartPlaying(VirtualScreen screen, TempFolder dir)
    {
        var game = screen.Launch(["--data-dir", dir.Path, "--seed", "7"]);
        game.WaitForWindow();
        game.WaitUntil(() => Log(dir).Contains("Engine spawned"), "the race scene");
        Thread.Sleep(1500);
        return game;
    }

    static string Log(TempFolder dir) => File.Exists(dir.File("redline.log")) ? File.ReadAllText(dir.File("redline.log")) : "";

    static DateTime SavedQuitTime(TempFolder dir)
    {
        using var store = SqlitePreferencesBackend.OpenFile(dir.File(DataFolder.PreferencesFileName), new GameLog { ToConsole = false });
        return Timestamps.Read(store, SaveKeys.UnbiasedTimer.Name, DateTime.MinValue);
    }

    /// <summary>The program quit with exit code 0 for one of <paramref name="reasons"/> and saved the time of the quit.</summary>
    static void AssertQuitAndSaved(VirtualScreen.GameWindow game, TempFolder dir, DateTime askedAt, params string[] reasons)
    {
        Assert.True(game.WaitForExit(QuitWait) != null, $"still running {QuitWait} s after being asked to quit:\n" + game.Output);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{game.Output}");
        string log = Log(dir);
        Assert.True(reasons.Any(r => log.Contains("Quit: " + r + "\n", StringComparison.Ordinal)), $"no quit for {string.Join(" or ", reasons)} in the log:\n{log}");
        // The quit wrote the time it was last seen: later than the request, not the periodic write before it.
        var saved = SavedQuitTime(dir);
        Assert.True(saved >= askedAt.AddMilliseconds(-20), $"saved quit time {saved:O} is before the request at {askedAt:O}");
    }

    /// <summary>A stop signal the program gets as a terminal would give it (not one it was started with ignored).</summary>
    static void Signal(VirtualScreen.GameWindow game, int signal)
    {
        Assert.True((VirtualScreen.IgnoredSignals(game.Id) & (1UL << (signal - 1))) == 0, $"the program was started with signal {signal} ignored");
        game.Signal(signal);
    }

    [VirtualScreenFact]
    public void The_title_bars_close_button_quits_and_saves()
    {
        using var screen = VirtualScreen.Start();
        using var dir = new TempFolder();
        using var game = StartPlaying(screen, dir);

        var askedAt = DateTime.Now;
        game.SendClose();
        AssertQuitAndSaved(game, dir, askedAt, "the window was closed");
    }

    [VirtualScreenTheory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void A_stop_signal_quits_the_same_way_saving(int signal, string name)
    {
        using var screen = VirtualScreen.Start();
        using var dir = new TempFolder();
        using var game = StartPlaying(screen, dir);

        var askedAt = DateTime.Now;
        Signal(game, signal);
        AssertQuitAndSaved(game, dir, askedAt, name);
    }

    [VirtualScreenTheory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    public void A_stop_signal_while_the_game_starts_quits_once_it_is_up_keeping_the_save(int signal, string name)
    {
        using var screen = VirtualScreen.Start();
        using var dir = new TempFolder();
        // A player back after two hours: the quit must not write over the time away before it was counted.
        var away = DateTime.Now.AddHours(-2);
        using (var store = SqlitePreferencesBackend.OpenFile(dir.File(DataFolder.PreferencesFileName), new GameLog { ToConsole = false }))
        {
            store.SetInt(SaveKeys.TutorialAllCompleted.Name, 1);
            store.SetLong(SaveKeys.TotalDiamond.Name, 12345);
            Timestamps.Write(store, SaveKeys.UnbiasedTimer.Name, away);
        }
        // The start waits, built, until the signal has come: it surely comes while the game is starting.
        using var game = screen.Launch(["--data-dir", dir.Path, "--seed", "7"], new Dictionary<string, string> { [TestFault.Variable] = "slow-start" });
        game.WaitUntil(() => Log(dir).Contains("Redline: content"), "the game's build to begin", 60);

        Signal(game, signal);
        Assert.True(game.WaitForExit(QuitWait) != null, $"still running {QuitWait} s after being asked to quit:\n" + game.Output);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{game.Output}");
        Assert.Contains("Quit: " + name + " (while starting)", Log(dir));
        using var saved = SqlitePreferencesBackend.OpenFile(dir.File(DataFolder.PreferencesFileName), new GameLog { ToConsole = false });
        Assert.Equal(12345, saved.GetLong(SaveKeys.TotalDiamond.Name));
        var quitTime = Timestamps.Read(saved, SaveKeys.UnbiasedTimer.Name, DateTime.MinValue);
        int owed = saved.GetInt(SaveKeys.OfflineIncomeOwed.Name);
        Assert.True(Math.Abs((quitTime - away).TotalSeconds) < 1 || owed > 0, $"the time away is lost: quit time {quitTime:O}, nothing owed");
    }

    [VirtualScreenTheory]
    [InlineData(1, 1)]    // a closed terminal: its SIGHUP and the shell's
    [InlineData(2, 2)]    // Ctrl+C pressed twice
    [InlineData(15, 1)]   // two kinds: the one handled first is the reason given (the system picks the order)
    public void Two_signals_at_once_still_quit_saving(int first, int second)
    {
        using var screen = VirtualScreen.Start();
        using var dir = new TempFolder();
        using var game = StartPlaying(screen, dir);

        var askedAt = DateTime.Now;
        Signal(game, first);
        Signal(game, second);
        AssertQuitAndSaved(game, dir, askedAt, Name(first), Name(second));
    }

    static string Name(int signal) => signal switch { 1 => "SIGHUP", 2 => "SIGINT", 15 => "SIGTERM", _ => "signal " + signal };
}
