using System.Numerics;
using System.Text.RegularExpressions;
using Redline.Runtime;

namespace Redline;

/// <summary>A gear of a machine: it turns because the gear it is driven by turns, at the ratio of their tooth counts.</summary>
public partial class GFGear : GFBase
{
    /// <summary>Turns counter-clockwise (negative angle).</summary>
    public bool CCW;
    /// <summary>Speed ratio to the driving gear.</summary>
    public float speedMultiplier;
    public readonly List<GFGear> children = new();
    public GFGear? DrivenBy;
    public bool AutoSetDrivenBy = true;
    public bool ReverseRotation;
    public bool ReverseRotationPlusSubtree;
    /// <summary>Turns as fast as its driver whatever the tooth counts.</summary>
    public bool SyncSpeed;
    internal float _currentSpeed;
    internal float _machineRatio = 1f;
    public bool rotateX, rotateY, rotateZ = true;
    /// <summary>Unsigned angle last set, degrees.</summary>
    public float angle;
    public Quaternion startPos = Quaternion.Identity;
    public Vector3 rotationAngles;
    /// <summary>Signed angle last applied.</summary>
    public float finalAngle;

    public float ratio => speedMultiplier;
    /// <summary>Degrees per second, from the last step.</summary>
    public float currentSpeed => _currentSpeed;
    /// <summary>Speed ratio to the machine's powered gear.</summary>
    public float machineRatio => _machineRatio;
    public float toothSize => 0.25f;
    public GFGearGen? gearGen => GetComponent<GFGearGen>();
    public Mesh? mesh => GetComponent<MeshFilter>()?.Mesh;
    public GFGear[] childrenAsArray => children.ToArray();

    /// <summary>The machine this gear belongs to: the first one up the hierarchy from its parent.</summary>
    public GFMachine? machine => Transform.Parent?.GameObject.GetComponentInParent<GFMachine>();

    /// <summary>The machine's other gears; without a machine, the gears at the top of the scene.</summary>
    public GFGear[] otherGears
    {
        get
        {
            var m = machine;
            if (m != null) return m.GetGears(this);
            var list = new List<GFGear>();
            foreach (var root in Game.RootObjects)
            {
                var gear = root.GetComponent<GFGear>();
                if (gear != null && gear != this) list.Add(gear);
            }
            return list.ToArray();
        }
    }

    // A copy's start pose is worked out when it is made (see Clone).
    internal bool keepStartPose;

    protected override void Awake() { if (!keepStartPose) CaptureStart(); }
    // Captured again at start: gears placed after they woke start from where they were put.
    protected override void Start() { if (!keepStartPose) CaptureStart(); }

    void CaptureStart() => startPos = Transform.LocalRotation;

    /// <summary>Fits <see cref="GFBase.radius"/> to the mesh (half its largest side) and returns it.</summary>
    public float GetRadius()
    {
        var m = mesh;
        if (m != null)
        {
            var size = m.Bounds.Size;
            radius = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f;
        }
        return radius;
    }

    /// <summary>Sets the gear's turn to <paramref name="a"/> degrees on its rotation axes, on top of its start pose.</summary>
    public void SetRotation(float a)
    {
        angle = a;
        finalAngle = CCW ? -a : a;
        if (rotateX) rotationAngles.X = finalAngle;
        if (rotateY) rotationAngles.Y = finalAngle;
        if (rotateZ) rotationAngles.Z = finalAngle;
        // The usual gear turns about z alone: one sine and cosine instead of a full Euler rotation.
        Quaternion turn;
        if (rotationAngles.X == 0f && rotationAngles.Y == 0f)
        {
            float half = rotationAngles.Z * (MathF.PI / 360f);
            var (sin, cos) = MathF.SinCos(half);
            turn = new Quaternion(0f, 0f, sin, cos);
        }
        else turn = Euler.ToQuaternion(rotationAngles);
        Transform.LocalRotation = startPos * turn;
    }

    /// <summary>Sets the machine's motor so that this gear turns at <paramref name="gearSpeed"/> degrees per second.</summary>
    public void SetSpeed(float gearSpeed) => machine?.SetSpeedByGear(this, gearSpeed);

    /// <summary>True when the two gears' mesh boxes touch or contain each other.</summary>
    public bool Intersects(GFGear other)
    {
        if (other == null) return false;
        var a = MeshUtils.CalcOrientedBoundingBox(GameObject);
        var b = MeshUtils.CalcOrientedBoundingBox(other.GameObject);
        return MeshUtils.Intersect(a, b) != MeshUtils.IntersectionResult.Outside;
    }

    [GeneratedRegex(@"(\d+)(?!.*\d)")]
    private static partial Regex LastNumber();

    /// <summary>Copies this gear next to itself, in the direction <paramref name="direction"/>, driven by this gear and meshing with it.</summary>
    public GameObject Clone(Vector3 direction)
    {
        var gen = gearGen;
        float reach = gen != null ? gen.radius + (gen.radius - gen.tipLength) : 2.1f * GetRadius() - 0.25f;

        var copy = Game.Instantiate(GameObject, Transform.Parent);
        var copyGear = copy.GetComponent<GFGear>()!;
        copyGear.DrivenBy = this;
        copyGear.AutoSetDrivenBy = false;
        copyGear.children.Clear();
        var copyGen = copy.GetComponent<GFGearGen>();
        if (copyGen != null)
        {
            copyGen.alignTeethWithParent = true;
            copyGen.alignRadiusWithParent = true;
        }
        var dir = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vec.Right;
        copy.Transform.Position = Transform.Position + dir * reach;

        var match = LastNumber().Match(Name);
        int n = match.Success && DrivenBy != null && int.TryParse(match.Value, out int last) && last < int.MaxValue ? last + 1 : 1;
        string stem = match.Success ? Name.Remove(match.Index, match.Length).Trim() : Name.Trim();
        copy.Name = stem + " " + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

        if (copyGen != null && gen != null)
        {
            copyGen.Align(gen);
            // The turning gear counts the teeth its mesh has.
            copyGear.numberOfTeeth = copyGen.numberOfTeeth;
            copyGear.radius = copyGen.radius;
            copyGear.tipLength = copyGen.tipLength;
        }
        else copyGear.Align(this);
        // The copy is aligned to this gear's current turn; its start pose is set back by the turn the machine
        // will give it now, so that it keeps meshing from its first step.
        // Until the machine recalculates, the copy carries the turn it will get, so copies of copies line up too.
        float ratioToThis = copyGear.numberOfTeeth == 0 ? 0f : numberOfTeeth / (float)copyGear.numberOfTeeth;
        copyGear.speedMultiplier = ratioToThis;
        copyGear._machineRatio = machineRatio * ratioToThis;
        copyGear.CCW = !CCW;
        copyGear.angle = ratioToThis * angle;
        float fa = copyGear.CCW ? -copyGear.angle : copyGear.angle;
        var turn = copyGear.rotationAngles;
        if (copyGear.rotateX) turn.X = fa;
        if (copyGear.rotateY) turn.Y = fa;
        if (copyGear.rotateZ) turn.Z = fa;
        copyGear.startPos = copy.Transform.LocalRotation * Quaternion.Inverse(Euler.ToQuaternion(turn));
        copyGear.keepStartPose = true;
        return copy;
    }
}
