/*
 * Checks that a minimised window goes on earning without drawing. A headless run first prepares a
 * save that earns by itself, then the game opens on that folder under a window manager and is
 * minimised, restored and closed. The test follows it from outside, through log lines for each
 * change of state and through the balance in the save database.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Redline.Desktop.Tests.Support;

namespace Redline.Desktop.Tests.Smoke;

/// <summary>A minimised window: the game keeps earning at its own pace without drawing, and is current again on restore.</summary>
public class MinimizedTests
{
    /// <summary>The balance as the running game saved it (read beside it, as the store allows).</summary>
    static long Money(TempFolder dir)
    {
        // Read-only mode keeps the measurement from changing the save, and without pooling the
        // file is closed on disposal.
        using var c = new SqliteConnection($"Data Source={dir.File(DataFolder.PreferencesFileName)};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, int_value FROM prefs WHERE key IN ('totalDiamond_highBits', 'totalDiamond_lowBits')";
        long high = 0, low = 0;
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            // The mask drops the sign extension of a low half stored as a negative number. With
            // high 1 and low -1 the low part becomes 4294967295 and the total 8589934591; unmasked
            // it would be 4294967295. A missing row counts as 0.
            if (r.GetString(0) == "totalDiamond_highBits") high = r.GetInt64(1);
            else low = r.GetInt64(1) & 0xffffffff;
        }
        return (high << 32) + low;
    }

    static string Log(TempFolder dir) => File.ReadAllText(dir.File("redline.log"));

    [WindowManagerFact]
    public void Minimised_the_game_earns_on_at_sixty_frames_a_second_and_restored_it_draws_again()
    {
        using var dir = new TempFolder();
        // A save that earns without taps: two minutes of the bot's play (pistons bought, the workshop's gears turning).
        var seeded = ProgramRunner.Run(["--headless", "--simulate", "120", "--autoplay", "--seed", "7", "--data-dir", dir.Path], window: false);
        Assert.True(seeded.ExitCode == 0, seeded.Stderr);

        using var screen = VirtualScreen.Start();
        screen.StartWindowManager();
        using var game = screen.Launch(["--data-dir", dir.Path, "--seed", "7"]);
        game.WaitForWindow();
        game.WaitUntil(() => Log(dir).Contains("Engine spawned"), "the race scene");
        Thread.Sleep(1500);

        game.Minimize();
        game.WaitUntil(() => Log(dir).Contains("Window: minimised"), "the window to be minimised", 15);
        // Read only after the log reports the minimising, so the gain measured falls within that
        // state. Money sees saved values, so the game must also save during the wait.
        long before = Money(dir);
        Thread.Sleep(4000);
        long after = Money(dir);
        Assert.True(after > before, $"no money earned while minimised ({before} -> {after})");

        game.Restore();
        game.WaitUntil(() => Log(dir).Contains("Window: back on screen"), "the window to be restored", 15);
        var back = Regex.Match(Log(dir), @"back on screen after ([0-9.]+) s minimised, in which the game ran (\d+) frames without drawing");
        Assert.True(back.Success, Log(dir));
        double seconds = double.Parse(back.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        int frames = int.Parse(back.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Both bounds matter: too few frames means the game slowed down, too many that it ran
        // unpaced. For 4.5 s the target is 270 frames, and 243 to 297 pass.
        Assert.InRange(frames, 60 * seconds * 0.9, 60 * seconds * 1.1);

        game.SendClose();
        Assert.True(game.WaitForExit(10) != null, game.Output);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{game.Output}");
        Assert.DoesNotContain("ERROR", Log(dir));
    }
}
