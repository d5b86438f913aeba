using Redline.Desktop.Tests.Support;

namespace Redline.Desktop.Tests.Smoke;

/// <summary>The real program quits the way a player or the system asks it to, saving on the way out.</summary>
public class WindowQuitTests
{
    /// <summary>The game is playing: its scene is up and it has run a while (the close must not come at start-up).</summary>
    static VirtualScreen.GameWindow StartPlaying(VirtualScreen screen, TempFolder dir)
    {
        var game = screen.Launch(["--data-dir", dir.Path, "--seed", "7"]);
        game.WaitForWindow();
        game.WaitUntil(() => File.Exists(dir.File("redline.log")) && File.ReadAllText(dir.File("redline.log")).Contains("Engine spawned"), "the race scene");
        Thread.Sleep(1500);
        return game;
    }

    static DateTime SavedQuitTime(TempFolder dir)
    {
        using var store = SqlitePreferencesBackend.OpenFile(dir.File(DataFolder.PreferencesFileName), new GameLog { ToConsole = false });
        return Timestamps.Read(store, SaveKeys.UnbiasedTimer.Name, DateTime.MinValue);
    }

    static void AssertQuitAndSaved(VirtualScreen.GameWindow game, TempFolder dir, DateTime askedAt, string reason)
    {
        double? took = game.WaitForExit(10);
        Assert.True(took != null, "still running 10 s after being asked to quit:\n" + game.Output);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{game.Output}");
        // Quick: one frame and the save, far below the seconds a stuck loop or a timeout would take.
        Assert.True(took < 3, $"took {took:F2} s to quit");
        string log = File.ReadAllText(dir.File("redline.log"));
        Assert.Contains("Quit: " + reason, log);
        // The quit wrote the time it was last seen: later than the request, not the periodic write before it.
        var saved = SavedQuitTime(dir);
        Assert.True(saved >= askedAt.AddMilliseconds(-20), $"saved quit time {saved:O} is before the request at {askedAt:O}");
    }

    [VirtualScreenFact]
    public void The_title_bars_close_button_quits_within_a_frame_and_saves()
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
        game.Signal(signal);
        AssertQuitAndSaved(game, dir, askedAt, name);
    }
}
