using Redline.Runtime;

namespace Redline;

/// <summary>The scene's managers, in the one place where their order is decided.</summary>
/// <remarks><see cref="Ads"/> is this load's copy: after a reload it gives way to the one kept across loads.</remarks>
public sealed record ManagerRefs(GameObject Node, LevelManager Levels, GameManager Game, RewardManager Rewards, AdManager Ads)
{
    /// <summary>A manager on the managers' node (or under it) by type, for builders that hand it scene references.</summary>
    public T Get<T>() where T : Component =>
        Node.GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException(typeof(T).Name + " is not in the manager list");
}

/// <summary>Builds the managers. A new manager is one line here, at the place its wake order asks for.</summary>
public static class ManagersBuilder
{
    public static ManagerRefs Build(Game g)
    {
        var node = Kit.Node(g, "Managers", null);
        // Components wake in the order they are added, and every other manager reads the save in its
        // own Awake: the level manager comes first so a corrupt save is erased before anyone reads it;
        // the game manager next, as the others read its balances when they wake.
        var levels = node.AddComponent(new LevelManager());
        var game = node.AddComponent(new GameManager());
        node.AddComponent(new EconomyManager());
        node.AddComponent(new GameChangeController());
        var rewards = node.AddComponent(new RewardManager());
        node.AddComponent(new PopUpManager());
        node.AddComponent(new ChallengeManager());
        node.AddComponent(new GearEconomyManager());
        node.AddComponent(new GearManager());
        node.AddComponent(new GearRewardManager());
        node.AddComponent(new GearPopUpManager());
        node.AddComponent(new GearMoneyInfoPool());
        node.AddComponent(new GearMoneyInfoForRace());
        node.AddComponent(new GearTutorialControl());
        node.AddComponent(new SaveBackupTimer());
        node.AddComponent(new DebugOptions());

        var sound = Kit.Node(g, "Sound", node.Transform);
        var source = sound.AddComponent(new AudioSource());
        sound.AddComponent(new SoundManager { aSource = source, aClip =
        {
            new AudioClip("engine_stroke", 0.12f), new AudioClip("button_click", 0.06f),
            new AudioClip("purchase", 0.3f), new AudioClip("piston_merge", 0.36f), new AudioClip("overtake", 0.45f), new AudioClip("win", 1.1f),
        } });
        // Its own root object, as it is kept across loads.
        var ads = Kit.Node(g, "AdManager", null).AddComponent(new AdManager());
        var analytics = Kit.Node(g, "Analytics", null);
        analytics.AddComponent(new AppAnalyticsStarter());
        analytics.AddComponent(new ProgressionAnalyticsStarter());
        analytics.AddComponent(new SocialAnalyticsStarter());
        return new ManagerRefs(node, levels, game, rewards, ads);
    }

    /// <summary>Checks that wake after the whole scene exists.</summary>
    public static void AddLateChecks(ManagerRefs managers) => managers.Node.AddComponent(new PackagedAssetsCheck());
}
