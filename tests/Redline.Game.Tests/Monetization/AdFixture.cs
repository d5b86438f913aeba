namespace Redline.GameTests.Monetization;

/// <summary>A race scene whose local ad network behaves as told, with helpers that watch or close the shown ad.</summary>
public static class AdFixture
{
    public static RaceFixture Create(AdNetworkSettings? ads = null, Action<PreferencesStore>? prefs = null, Action<RemoteConfig>? remote = null)
    {
        var f = new RaceFixture(p => { p.SetInt("tutorialAllCompleted", 1); prefs?.Invoke(p); }, remote, load: false);
        Network(f).Settings = ads ?? AdNetworkSettings.Always;
        using (f.Game.Enter()) f.Game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
        // Long enough for the network to start and load.
        f.Run(1.5f);
        return f;
    }

    public static LocalAdNetwork Network(RaceFixture f) => MVAdvertisementManager.Of(f.Game).Network;

    public static void Do(RaceFixture f, Action a) { using (f.Game.Enter()) a(); }

    /// <summary>Starts an offer, lets the video run to its end and closes it.</summary>
    public static void Watch(RaceFixture f, Action offer)
    {
        Do(f, offer);
        f.Frames(1);
        if (Network(f).Showing == AdFormat.Rewarded)
        {
            f.Run(Network(f).Settings.RewardedSeconds + 0.1f);
            Network(f).Close();
        }
        f.Frames(2);
    }

    /// <summary>Starts an offer and closes the video after <paramref name="seconds"/>.</summary>
    public static void CloseAfter(RaceFixture f, Action offer, float seconds)
    {
        Do(f, offer);
        f.Run(seconds);
        Network(f).Close();
        f.Frames(2);
    }

    public static int Count(RaceFixture f, string name, string service = AnalyticsServiceNames.Publisher) => f.Services.Recorder.Count(service, name);
}
