/*
 * Checks the bot's profiles first as data and then as behaviour. The data tests compare the active
 * profile with a fresh AutoPlayer and parse small JSON texts against a basis profile. The
 * behaviour tests attach a bot to a game with a fixed seed, load the race scene and let game time
 * run. Play turns the analytics events of such a run into counts, so its expectations rest on
 * event names and the seed as well as on the profile.
 */
using System.Text;

namespace Redline.GameTests.Debug;

using Game = Redline.Runtime.Game;

public class BotProfileTests
{
    [Fact]
    public void The_active_profile_is_the_bot_as_it_has_always_played()
    {
        var bot = new AutoPlayer();
        var a = BotProfile.Active;
        // The tuples are compared field by field, so a default changed in AutoPlayer but not in
        // the active profile, or the reverse, fails here.
        Assert.Equal((bot.tapInterval, bot.thinkInterval, bot.boosterInterval, bot.workshopInterval, bot.duelSkill, bot.adAcceptance, bot.visitsWorkshop, bot.playsDuels),
            (a.TapInterval, a.ThinkInterval, a.BoosterInterval, a.WorkshopInterval, a.DuelSkill, a.AdAcceptance, a.VisitsWorkshop, a.PlaysDuels));
    }

    /// <summary>
    /// A null reason means the text must be accepted. A duelSkill of 1 is still in range, while an
    /// adAcceptance of 1.5 and a thinkInterval of 0 are not. An unknown field refuses the whole
    /// file, so a misspelt name cannot pass unnoticed.
    /// </summary>
    [Theory]
    [InlineData("{ \"tapInterval\": 0.3, \"adAcceptance\": 0.25, \"visitsWorkshop\": false }", null)]
    [InlineData("{ \"name\": \"whale\", \"duelSkill\": 1 }", null)]
    [InlineData("{ \"tapsPerSecond\": 3 }", "has an unknown field \"tapsPerSecond\"")]
    [InlineData("{ \"adAcceptance\": 1.5 }", "has a bad value for \"adAcceptance\": 1.5")]
    [InlineData("{ \"tapInterval\": -1 }", "has a bad value for \"tapInterval\": -1")]
    [InlineData("{ \"thinkInterval\": 0 }", "has a bad value for \"thinkInterval\": 0")]
    [InlineData("{ \"visitsWorkshop\": \"yes\" }", "has a bad value for \"visitsWorkshop\": \"yes\"")]
    [InlineData("[1]", "is not a JSON object")]
    [InlineData("{ \"tapInterval\": ", "is not JSON")]
    public void A_profile_file_is_read_field_by_field_or_refused_with_the_reason(string json, string? reason)
    {
        var p = BotProfile.FromJson(Encoding.UTF8.GetBytes(json), "file", BotProfile.Active, out string? error);
        if (reason == null)
        {
            Assert.Null(error);
            Assert.NotNull(p);
        }
        else
        {
            Assert.Null(p);
            Assert.StartsWith(reason, error);
        }
    }

    [Fact]
    public void Missing_fields_keep_the_basis_values_and_the_name_comes_from_the_file()
    {
        var p = BotProfile.FromJson("{ \"tapInterval\": 0.3, \"visitsWorkshop\": false }"u8, "tapper", BotProfile.Casual, out _)!;
        // The whole profile is compared, so a field missing from the JSON that lost its Casual
        // value would fail too.
        Assert.Equal(BotProfile.Casual with { Name = "tapper", TapInterval = 0.3f, VisitsWorkshop = false }, p);
    }

    static (int Videos, int DuelsWon, int WorkshopVisits, int Exceptions) Play(BotProfile profile, float seconds)
    {
        // The scene is not loaded yet, so the counter and the bot are both in place before the
        // first event of the race.
        using var f = new RaceFixture(seed: 5, load: false);
        int videos = 0, won = 0, visits = 0;
        f.Services.Recorder.Recorded += r =>
        {
            // Records of other services are skipped, so an event sent to several of them counts
            // once.
            if (r.Service != AnalyticsServiceNames.Publisher) return;
            if (r.Name == "rw_ad_started") videos++;
            if (r.Name == "challenge_succeed") won++;
            if (r.Name == "button_tapped" && r.Text("source") == "open_gear_game") visits++;
        };
        using (f.Game.Enter())
        {
            AutoPlayer.Attach(f.Game, profile, 5);
            f.Game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
        }
        f.Run(seconds);
        return (videos, won, visits, f.Game.Log.ExceptionCount);
    }

    [Fact]
    public void Each_profile_watches_duels_and_visits_as_its_numbers_say()
    {
        // Eight minutes: past the workshop's unlock at three and the first boss duels.
        var active = Play(BotProfile.Active, 480);
        var idle = Play(BotProfile.Idle, 480);
        // Differs from the active profile in name and VisitsWorkshop alone, so the drop in visits
        // can be put down to that flag.
        var homebody = Play(BotProfile.Active with { Name = "homebody", VisitsWorkshop = false }, 480);

        Assert.True(active.Videos > 3 && active.DuelsWon > 0 && active.WorkshopVisits > 2, $"active: {active}");
        Assert.Equal((0, 0, 0), (idle.Videos, idle.DuelsWon, idle.Exceptions));
        // Only the guided first visit, which the game itself asks for.
        Assert.Equal(1, homebody.WorkshopVisits);
        Assert.True(homebody.Videos > 0, $"homebody: {homebody}");
    }

    [Fact]
    public void The_bot_enters_the_workshop_only_once_the_game_has_opened_the_pit_button()
    {
        using var f = new RaceFixture(seed: 5, load: false);
        using (f.Game.Enter())
        {
            AutoPlayer.Attach(f.Game);
            f.Game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
        }
        int firstInside = -1;
        // Runs one second per pass, so s is the elapsed time minus one: finding the workshop open
        // at s = 180 means 181 seconds have run. If the bot never goes in, firstInside stays -1
        // and fails the range check.
        for (int s = 0; s < 240 && firstInside < 0; s++)
        {
            f.Run(1);
            using (f.Game.Enter()) if (GameChangeController.instance is { currentGame: 1 }) firstInside = s;
        }
        // The game opens the button after three minutes of racing; a player cannot go in before.
        Assert.InRange(firstInside, 180, 239);
    }
}
