/*
 * Tests the components that start the three analytics services when they are added to a game
 * object. Each test installs test services on a new game, adds a starter, steps the game where the
 * start needs a later frame, and reads the order of calls from s.Recorder. The app starter is also
 * checked as a single kept instance that forwards ad impressions, and the social one for stopping
 * game time and for resuming after a pause.
 */
namespace Redline.GameTests.Services;

// The test namespace sits under Redline.Game, which would otherwise hide the runtime\'s Game.
using Game = Redline.Runtime.Game;

public class AppAnalyticsStarterTests
{
    /// <summary>
    /// Loads a registered scene at index 0 first, so that a test can load it again and see what
    /// outlives the change.
    /// </summary>
    static (Game game, GameServices services) Setup()
    {
        var g = new Game();
        var s = GameServices.InstallForTests(g);
        g.Scenes.Register("game", game => new GameObject(game, "level"));
        g.Scenes.LoadNow(0);
        return (g, s);
    }

    static AppAnalyticsStarter AddStarter(Game g) => new GameObject(g, "AppAnalyticsStarter").AddComponent(new AppAnalyticsStarter());

    [Fact]
    public void AnImpressionGivesExactlyTwoAppEventsWithTheSameSixParameters()
    {
        var (g, s) = Setup();
        AddStarter(g);
        g.Step();
        // Drops what the start itself recorded, such as the dependency check, so that only the
        // impression's events are compared.
        s.Recorder.Clear();

        s.Impressions.Raise(new AdImpression("network_a", "rewarded_main", "REWARDED_VIDEO", 0.0125));

        var all = s.Recorder.Records;
        Assert.Equal(["ad_impression", "custom_ad_impression"], all.Select(r => r.Name));
        Assert.All(all, r => Assert.Equal(AnalyticsServiceNames.App, r.Service));
        Assert.Equal(all[0].Parameters, all[1].Parameters);
        Assert.Equal(
            ["ad_platform=" + AdImpressionFeed.MediationName, "ad_source=network_a", "ad_unit_name=rewarded_main", "ad_format=REWARDED_VIDEO", "value=0.0125", "currency=USD"],
            all[0].Parameters.Select(p => p.ToString()));
        // The texts above cannot show the kind: 0.0125 has to be sent as a number, not as a text
        // that looks like one.
        Assert.Equal(AnalyticsValueKind.Number, all[0].Parameters[4].Kind);
    }

    [Fact]
    public void ASecondCopyRemovesItselfAndTheFirstSurvivesASceneLoad()
    {
        var (g, s) = Setup();
        var first = AddStarter(g);
        var second = AddStarter(g);
        // The extra copy is switched off as soon as it is added, but it is destroyed only by the
        // next step.
        Assert.False(second.GameObject.ActiveSelf);
        g.Step();
        Assert.True(second.GameObject.Destroyed);
        using (g.Enter()) Assert.Same(first, AppAnalyticsStarter.Instance);
        // One record means that the second copy did not start a check of its own.
        Assert.Equal(1, s.Recorder.Count(AnalyticsServiceNames.App, "check_dependencies"));

        g.Scenes.LoadScene(0);
        g.Step();
        Assert.False(first.Destroyed);
        using (g.Enter()) Assert.Same(first, AppAnalyticsStarter.Instance);

        // The kept starter still forwards impressions, once.
        s.Impressions.Raise(new AdImpression("n", "i", "u", 1));
        // A count of 2 would mean that the removed copy still listened, and 0 that the kept one
        // lost its subscription in the scene load.
        Assert.Equal(1, s.Recorder.Count(AnalyticsServiceNames.App, "ad_impression"));
    }

    [Fact]
    public void TheDependencyCheckEnablesCollectionAndCreatesTheInstanceWhenAvailable()
    {
        var (g, s) = Setup();
        AddStarter(g);
        Assert.False(s.App.CollectionEnabled); // completes on a later frame
        g.Step();
        Assert.True(s.App.CollectionEnabled);
        Assert.True(s.App.DefaultInstanceCreated);
        Assert.Empty(g.Log.Lines);
    }

    [Fact]
    public void AFailedDependencyCheckLogsItsStatusAndCreatesNoInstance()
    {
        var (g, s) = Setup();
        // The result has to be set before the starter is added, since adding it begins the check.
        s.App.CheckResult = DependencyStatus.UnavailableMissing;
        AddStarter(g);
        g.Step();
        // Collection is switched on whatever the check answers; only the creation of the default
        // instance depends on the result.
        Assert.True(s.App.CollectionEnabled);
        Assert.False(s.App.DefaultInstanceCreated);
        Assert.Single(g.Log.Lines, l => l.StartsWith("ERROR ") && l.Contains("UnavailableMissing"));
    }

    [Fact]
    public void ADestroyedStarterNoLongerHearsImpressions()
    {
        var (g, s) = Setup();
        var starter = AddStarter(g);
        g.Destroy(starter.GameObject);
        // The step lets the destruction finish before the impression is raised. The starter must
        // have unsubscribed by then, or the feed would still call it.
        g.Step();
        s.Impressions.Raise(new AdImpression("n", "i", "u", 1));
        Assert.Equal(0, s.Recorder.Count(AnalyticsServiceNames.App, "ad_impression"));
    }
}

public class ProgressionAnalyticsStarterTests
{
    [Fact]
    public void DeclaresDiamondThenInitialises()
    {
        var g = new Game();
        var s = GameServices.InstallForTests(g);
        new GameObject(g, "p").AddComponent(new ProgressionAnalyticsStarter());
        // No step is run, so both calls happen while the component is being added, with the
        // currencies declared before the service is initialised.
        Assert.Equal(["configure_resource_currencies", "initialize"], s.Recorder.Records.Select(r => r.Name));
        Assert.Equal(["diamond"], s.Progression.ResourceCurrencies);
        Assert.True(s.Progression.IsInitialized);
    }
}

public class SocialAnalyticsStarterTests
{
    [Fact]
    public void InitialisesThenActivatesAndTheServiceViewStopsGameTime()
    {
        var g = new Game();
        var s = GameServices.InstallForTests(g);
        new GameObject(g, "social").AddComponent(new SocialAnalyticsStarter());
        // Unlike the progression starter, this one needs a step before initialisation is complete
        // and the app is activated.
        g.Step();
        Assert.True(s.Social.IsInitialized);
        Assert.Equal(["initialize", "activate_app"], s.Recorder.Records.Select(r => r.Name));

        s.Social.SetViewShown(true);
        Assert.Equal(0f, g.Time.TimeScale);
        s.Social.SetViewShown(false);
        Assert.Equal(1f, g.Time.TimeScale);
    }

    [Fact]
    public void ALaterStarterActivatesAtOnceAndTheViewStillStopsTimeAfterASceneLoad()
    {
        var g = new Game();
        var s = GameServices.InstallForTests(g);
        g.Scenes.Register("game", game => new GameObject(game, "social").AddComponent(new SocialAnalyticsStarter()));
        g.Scenes.LoadNow(0);
        g.Step();
        g.Scenes.LoadScene(0);
        g.Step();
        // Both starters share the game's service. The second finds it initialised and only
        // activates, so "initialize" appears once.
        Assert.Equal(["initialize", "activate_app", "activate_app"], s.Recorder.Records.Select(r => r.Name));
        // The starter that initialised belonged to the scene now replaced, yet showing the view
        // must still stop time.
        s.Social.SetViewShown(true);
        Assert.Equal(0f, g.Time.TimeScale);
    }

    /// <summary>
    /// With true, the first step gives initialize and activate_app, and resuming adds one more
    /// activate_app. With false, the first initialize fails, so resuming calls it again and
    /// activates after it succeeds.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "initialize", "activate_app", "activate_app" })]
    [InlineData(false, new[] { "initialize", "initialize", "activate_app" })]
    public void ResumingActivatesOrInitialisesThenActivates(bool initialisedBeforePause, string[] expected)
    {
        var g = new Game();
        var s = GameServices.InstallForTests(g);
        s.Social.InitSucceeds = initialisedBeforePause;
        new GameObject(g, "social").AddComponent(new SocialAnalyticsStarter());
        g.Step();
        // Set before the pause so that the second attempt works; in the true case this changes
        // nothing.
        s.Social.InitSucceeds = true;
        g.Pause(true);
        g.Pause(false);
        g.Step();
        Assert.Equal(expected, s.Recorder.Records.Select(r => r.Name));
        // Only the failed first attempt is logged; the successful retry adds no such line.
        Assert.Equal(initialisedBeforePause ? 0 : 1, g.Log.Lines.Count(l => l.Contains("Failed to initialize")));
    }
}
