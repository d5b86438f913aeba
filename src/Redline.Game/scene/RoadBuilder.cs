using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>Road pieces with lane marks and kerbs, and roadside scenery in the level's palette.</summary>
public static class RoadBuilder
{
    public const float PieceLength = 40f;
    public const float RoadWidth = 11f;
    public const int PieceCount = 7;
    /// <summary>The player drives in the right lane, traffic in the left one.</summary>
    public const float PlayerLaneX = 1.9f, TrafficLaneX = -1.9f;

    public static GroundManager Build(Game g, Transform level, SceneMaterials m, LevelPalette pal, int seed)
    {
        var road = Kit.Node(g, "Road", level);
        var grass = new Material("Ground " + pal.Name, pal.Ground);
        var foliage = new Material("Foliage " + pal.Name, pal.Foliage);
        var foliage2 = new Material("Foliage2 " + pal.Name, pal.Foliage2);
        var building = new Material("Building " + pal.Name, pal.Building);
        #pragma warning disable RS0030 // the road is its own stream from the level's seed: a level looks the same whatever the game drew before
        var rng = new Random(seed);
        #pragma warning restore RS0030
        var gm = new GroundManager();
        for (int i = 0; i < PieceCount; i++)
        {
            var piece = Kit.Node(g, "RoadPiece" + i, road.Transform, new Vector3(0f, 0f, -PieceLength + i * PieceLength));
            piece.Tag = Tags.Ground;
            Kit.Trigger(piece, new Vector3(RoadWidth, 2f, PieceLength), new Vector3(0f, 1f, 0f));
            // Flat parts are seen only from above: their tops alone, at the heights the old slabs' tops had.
            Flat(g, "Asphalt", piece.Transform, m.Asphalt, new Vector3(0f, 0f, 0f), RoadWidth, PieceLength);
            Flat(g, "GroundL", piece.Transform, grass, new Vector3(-RoadWidth * 0.5f - 30f, -0.07f, 0f), 60f, PieceLength);
            Flat(g, "GroundR", piece.Transform, grass, new Vector3(RoadWidth * 0.5f + 30f, -0.07f, 0f), 60f, PieceLength);
            for (int d = 0; d < 5; d++)
                Flat(g, "Dash", piece.Transform, m.LaneMark, new Vector3(0f, 0.02f, -PieceLength * 0.5f + 4f + d * 8f), 0.22f, 3.6f);
            Flat(g, "EdgeL", piece.Transform, m.LaneMark, new Vector3(-RoadWidth * 0.5f + 0.5f, 0.02f, 0f), 0.18f, PieceLength);
            Flat(g, "EdgeR", piece.Transform, m.LaneMark, new Vector3(RoadWidth * 0.5f - 0.5f, 0.02f, 0f), 0.18f, PieceLength);
            for (int k = 0; k < 10; k++)
            {
                var mat = k % 2 == 0 ? m.KerbRed : m.KerbWhite;
                float z = -PieceLength * 0.5f + 2f + k * 4f;
                Kit.Shape(g, "KerbL", piece.Transform, KerbLeftMesh, mat, new Vector3(-RoadWidth * 0.5f - 0.3f, 0.06f, z), new Vector3(0.6f, 0.14f, 4f));
                Kit.Shape(g, "KerbR", piece.Transform, KerbRightMesh, mat, new Vector3(RoadWidth * 0.5f + 0.3f, 0.06f, z), new Vector3(0.6f, 0.14f, 4f));
            }
            Scenery(g, piece.Transform, m, foliage, foliage2, building, pal, rng);
            gm.grounds.Add(piece);
        }
        road.AddComponent(gm);
        return gm;
    }

    /// <summary>A flat face up, <paramref name="width"/> across and <paramref name="length"/> along the road.</summary>
    static GameObject Flat(Game g, string name, Transform parent, Material mat, Vector3 localPos, float width, float length) =>
        Kit.Shape(g, name, parent, Meshes.Plane, mat, localPos, new Vector3(width, 1f, length));

    // A kerb block shows its top and the side facing the road; its ends touch the next block, its bottom the
    // ground, and its outer side faces away from the camera above the road.
    static readonly Mesh KerbLeftMesh = Mesh.Box(BoxFaces.Top | BoxFaces.Right);
    static readonly Mesh KerbRightMesh = Mesh.Box(BoxFaces.Top | BoxFaces.Left);

    // Trees come in dozens: coarse crowns and trunks, coarser still when small on screen (the fog hides the rest).
    static readonly Mesh CrownMesh = Mesh.Sphere(8, 6).WithLowDetail(Mesh.Sphere(6, 4), 0.06f);
    // The trunk's ends are in the ground and in the crown.
    static readonly Mesh TrunkMesh = Mesh.Tube(5);
    static readonly Mesh PineMesh = Mesh.Cone(8).WithLowDetail(Mesh.Cone(6), 0.06f);

    static void Scenery(Game g, Transform piece, SceneMaterials m, Material foliage, Material foliage2, Material building, LevelPalette pal, Random rng)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            for (int t = 0; t < 4; t++)
            {
                float x = side * (RoadWidth * 0.5f + 3f + (float)rng.NextDouble() * 14f);
                float z = -PieceLength * 0.5f + (float)rng.NextDouble() * PieceLength;
                if (pal.Name == "Desert" && rng.Next(3) == 0) Cactus(g, piece, foliage, x, z, rng);
                else Tree(g, piece, m, rng.Next(2) == 0 ? foliage : foliage2, x, z, rng, pal.Name == "Snow");
            }
            if (rng.Next(2) == 0)
            {
                float x = side * (RoadWidth * 0.5f + 22f + (float)rng.NextDouble() * 8f);
                float h = 4f + (float)rng.NextDouble() * 10f;
                var b = Kit.Box(g, "Building", piece, building, new Vector3(x, h * 0.5f, (float)rng.NextDouble() * 20f - 10f), new Vector3(8f, h, 8f));
                Kit.Box(g, "Roof", b.Transform, m.Steel, new Vector3(0f, 0.52f, 0f), new Vector3(1.04f, 0.04f, 1.04f));
            }
        }
    }

    static void Tree(Game g, Transform parent, SceneMaterials m, Material leaves, float x, float z, Random rng, bool pine)
    {
        float s = 0.8f + (float)rng.NextDouble() * 0.8f;
        var tree = Kit.Node(g, "Tree", parent, new Vector3(x, 0f, z));
        tree.Transform.LocalScale = new Vector3(s);
        Kit.Shape(g, "Trunk", tree.Transform, TrunkMesh, m.Trunk, new Vector3(0f, 0.8f, 0f), new Vector3(0.35f, 0.8f, 0.35f));
        if (pine)
        {
            Kit.Shape(g, "Cone1", tree.Transform, PineMesh, leaves, new Vector3(0f, 1.6f, 0f), new Vector3(2.4f, 2.2f, 2.4f));
            Kit.Shape(g, "Cone2", tree.Transform, PineMesh, leaves, new Vector3(0f, 2.8f, 0f), new Vector3(1.7f, 1.8f, 1.7f));
        }
        else Kit.Shape(g, "Crown", tree.Transform, CrownMesh, leaves, new Vector3(0f, 2.4f, 0f), new Vector3(2.4f));
    }

    static void Cactus(Game g, Transform parent, Material mat, float x, float z, Random rng)
    {
        var c = Kit.Node(g, "Cactus", parent, new Vector3(x, 0f, z));
        Kit.SceneryShape(g, "Stem", c.Transform, true, mat, new Vector3(0f, 1.4f, 0f), new Vector3(0.6f, 1.4f, 0.6f));
        Kit.SceneryShape(g, "Arm", c.Transform, true, mat, new Vector3(0.45f, 1.6f, 0f), new Vector3(0.35f, 0.5f, 0.35f));
    }

    /// <summary>The signboard template: a yellow gantry spanning the road, its label big enough to read from afar.</summary>
    public static Prefab SignboardTemplate(SceneMaterials m) => new("SignBoard", g =>
    {
        var root = new GameObject(g, "SignBoard");
        root.Tag = Tags.Signboard;
        const float halfSpan = RoadWidth * 0.5f + 0.8f, top = 5.6f;
        root.AddComponent(new BoxCollider { Size = new Vector3(halfSpan * 2f + 1f, top + 1.5f, 1f), Center = new Vector3(0f, (top + 1.5f) * 0.5f, 0f), IsTrigger = true });
        Kit.Box(g, "PoleL", root.Transform, m.SignPole, new Vector3(-halfSpan, top * 0.5f + 0.4f, 0f), new Vector3(0.3f, top + 0.8f, 0.3f));
        Kit.Box(g, "PoleR", root.Transform, m.SignPole, new Vector3(halfSpan, top * 0.5f + 0.4f, 0f), new Vector3(0.3f, top + 0.8f, 0.3f));
        Kit.Box(g, "Board", root.Transform, m.Sign, new Vector3(0f, top, 0f), new Vector3(halfSpan * 2f - 0.6f, 2.4f, 0.25f));
        // One line is CharacterSize × FontSize / 32 units high: about 1.65 here.
        var label = Kit.Node(g, "Label", root.Transform, new Vector3(0f, top, -0.2f)).AddComponent(new TextMesh { Text = "", Color = Palette.TextDark, CharacterSize = 1.1f, FontSize = 48, FaceCamera = false });
        root.AddComponent(new SignBoard { infoLabel = label });
        return root;
    });
}
