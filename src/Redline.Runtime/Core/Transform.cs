using System.Numerics;
using System.Runtime.Intrinsics;

namespace Redline.Runtime;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with ordered children.
/// World values are derived lazily from the chain of parents.
/// </summary>
public class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    internal readonly List<Transform> children = new();

    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    bool worldDirty = true;
    int version;
    // Copies of the object's flags, kept by the object, for the pointer walk: it reads the transforms of a whole UI
    // tree and need not touch each object too.
    internal bool activeInHierarchy, mayHaveCanvasGroup, mayHaveGraphic;

    /// <summary>Grows whenever this transform or one of its parents changes; renderers use it to skip work.</summary>
    public int Version => version;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    internal List<Transform> ChildList => children;
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    // Setting what is already there (a third of all sets: animations and follows that hold still) changes nothing:
    // the world pose, the version and what is cached by it stay. Compared bit for bit, so even a zero's sign counts.
    public Vector3 LocalPosition { get => localPosition; set { if (!Same(localPosition, value)) { localPosition = value; MarkDirty(); } } }
    public Quaternion LocalRotation
    {
        get => localRotation;
        set { var q = Quaternion.Normalize(value); if (!Same(localRotation, q)) { localRotation = q; MarkDirty(); } }
    }
    public Vector3 LocalScale { get => localScale; set { if (!Same(localScale, value)) { localScale = value; MarkDirty(); } } }

    static bool Same(Vector3 a, Vector3 b) => a.AsVector128().AsInt32() == b.AsVector128().AsInt32();
    static bool Same(Quaternion a, Quaternion b) => a.AsVector128().AsInt32() == b.AsVector128().AsInt32();

    public Vector3 LocalEulerAngles { get => Euler.FromQuaternion(localRotation); set => LocalRotation = Euler.ToQuaternion(value); }

    public Vector3 Position
    {
        get { UpdateWorld(); return worldMatrix.Translation; }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Euler.FromQuaternion(Rotation); set => Rotation = Euler.ToQuaternion(value); }

    /// <summary>Approximate world scale (the product of local scales along the parent chain).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = localScale;
            for (var p = parent; p != null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    /// <summary>Local-to-world matrix in row-vector convention (point * matrix).</summary>
    public Matrix4x4 LocalToWorld { get { UpdateWorld(); return worldMatrix; } }

    public Vector3 Forward => Vector3.Transform(Vec.Forward, Rotation);
    public Vector3 Up => Vector3.Transform(Vec.Up, Rotation);
    public Vector3 Right => Vector3.Transform(Vec.Right, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        return Matrix4x4.Invert(LocalToWorld, out var inv) ? Vector3.Transform(world, inv) : world - Position;
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta) => Position += delta;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the transform so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => Rotation = Vec.LookRotation(target - Position, Vec.Up);
    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Re-parents, keeping the world pose when <paramref name="worldPositionStays"/> is true.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own ancestor.");

        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        OnBeforeParentChange();
        var old = parent;
        GameObject.Game.HierarchyVersion++;
        old?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        GameObject.OnParentChanged(old);

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            Vector3 ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        OnAfterParentChange(worldPositionStays);
    }

    /// <summary>Lets a derived transform (a UI rectangle) keep its own layout across a re-parenting.</summary>
    internal virtual void OnBeforeParentChange() { }
    internal virtual void OnAfterParentChange(bool worldPositionStays) { }

    static float Div(float a, float b) => b == 0f ? a : a / b;

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? GameObject.Game.RootIndexOf(GameObject);

    public void SetSiblingIndex(int index)
    {
        if (parent == null) { GameObject.Game.SetRootIndex(GameObject, index); return; }
        var list = parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        MarkDirty();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The first descendant (depth first) with the given name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var f = c.Find(name);
            if (f != null) return f;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    internal void MarkDirty()
    {
        version++;
        // A dirty transform's whole subtree is already dirty (a child only becomes clean by cleaning its
        // parents first), and its versions have moved since anyone last read them: nothing more to do.
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyFromParent();
    }

    void MarkDirtyFromParent()
    {
        if (worldDirty) return;
        version++;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyFromParent();
    }

    /// <summary>Brings the world pose of this transform and its parents up to date.</summary>
    internal void EnsureClean() => UpdateWorld();

    void UpdateWorld()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
        }
        else
        {
            worldMatrix = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }
}
