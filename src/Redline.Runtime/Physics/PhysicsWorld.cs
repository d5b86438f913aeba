using System.Numerics;

namespace Redline.Runtime;

/// <summary>
/// Physics-lite of one game. Each physics step moves the rigid bodies, then finds which trigger pairs
/// overlap and reports enter / stay / exit. Overlaps are exact tests of oriented boxes (world axis-aligned
/// boxes first, then separating axes); ray casts hit the oriented boxes too. Solid bodies pass through
/// each other: nothing in this game needs collision response.
/// </summary>
public sealed class PhysicsWorld
{
    enum Contact : byte { Enter, Stay, Exit }

    struct Pair
    {
        public Collider A, B;   // A is the collider that was tested as the trigger
        public long Key;
        public int Stamp;
    }

    readonly record struct ContactEvent(Contact Kind, Collider A, Collider B);

    readonly Game game;
    readonly SlotList<Collider> colliders = new();
    readonly SlotList<Rigidbody> bodies = new();
    int nextId = 1, stamp;

    // The colliders that can take part, in registration order. Parked pooled objects keep their colliders
    // registered; walking them every step only to skip them costs more than the step itself, so the list is
    // rebuilt only when something was activated, deactivated, enabled, disabled, added or removed.
    Collider[] participants = new Collider[64];
    int participantCount, participantsVersion = -1;

    // Scratch reused every step.
    Collider[] live = new Collider[64];
    float[] zMin = new float[64], zMax = new float[64], zStart = new float[64];
    int[] order = new int[64];
    // The colliders' order along the road at the last step: the next sort starts from it and has little to move.
    int orderCount;
    long[] candidates = new long[32];
    readonly List<Pair> pairs = new();
    readonly Dictionary<long, int> pairIndex = new();
    readonly List<ContactEvent> exits = new(), contacts = new();

    internal PhysicsWorld(Game game) { this.game = game; }

    /// <summary>Acceleration of bodies with <see cref="Rigidbody.UseGravity"/>.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Trigger pairs overlapping after the last step.</summary>
    public int ContactCount => pairs.Count;

    internal void Register(Collider c) { if (c.id == 0) c.id = nextId++; colliders.Add(c); game.ActivationVersion++; }
    internal void Unregister(Collider c) { colliders.Remove(c); game.ActivationVersion++; }
    internal void Register(Rigidbody b) => bodies.Add(b);
    internal void Unregister(Rigidbody b) => bodies.Remove(b);

    internal void Step(float dt)
    {
        StepCount++;
        MoveBodies(dt);
        FindContacts();
        Deliver(exits);
        Deliver(contacts);
        exits.Clear();
        contacts.Clear();
    }

    void MoveBodies(float dt)
    {
        bodies.BeginIteration();
        try
        {
            int n = bodies.Count;
            for (int i = 0; i < n; i++)
            {
                var b = bodies[i];
                if (b == null || b.Destroyed || !b.GameObject.ActiveInHierarchy) continue;
                b.Step(dt, Gravity);
            }
        }
        finally { bodies.EndIteration(); }
    }

    void FindContacts()
    {
        stamp++;
        int liveCount = 0, triggerCount = 0;
        if (participantsVersion != game.ActivationVersion) CollectParticipants();
        for (int i = 0; i < participantCount; i++)
        {
            var c = participants[i];
            if (!c.TakesPart) continue;
            c.stepBody = c.AttachedRigidbody;
            c.RefreshWorldBox();
            if (liveCount == live.Length) Array.Resize(ref live, live.Length * 2);
            if (c.IsTrigger) triggerCount++;
            live[liveCount++] = c;
        }

        // Colliders sorted along the road (z): a collider is only compared with those whose z range
        // starts before its own ends, so distant pairs are never tested. The pairs that pass the box test
        // are then put back in the order of the plain trigger-by-collider walk, so contacts are reported
        // exactly as before.
        if (triggerCount > 0)
        {
            if (zMin.Length < liveCount) { zMin = new float[live.Length]; zMax = new float[live.Length]; zStart = new float[live.Length]; order = new int[live.Length]; orderCount = 0; }
            if (orderCount != liveCount)
            {
                for (int i = 0; i < liveCount; i++) order[i] = i;
                orderCount = liveCount;
            }
            for (int i = 0; i < liveCount; i++)
            {
                var bounds = live[i].cachedBounds;
                float c = bounds.Center.Z, e = MathF.Abs(bounds.Extents.Z);
                float lo = c - e, hi = c + e;
                // A little wider than the exact test, so rounding never drops a pair it would keep.
                float pad = (MathF.Abs(c) + e) * 1e-5f + 1e-6f;
                if (float.IsFinite(lo) && float.IsFinite(hi) && float.IsFinite(pad)) { lo -= pad; hi += pad; }
                else { lo = float.NegativeInfinity; hi = float.PositiveInfinity; }
                zStart[i] = lo; zMax[i] = hi;
            }
            for (int i = 0; i < liveCount; i++) zMin[i] = zStart[order[i]];
            SortByStart(liveCount);
            int candidateCount = 0;
            for (int s = 0; s < liveCount; s++)
            {
                int p = order[s];
                float end = zMax[p];
                var cp = live[p];
                for (int u = s + 1; u < liveCount && zMin[u] <= end; u++)
                {
                    int q = order[u];
                    var cq = live[q];
                    bool tp = cp.IsTrigger, tq = cq.IsTrigger;
                    if (!tp && !tq) continue;
                    // The trigger is the tested side; of two triggers, the one that came first.
                    int ai, bi;
                    if (tp && (!tq || p < q)) { ai = p; bi = q; } else { ai = q; bi = p; }
                    var ba = cp.stepBody; var bb = cq.stepBody;
                    if (ba == null && bb == null) continue;
                    if (ReferenceEquals(ba, bb)) continue;        // parts of one body
                    if (!cp.cachedBounds.Intersects(in cq.cachedBounds)) continue;
                    if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
                    candidates[candidateCount++] = ((long)ai << 32) | (uint)bi;
                }
            }
            // A handful of pairs a step: sorted in place (the keys are distinct, so any sort gives this order).
            if (candidateCount > 16) Array.Sort(candidates, 0, candidateCount);
            else
                for (int i = 1; i < candidateCount; i++)
                {
                    long key = candidates[i];
                    int j = i - 1;
                    while (j >= 0 && candidates[j] > key) { candidates[j + 1] = candidates[j]; j--; }
                    candidates[j + 1] = key;
                }
            for (int k = 0; k < candidateCount; k++)
            {
                var a = live[(int)(candidates[k] >> 32)];
                var b = live[(int)(uint)candidates[k]];
                if (!OrientedBox.Overlap(a.cachedBox, b.cachedBox)) continue;
                Touch(a, b);
            }
        }

        // Pairs not touched this step have ended; keep the survivors in their order.
        int w = 0;
        for (int r = 0; r < pairs.Count; r++)
        {
            var p = pairs[r];
            if (p.Stamp != stamp)
            {
                exits.Add(new ContactEvent(Contact.Exit, p.A, p.B));
                pairIndex.Remove(p.Key);
                continue;
            }
            if (w != r) { pairs[w] = p; pairIndex[p.Key] = w; }
            w++;
        }
        if (w < pairs.Count) pairs.RemoveRange(w, pairs.Count - w);
        for (int i = 0; i < liveCount; i++) live[i] = null!;
    }

    void CollectParticipants()
    {
        participantsVersion = game.ActivationVersion;
        for (int i = 0; i < participantCount; i++) participants[i] = null!;
        participantCount = 0;
        colliders.BeginIteration();
        try
        {
            int n = colliders.Count;
            for (int i = 0; i < n; i++)
            {
                var c = colliders[i];
                if (c == null || !c.TakesPart) continue;
                if (participantCount == participants.Length) Array.Resize(ref participants, participants.Length * 2);
                participants[participantCount++] = c;
            }
        }
        finally { colliders.EndIteration(); }
    }

    // Insertion sort of the z starts (carrying the collider indices): a couple of dozen colliders, where the
    // general sort's set-up costs more than the sorting. Ties may fall in any order: every pair within
    // reach is still compared, and the hits are sorted afterwards.
    void SortByStart(int count)
    {
        var keys = zMin; var vals = order;
        for (int i = 1; i < count; i++)
        {
            float k = keys[i]; int v = vals[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > k) { keys[j + 1] = keys[j]; vals[j + 1] = vals[j]; j--; }
            keys[j + 1] = k; vals[j + 1] = v;
        }
    }

    void Touch(Collider a, Collider b)
    {
        long key = a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;
        if (pairIndex.TryGetValue(key, out int index))
        {
            var p = pairs[index];
            p.Stamp = stamp;
            pairs[index] = p;
            // Most pairs are only waited on for their enter and exit: a stay nobody listens to is not queued.
            if (HearsStay(p.A) || HearsStay(p.B)) contacts.Add(new ContactEvent(Contact.Stay, p.A, p.B));
            return;
        }
        pairIndex.Add(key, pairs.Count);
        pairs.Add(new Pair { A = a, B = b, Key = key, Stamp = stamp });
        contacts.Add(new ContactEvent(Contact.Enter, a, b));
    }

    // Whether a stay of this collider reaches any trigger callback: on its own object or its body's.
    // Which types override which callbacks is fixed, so the answer only changes with the hierarchy.
    bool HearsStay(Collider c)
    {
        int version = game.HierarchyVersion;
        if (c.staySeen == version) return c.hearsStay;
        c.staySeen = version;
        var go = c.IsAttached ? c.GameObject : null;
        var body = c.stepBody;
        c.hearsStay = go != null && (ListensToStay(go) || (body != null && body.IsAttached && !ReferenceEquals(body.GameObject, go) && ListensToStay(body.GameObject)));
        return c.hearsStay;
    }

    static bool ListensToStay(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].hooks is { TriggerStay: true }) return true;
        return false;
    }

    void Deliver(List<ContactEvent> events)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            DeliverSide(e.Kind, e.A, e.B);
            DeliverSide(e.Kind, e.B, e.A);
        }
    }

    // The collider's own object hears it, and its body's object when that is another one.
    void DeliverSide(Contact kind, Collider self, Collider other)
    {
        var go = self.IsAttached ? self.GameObject : null;
        if (go == null) return;
        DeliverTo(go, kind, other);
        var body = self.stepBody;
        if (body != null && body.IsAttached && !ReferenceEquals(body.GameObject, go)) DeliverTo(body.GameObject, kind, other);
    }

    // Disabled behaviours hear contacts too, so that a contact can enable them.
    void DeliverTo(GameObject go, Contact kind, Collider other)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (go.Destroyed || !go.ActiveInHierarchy) return;
            var c = comps[i];
            // Plain components and behaviours without trigger callbacks have nothing to hear.
            var hooks = c.hooks;
            if (hooks == null || c.Destroyed) continue;
            if (!(kind switch { Contact.Enter => hooks.TriggerEnter, Contact.Stay => hooks.TriggerStay, _ => hooks.TriggerExit })) continue;
            var b = System.Runtime.CompilerServices.Unsafe.As<Behaviour>(c);
            try
            {
                switch (kind)
                {
                    case Contact.Enter: b.OnTriggerEnter(other); break;
                    case Contact.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { game.Log.Exception(ex); }
        }
    }

    // ---- ray casts ----

    /// <summary>The nearest collider hit by a ray from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    /// <param name="layerMask">Bit n selects objects on layer n.</param>
    /// <param name="hitTriggers">Whether trigger colliders can be hit.</param>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
                        int layerMask = ~0, bool hitTriggers = true)
        => Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, hitTriggers);

    /// <inheritdoc cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, bool)"/>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = true)
    {
        hit = default;
        if (float.IsNaN(maxDistance)) maxDistance = float.PositiveInfinity;
        if (ray.Direction == Vector3.Zero || maxDistance < 0f) return false;
        bool found = false;
        float best = maxDistance;
        var inv = Inverse(ray.Direction);
        colliders.BeginIteration();
        try
        {
            int n = colliders.Count;
            for (int i = 0; i < n; i++)
            {
                var c = colliders[i];
                if (!Selectable(c, layerMask, hitTriggers)) continue;
                c!.RefreshWorldBox();
                if (!MayHit(c.cachedBounds, ray.Origin, inv, best)) continue;
                if (!c.cachedBox.Raycast(ray, best, out float d, out var normal)) continue;
                if (found && d >= best) continue;     // ties keep the earlier collider
                best = d;
                hit = new RaycastHit(c, ray.GetPoint(d), normal, d);
                found = true;
            }
        }
        finally { colliders.EndIteration(); }
        return found;
    }

    /// <summary>Every collider hit by the ray, nearest first, added to <paramref name="results"/> (cleared first).</summary>
    /// <returns>The number of hits.</returns>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = true)
    {
        results.Clear();
        if (float.IsNaN(maxDistance)) maxDistance = float.PositiveInfinity;
        if (ray.Direction == Vector3.Zero || maxDistance < 0f) return 0;
        colliders.BeginIteration();
        try
        {
            int n = colliders.Count;
            for (int i = 0; i < n; i++)
            {
                var c = colliders[i];
                if (!Selectable(c, layerMask, hitTriggers)) continue;
                c!.RefreshWorldBox();
                if (!c.cachedBox.Raycast(ray, maxDistance, out float d, out var normal)) continue;
                // Insertion keeps the list sorted without a comparer object.
                int at = results.Count;
                while (at > 0 && results[at - 1].Distance > d) at--;
                results.Insert(at, new RaycastHit(c, ray.GetPoint(d), normal, d));
            }
        }
        finally { colliders.EndIteration(); }
        return results.Count;
    }

    static Vector3 Inverse(Vector3 d) => new(1f / d.X, 1f / d.Y, 1f / d.Z);   // ±infinity for zero parts

    // Cheap reject against the world box: the ray misses it or meets it beyond the best distance.
    static bool MayHit(in Bounds b, Vector3 origin, Vector3 inv, float maxDistance)
    {
        var lo = (b.Min - origin) * inv;
        var hi = (b.Max - origin) * inv;
        var near = Vector3.Min(lo, hi);
        var far = Vector3.Max(lo, hi);
        float tNear = MathF.Max(MathF.Max(near.X, near.Y), near.Z);
        float tFar = MathF.Min(MathF.Min(far.X, far.Y), far.Z);
        // NaN (a zero direction part on a face plane) falls through to the exact test.
        return !(tNear > tFar) && !(tFar < 0f) && !(tNear > maxDistance);
    }

    static bool Selectable(Collider? c, int layerMask, bool hitTriggers)
    {
        if (c == null || !c.TakesPart) return false;
        if (c.IsTrigger && !hitTriggers) return false;
        return (layerMask & (1 << (c.GameObject.Layer & 31))) != 0;
    }

    /// <summary>Colliders whose world box overlaps the given axis-aligned box, added to <paramref name="results"/> (cleared first).</summary>
    public int OverlapBox(Bounds box, List<Collider> results, int layerMask = ~0, bool hitTriggers = true)
    {
        results.Clear();
        var probe = new OrientedBox { Center = box.Center, AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ, Half = Vector3.Abs(box.Extents) };
        colliders.BeginIteration();
        try
        {
            int n = colliders.Count;
            for (int i = 0; i < n; i++)
            {
                var c = colliders[i];
                if (!Selectable(c, layerMask, hitTriggers)) continue;
                if (OrientedBox.Overlap(probe, c!.GetWorldBox())) results.Add(c);
            }
        }
        finally { colliders.EndIteration(); }
        return results.Count;
    }
}
