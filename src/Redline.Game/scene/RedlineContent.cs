/*
 * Prepares a fresh Game: sets the application flags, installs the services, then registers
 * packaged data and the two scenes. Install and InstallForTests differ in the services they ask
 * for and share RegisterContent. Neither loads a scene; the caller does that afterwards by index.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>How the game is set up in a fresh <see cref="Game"/>: its services, packaged data and scenes.</summary>
public static class RedlineContent
{
    /// <summary>
    /// These indexes match the order of the Register calls in RegisterContent, splash first and
    /// race second; change both together.
    /// </summary>
    public const int SplashSceneIndex = 0;
    public const int RaceSceneIndex = 1;

    /// <summary>Installs services and scenes; the caller loads the first scene.</summary>
    public static GameServices Install(Game game, string? dataDir, string? remoteConfigPath, bool development = false)
    {
        // The scope lasts until the method returns, so installing services and registering content
        // both run inside it.
        using var _ = game.Enter();
        game.Application.IsDevelopment = development;
        // A null folder becomes an empty DataPath here, while the services still receive the null
        // itself.
        game.Application.DataPath = dataDir ?? "";
        var services = GameServices.Install(game, dataDir, remoteConfigPath);
        RegisterContent(game);
        return services;
    }

    /// <summary>The same with services that write no files (tests and benchmarks).</summary>
    public static GameServices InstallForTests(Game game, bool development = false)
    {
        using var _ = game.Enter();
        game.Application.IsDevelopment = development;
        var services = GameServices.InstallForTests(game);
        RegisterContent(game);
        return services;
    }

    /// <summary>
    /// Runs after the services are installed, since it reads the game's prefs and offers a backup
    /// through the start notices.
    /// </summary>
    static void RegisterContent(Game game)
    {
        var resources = new PackagedResources();
        resources.Add(Countries.Build());
        resources.Add(new GameData());
        game.Services.Set(resources);
        game.Scenes.Register("Splash", BuildSplash);
        // The lambda drops the RaceScene that Build returns, as a scene builder here returns
        // nothing.
        game.Scenes.Register("Race", g => RaceWorld.Build(g));
        StartNotices.Of(game).PostStoreTrouble(game.Prefs);
        SaveBackupService.OfferNewestBackup(game, StartNotices.Of(game));
    }

    static void BuildSplash(Game g)
    {
        var cam = Kit.Node(g, "SplashCamera", null, new Vector3(0f, 2f, -10f));
        cam.AddComponent(new Camera { IsMain = true, ClearFlags = CameraClear.Sky });
        g.Render.SkyTop = Color.Hex("#1b2a4a");
        g.Render.SkyBottom = Color.Hex("#e94f37");
        var root = new GameObject(g, "SplashCanvas", ui: true);
        root.AddComponent(new Canvas());
        Kit.Label(g, "Title", root.Transform, "REDLINE", 180f, Kit.Center, new Vector2(0f, 120f), new Vector2(1000f, 220f), Color.White);
        Kit.Label(g, "Tagline", root.Transform, "MERGE • REV • OVERTAKE", 48f, Kit.Center, new Vector2(0f, -20f), new Vector2(1000f, 70f), Palette.Gold);
        var gear = Kit.Icon(g, "Gear", root.Transform, Icons.Gear, Kit.Center, new Vector2(0f, -300f), 160f);
        Anims.Spin(gear.GameObject, 2f);
        root.AddComponent(new SplashScene());
    }
}
