using System.Collections;

namespace Redline.Runtime.Tests.Core;

public class SceneLoadTests
{
    sealed class Probe : Behaviour
    {
        public List<string> Log = null!;
        public string Id = "";
        public Action? OnUpdate;
        protected internal override void Awake() => Log.Add(Id + ".awake");
        protected internal override void Start() => Log.Add(Id + ".start");
        protected internal override void Update() { Log.Add(Id + ".update"); OnUpdate?.Invoke(); }
        protected internal override void LateUpdate() => Log.Add(Id + ".late");
        protected internal override void OnDestroy() => Log.Add(Id + ".destroy");
    }

    sealed class Keeper : Behaviour
    {
        public static Keeper? Instance(Game g) => g.Singletons.Get<Keeper>();
        protected internal override void Awake()
        {
            if (Game.Singletons.Get<Keeper>() is { } other && other != this) { Destroy(GameObject); return; }
            Game.Singletons.Set(this);
            Game.DontDestroyOnLoad(GameObject);
        }
    }

    static Probe Add(Game g, List<string> log, string id) => new GameObject(g, id).AddComponent(new Probe { Log = log, Id = id });

    [Fact]
    public void ALoadAskedForDuringTheFrameHappensAtItsEnd()
    {
        var g = new Game();
        var log = new List<string>();
        int first = g.Scenes.Register("first", game => Add(game, log, "old"));
        int second = g.Scenes.Register("second", game => Add(game, log, "new"));
        g.Scenes.LoadNow(first);
        g.Frame(0.016f);
        var old = g.FindObjectOfType<Probe>()!;
        old.OnUpdate = () => { g.Scenes.LoadScene(second); g.Scenes.LoadScene(second); };
        log.Clear();

        g.Frame(0.016f);
        // The old scene finishes its frame, then goes; the new one wakes at once and starts on the next frame.
        Assert.Equal(new[] { "old.update", "old.late", "old.destroy", "new.awake" }, log);
        Assert.Equal(2, g.Scenes.LoadCount); // the first load, then one for both requests
        Assert.Equal(second, g.Scenes.ActiveSceneIndex);
        Assert.True(old.Destroyed);
        log.Clear();
        g.Frame(0.016f);
        Assert.Equal(new[] { "new.start", "new.update", "new.late" }, log);
    }

    [Fact]
    public void ObjectsKeptAcrossLoadsKeepTheirStateRoutinesAndChildren()
    {
        var g = new Game();
        var log = new List<string>();
        g.Scenes.Register("race", game =>
        {
            var keep = new GameObject(game, "keeper");
            keep.AddComponent(new Keeper());
            new GameObject(game, "child", parent: keep.Transform);
            Add(game, log, "scene");
        });
        g.Scenes.LoadNow(0);
        var keeper = Keeper.Instance(g)!;
        int ticks = 0;
        IEnumerator R() { while (true) { ticks++; yield return null; } }
        keeper.StartCoroutine(R());
        g.Frame(0.016f);

        for (int load = 0; load < 2; load++)
        {
            g.Scenes.ReloadActive();
            g.Frame(0.016f);
        }
        g.Frame(0.016f);

        // The first keeper survives both reloads; the copies each reload builds give way to it.
        Assert.Same(keeper, Keeper.Instance(g));
        Assert.False(keeper.Destroyed);
        Assert.Equal(1, keeper.Transform.ChildCount);
        Assert.Single(g.FindObjectsOfType<Keeper>());
        Assert.Equal(4, ticks); // once when started, then every frame after the first: the reloads never stopped it
        // Scene objects are rebuilt each time: three wakes, two destroys.
        Assert.Equal(3, log.Count(l => l == "scene.awake"));
        Assert.Equal(2, log.Count(l => l == "scene.destroy"));
    }
}
