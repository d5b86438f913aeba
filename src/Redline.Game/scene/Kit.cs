using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>Small helpers that make the scene builders read like a description of the scene.</summary>
public static class Kit
{
    // ---- 3-D ----

    public static GameObject Node(Game g, string name, Transform? parent, Vector3 localPos = default)
    {
        var go = new GameObject(g, name, parent: parent);
        go.Transform.LocalPosition = localPos;
        return go;
    }

    public static GameObject Shape(Game g, string name, Transform? parent, Mesh mesh, Material mat, Vector3 localPos, Vector3 scale, Vector3 euler = default)
    {
        var go = Node(g, name, parent, localPos);
        go.Transform.LocalScale = scale;
        if (euler != default) go.Transform.LocalEulerAngles = euler;
        go.AddComponent(new MeshFilter { Mesh = mesh });
        go.AddComponent(new MeshRenderer { Material = mat });
        return go;
    }

    public static GameObject Box(Game g, string name, Transform? parent, Material mat, Vector3 localPos, Vector3 size, Vector3 euler = default) =>
        Shape(g, name, parent, Meshes.Box, mat, localPos, size, euler);

    /// <summary>A cylinder of the given diameter and height standing on its axis (y).</summary>
    public static GameObject Cylinder(Game g, string name, Transform? parent, Material mat, Vector3 localPos, float diameter, float height, Vector3 euler = default) =>
        Shape(g, name, parent, PartCylinder, mat, localPos, new Vector3(diameter, height / 2f, diameter), euler);

    /// <summary>The side of a part cylinder alone (same size rules), for a part whose ends are always buried in others.</summary>
    public static GameObject Pipe(Game g, string name, Transform? parent, Material mat, Vector3 localPos, float diameter, float height) =>
        Shape(g, name, parent, PartTube, mat, localPos, new Vector3(diameter, height / 2f, diameter));

    // Wheels and piston parts are small on screen and there are a hundred of them: sixteen sides is round enough.
    // Far off (traffic ahead) eight sides look the same, and six further still.
    static readonly Mesh PartCylinder = Mesh.Cylinder(16).WithLowDetail(Mesh.Cylinder(8).WithLowDetail(Mesh.Cylinder(6), 0.015f), 0.05f);
    static readonly Mesh PartTube = Mesh.Tube(16).WithLowDetail(Mesh.Tube(8).WithLowDetail(Mesh.Tube(6), 0.015f), 0.05f);

    // Scenery spheres (tree crowns) come in dozens: a coarse sphere keeps the low-poly look and the vertex count down.
    static readonly Mesh SceneSphere = Mesh.Sphere(10, 7);
    static readonly Mesh SceneCylinder = Mesh.Cylinder(8);
    static readonly Mesh SceneCone = Mesh.Cone(10);
    static readonly Mesh SceneCapsule = Mesh.Capsule(10, 3);

    /// <summary>A coarse cone or capsule for scenery (pines, cacti).</summary>
    public static GameObject SceneryShape(Game g, string name, Transform? parent, bool capsule, Material mat, Vector3 localPos, Vector3 scale) =>
        Shape(g, name, parent, capsule ? SceneCapsule : SceneCone, mat, localPos, scale);

    /// <summary>A coarse cylinder for scenery (tree trunks), same size rules as <see cref="Cylinder"/>.</summary>
    public static GameObject SceneryCylinder(Game g, string name, Transform? parent, Material mat, Vector3 localPos, float diameter, float height) =>
        Shape(g, name, parent, SceneCylinder, mat, localPos, new Vector3(diameter, height / 2f, diameter));

    public static GameObject Sphere(Game g, string name, Transform? parent, Material mat, Vector3 localPos, float diameter) =>
        Shape(g, name, parent, SceneSphere, mat, localPos, new Vector3(diameter));

    public static BoxCollider Trigger(GameObject go, Vector3 size, Vector3 center = default, string? tag = null)
    {
        var c = go.AddComponent(new BoxCollider { Size = size, Center = center, IsTrigger = true });
        if (tag != null) go.Tag = tag;
        return c;
    }

    // ---- UI ----

    public static RectTransform Rect(GameObject go) => (RectTransform)go.Transform;

    /// <summary>A UI object anchored at a point of its parent (0..1), placed at an offset with a size.</summary>
    public static GameObject UI(Game g, string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(g, name, ui: true, parent: parent);
        var rt = Rect(go);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return go;
    }

    /// <summary>A UI object filling its parent.</summary>
    public static GameObject Fill(Game g, string name, Transform parent, float inset = 0f)
    {
        var go = new GameObject(g, name, ui: true, parent: parent);
        Rect(go).Stretch(inset);
        return go;
    }

    public static Image Panel(GameObject go, Color color, float radius = 0f, Sprite? sprite = null, bool raycast = false)
    {
        var img = go.AddComponent(new Image { Color = color, CornerRadius = radius, Sprite = sprite, RaycastTarget = raycast });
        return img;
    }

    public static Image Icon(Game g, string name, Transform parent, string icon, Vector2 anchor, Vector2 pos, float size, Color? tint = null)
    {
        var go = UI(g, name, parent, anchor, pos, new Vector2(size, size));
        return go.AddComponent(new Image { Sprite = Icons.Get(icon), Color = tint ?? Color.White, RaycastTarget = false, PreserveAspect = true });
    }

    public static Text Label(Game g, string name, Transform parent, string text, float fontSize, Vector2 anchor, Vector2 pos, Vector2 size,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var go = UI(g, name, parent, anchor, pos, size);
        var t = go.AddComponent(new Text { FontSize = fontSize, Color = color ?? Color.White, Alignment = align, Bold = bold, RaycastTarget = false });
        t.Value = text;
        return t;
    }

    /// <summary>A rounded button with a label; returns the button.</summary>
    public static Button Button(Game g, string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color, string text, float fontSize, Action onClick, float radius = 28f)
    {
        var go = UI(g, name, parent, anchor, pos, size);
        var img = Panel(go, color, radius, raycast: true);
        var b = go.AddComponent(new Button { TargetGraphic = img });
        if (text.Length > 0) Label(g, "Label", go.Transform, text, fontSize, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        b.OnClick.AddListener(onClick);
        return b;
    }

    public static CanvasGroup Group(GameObject go, float alpha = 1f)
    {
        var cg = go.AddComponent(new CanvasGroup());
        cg.Alpha = alpha;
        return cg;
    }

    /// <summary>A caption over the road and sky: a dark rim keeps it readable over both, on every level.</summary>
    public static Text Caption(Text t)
    {
        // The rim keeps the text's own rim colour: every rim in a frame is drawn in one colour.
        t.OutlineWidth = MathF.Max(3f, t.FontSize * CaptionRim);
        return t;
    }

    /// <summary>A caption's rim, as a share of its font size.</summary>
    public const float CaptionRim = 0.06f;

    /// <summary>A caption on a dark plate as wide as the screen allows, for lines drawn straight over sky and trees.</summary>
    public static Text CaptionPlate(Game g, Transform parent, string text, float fontSize, Vector2 pos, float width, Vector2? anchor = null)
    {
        var plate = UI(g, "CaptionPlate", parent, anchor ?? Top, pos, new Vector2(width, fontSize * 1.7f));
        Panel(plate, CaptionPlateColor, fontSize * 0.85f);
        return Caption(Label(g, "Caption", plate.Transform, text, fontSize, Center, Vector2.Zero, new Vector2(width - 30f, fontSize * 1.5f), Color.White));
    }

    public static readonly Color CaptionPlateColor = new(0.05f, 0.06f, 0.1f, 0.72f);

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
}
