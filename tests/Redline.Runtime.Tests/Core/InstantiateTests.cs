/*
 * Checks what g.Instantiate copies, what it shares and what it refuses. Each test builds an object
 * in a seeded game with a manual clock, clones it and compares clone and source. References and
 * delegates aimed inside the cloned tree are redirected to the clone, while outside objects and
 * meshes stay shared. Collections must end up separate, or the copy is refused with an exception.
 * Part and Bag supply the kinds of field these rules apply to.
 */
using System.Numerics;

namespace Redline.Runtime.Tests.Core;

public class InstantiateTests
{
    sealed class Part : Behaviour
    {
        public Part? other;            // inside the tree
        public GameObject? outside;    // outside the tree
        public List<Transform> points = new();
        public int[] values = { 1, 2, 3 };
        public Action? ping;
        public int woke, starts, pings;
        public string label = "";
        /// <summary>
        /// Binds ping to this very instance. Copied as it stands, the delegate would raise the
        /// source's pings and not the clone's.
        /// </summary>
        public Part() => ping = Ping;
        void Ping() => pings++;
        protected internal override void Awake() => woke++;
        protected internal override void Start() => starts++;
    }

    [Fact]
    public void ACopyHasItsOwnTreeComponentsAndReferences()
    {
        using var g = new Game(new GameOptions { Seed = 1, Clock = new ManualClock() });
        using var _ = g.Enter();
        var elsewhere = new GameObject(g, "Elsewhere");
        var parent = new GameObject(g, "Parent");
        var root = new GameObject(g, "Gear 1", parent: parent.Transform) { Tag = "Gear", Layer = 5 };
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalRotation = Euler.ToQuaternion(0, 0, 30);
        var child = new GameObject(g, "Child", parent: root.Transform);
        var hidden = new GameObject(g, "Hidden", parent: root.Transform);
        hidden.SetActive(false);
        var a = root.AddComponent(new Part { label = "a", outside = elsewhere });
        var b = child.AddComponent(new Part { label = "b", other = a });
        // The two parts now refer to each other, so the copier has to cope with a cycle running
        // both up and down the tree.
        a.other = b;
        a.points.Add(child.Transform);
        a.points.Add(elsewhere.Transform);
        root.AddComponent(new MeshFilter { Mesh = Meshes.Box });
        // Runs Start on the originals, so a.starts is already 1 when the copy is made.
        g.Step(1f / 60f);

        var copy = g.Instantiate(root, parent.Transform);
        var ca = copy.GetComponent<Part>()!;
        // Child order is kept, so index 0 is the copy of Child and index 1 the copy of Hidden.
        var cChild = copy.Transform.GetChild(0).GameObject;
        var cb = cChild.GetComponent<Part>()!;

        Assert.Equal("Gear 1", copy.Name);
        Assert.Equal(("Gear", 5), (copy.Tag, copy.Layer));
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(root.Transform.LocalPosition, copy.Transform.LocalPosition);
        Assert.Equal(root.Transform.LocalRotation, copy.Transform.LocalRotation);
        Assert.False(copy.Transform.GetChild(1).GameObject.ActiveSelf);
        // References inside the tree point into the copy; outside ones stay.
        Assert.Same(cb, ca.other);
        Assert.Same(ca, cb.other);
        Assert.Same(elsewhere, ca.outside);
        // One entry is redirected and the other kept, which shows that the list is mapped item by
        // item.
        Assert.Equal(new[] { cChild.Transform, elsewhere.Transform }, ca.points);
        Assert.NotSame(a.points, ca.points);
        Assert.NotSame(a.values, ca.values);
        Assert.Same(Meshes.Box, copy.GetComponent<MeshFilter>()!.Mesh);
        // A delegate bound to the original acts on the copy.
        ca.ping!();
        Assert.Equal((0, 1), (a.pings, ca.pings));
        // Fields are copied (the counters too); the copy wakes at once and starts before its first frame.
        Assert.Equal((2, 1), (ca.woke, ca.starts));
        g.Step(1f / 60f);
        // The clone's own Start raises its copied 1 to 2, while a is not started a second time.
        Assert.Equal((2, 1), (ca.starts, a.starts));
        Assert.Equal(1, a.woke);
        ca.points.Clear();
        ca.values[0] = 9;
        Assert.Equal(2, a.points.Count);
        Assert.Equal(1, a.values[0]);
        Assert.Equal(2, parent.Transform.ChildCount);
    }

    [Fact]
    public void ACopiedColliderAndBodyTakePartOnTheirOwn()
    {
        using var g = new Game(new GameOptions { Seed = 1, Clock = new ManualClock() });
        using var _ = g.Enter();
        var root = new GameObject(g, "Box");
        root.AddComponent(new BoxCollider { Size = Vector3.One });
        g.Step(1f / 60f);
        var copy = g.Instantiate(root);
        // Moved far from the source so that each ray can meet just one of the two boxes.
        copy.Transform.Position = new Vector3(50, 0, 0);
        g.Step(1f / 60f);
        Assert.True(g.Physics.Raycast(new Vector3(50, 0, -5), Vector3.UnitZ, out var hit));
        Assert.Same(copy, hit.Collider.GameObject);
        Assert.True(g.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out hit));
        Assert.Same(root, hit.Collider.GameObject);
        Behaviour.Destroy(copy);
        // Destroy takes effect at the end of a frame, so a step is needed before the copy's
        // collider is gone.
        g.Step(1f / 60f);
        Assert.False(g.Physics.Raycast(new Vector3(50, 0, -5), Vector3.UnitZ, out hit));
        Assert.True(g.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out hit));
    }
    /// <summary>
    /// The first three collections come from field initialisers, so a newly made Bag has its own.
    /// The last starts as null, so a new Bag has no list that could be filled.
    /// </summary>
    sealed class Bag : Behaviour
    {
        public Dictionary<string, int> counts = new();
        public Queue<int> waiting = new();
        public HashSet<int> seen = new();
        public List<GameObject>? later;   // no initialiser: set after it was made
    }

    [Fact]
    public void A_copy_gets_new_collections_of_its_own_filled_like_the_original()
    {
        using var g = new Game(new GameOptions { Seed = 1, Clock = new ManualClock() });
        using var _ = g.Enter();
        var root = new GameObject(g, "Bag");
        var bag = root.AddComponent(new Bag());
        bag.counts["a"] = 1; bag.counts["b"] = 2;
        var copy = g.Instantiate(root).GetComponent<Bag>()!;
        Assert.NotSame(bag.counts, copy.counts);
        Assert.Equal(bag.counts, copy.counts);
        // The queue and the set are empty here, so there is nothing to carry over; holding items,
        // they would make the copy fail.
        Assert.NotSame(bag.waiting, copy.waiting);
        Assert.NotSame(bag.seen, copy.seen);
        copy.counts["c"] = 3;
        Assert.Equal(2, bag.counts.Count);
    }

    [Theory]
    [InlineData("queue")]
    [InlineData("set")]
    [InlineData("later")]
    public void A_collection_a_new_copy_cannot_have_of_its_own_is_refused_rather_than_shared(string which)
    {
        using var g = new Game(new GameOptions { Seed = 1, Clock = new ManualClock() });
        using var _ = g.Enter();
        var root = new GameObject(g, "Bag");
        var bag = root.AddComponent(new Bag());
        // Each case leaves something the copier will not carry over: a queue with an item, a set
        // with an item, or a list for which a new Bag has no counterpart.
        if (which == "queue") bag.waiting.Enqueue(4);
        else if (which == "set") bag.seen.Add(4);
        else bag.later = [root];
        var e = Assert.Throws<NotSupportedException>(() => g.Instantiate(root));
        // The message must name the owning type, so that the field can be traced.
        Assert.Contains("Bag.", e.Message);
    }
}
