using Redline.Desktop.Tests.Support;

namespace Redline.Desktop.Tests.Smoke;

/// <summary>The real game in a real window, its frames run on the game thread and handed back each pass.</summary>
public class RealGameWindowTests
{
    [WindowTheory]
    [InlineData("redline", 900, "upgrade")]             // the bot races: taps, buys and merges
    [InlineData("workshop-full", 1200, "button_tapped")] // every gear turning on a full board
    public void The_game_plays_its_frames_in_the_window_and_quits_cleanly(string content, int frames, string anEventItSends)
    {
        using var dir = new TempFolder();
        string[] args = ["--data-dir", dir.Path, "--seed", "7", "--content", content, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        if (content == "redline") args = [.. args, "--autoplay"];
        var r = ProgramRunner.Run(args, window: true, timeoutSeconds: 240);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        string log = File.ReadAllText(dir.File("redline.log"));
        Assert.DoesNotContain("ERROR", log);
        Assert.DoesNotContain("Exception", log);
        Assert.DoesNotContain("ERROR", r.Stderr);
        Assert.Contains($"\"name\":\"{anEventItSends}\"", File.ReadAllText(dir.File("events.jsonl")));
    }
}
