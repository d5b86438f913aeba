using Redline.Desktop.Tests.Support;

namespace Redline.Desktop.Tests.Smoke;

/// <summary>Clicks as a touchpad's tap or xdotool sends them (press and release together) reach the game, once each.</summary>
public class QuickClickTests
{
    const int RoadX = 270, RoadY = 500, AddX = 57, AddY = 850;

    static int SavedAddCount(TempFolder dir)
    {
        using var store = SqlitePreferencesBackend.OpenFile(dir.File(DataFolder.PreferencesFileName), new GameLog { ToConsole = false });
        return SaveKeys.AddButtonCount.Get(store);
    }

    [VirtualScreenFact]
    public void A_press_and_release_that_arrive_together_are_one_click_and_a_held_one_is_still_one()
    {
        using var dir = new TempFolder();
        using (var store = SqlitePreferencesBackend.OpenFile(dir.File(DataFolder.PreferencesFileName), new GameLog { ToConsole = false }))
        {
            SaveKeys.TotalDiamond.Set(store, 100_000);
            // Past the first-play tutorial, whose cover would take the second tap on ADD.
            foreach (var done in (IntKey[])[SaveKeys.Tutorial1Completed, SaveKeys.Tutorial2Completed, SaveKeys.TutorialAllCompleted]) done.Set(store, 1);
            store.Flush();
        }
        using var screen = VirtualScreen.Start();
        using var game = screen.Launch(["--data-dir", dir.Path, "--seed", "7"]);
        game.WaitForWindow();
        string events = dir.File("events.jsonl");
        string Events() => File.Exists(events) ? File.ReadAllText(events) : "";
        // The title screen takes taps once the race scene has started.
        game.WaitUntil(() => Events().Contains("\"play_transaction\""), "the title screen");

        game.Click(RoadX, RoadY);
        game.WaitUntil(() => Events().Contains("\"level_started\""), "the level to start from one quick click on the road", seconds: 5);

        Thread.Sleep(500);
        game.Click(AddX, AddY);
        Thread.Sleep(700);
        game.Click(AddX, AddY, holdMs: 80);
        Thread.Sleep(700);
        game.SendClose();
        Assert.True(game.WaitForExit(10) != null, "the game did not quit:\n" + game.Output);

        Assert.Equal(2, SavedAddCount(dir));
    }
}
