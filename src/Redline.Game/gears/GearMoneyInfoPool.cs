using Redline.Runtime;

namespace Redline;

/// <summary>The free floating money labels, one list for the workshop and one for the race screen; labels are reused, never destroyed.</summary>
public sealed class GearMoneyInfoPool : Behaviour
{
    public static GearMoneyInfoPool? instance { get => Singleton<GearMoneyInfoPool>.Instance; private set => Singleton<GearMoneyInfoPool>.Instance = value; }

    public readonly List<GearMoneyInfoObject> objectsForWorldCanvas = new();
    public readonly List<GearMoneyInfoObject> objectsForCanvas = new();
    /// <summary>Makes a fresh label under the given parent (the world template and the screen template).</summary>
    public Func<Game, Transform?, GearMoneyInfoObject>? worldTemplate, canvasTemplate;
    /// <summary>Labels made so far, for the load figures.</summary>
    public int created;

    protected override void Awake() => instance ??= this;

    public GearMoneyInfoObject? GetObject(Transform target) => Take(objectsForWorldCanvas, worldTemplate, target, target.Parent);

    public GearMoneyInfoObject? GetObjectForCanvas(Transform target) => Take(objectsForCanvas, canvasTemplate, target, target);

    GearMoneyInfoObject? Take(List<GearMoneyInfoObject> free, Func<Game, Transform?, GearMoneyInfoObject>? template, Transform target, Transform? parent)
    {
        GearMoneyInfoObject? label = null;
        while (free.Count > 0 && label == null)
        {
            label = free[0];
            free.RemoveAt(0);
            if (label.Destroyed) label = null;
        }
        if (label == null)
        {
            if (template == null) return null;
            label = template(Game, parent);
            created++;
        }
        else label.Transform.SetParent(parent, false);
        label.Transform.Position = target.Position;
        label.Transform.Rotation = System.Numerics.Quaternion.Identity;
        label.Play();
        return label;
    }

    public void SetObject(GearMoneyInfoObject label) => Return(objectsForWorldCanvas, label);

    public void SetObjectForCanvas(GearMoneyInfoObject label) => Return(objectsForCanvas, label);

    static void Return(List<GearMoneyInfoObject> free, GearMoneyInfoObject label)
    {
        label.GameObject.SetActive(false);
        if (!free.Contains(label)) free.Add(label);
    }
}
