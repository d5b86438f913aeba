/*
 * Checks Raycast and RaycastAll against box colliders: which box is hit, at what distance, point
 * and normal, and what the layer mask, trigger flag and length leave out. Most tests share the row
 * of boxes built by Lane; the others place one rotated or scaled box and compare with distances
 * worked out by hand. Boxes have an edge of 1 unless scaled, so a ray along z meets an unrotated
 * one half a unit before its centre.
 */
using System.Numerics;
using static Redline.Runtime.Tests.Support.SceneFixture;

namespace Redline.Runtime.Tests.Physics;

public class RaycastTests
{
    // Along +z: a trigger gate at 3 (layer 0), a box at 5 (layer 1), one at 10 (layer 3), one at 15 (layer 3).
    static Game Lane()
    {
        var g = NewGame();
        Box(g, "gate", new Vector3(0, 0, 3), trigger: true);
        Box(g, "near", new Vector3(0, 0, 5), layer: 1);
        Box(g, "mid", new Vector3(0, 0, 10), layer: 3);
        Box(g, "far", new Vector3(0, 0, 15), layer: 3);
        return g;
    }

    /// <summary>
    /// Bit n of the mask lets layer n in: 1 &lt;&lt; 3 passes "mid" and "far", and ~0 passes every
    /// layer. Distances run from the start point to the front face, so "gate" at 3 gives 2.5, and
    /// from z = 10 "far" gives 14.5 - 10 = 4.5.
    /// </summary>
    [Theory]
    [InlineData(0f, ~0, true, float.PositiveInfinity, "gate", 2.5f)]
    [InlineData(0f, ~0, false, float.PositiveInfinity, "near", 4.5f)]
    [InlineData(0f, 1 << 3, true, float.PositiveInfinity, "mid", 9.5f)]
    [InlineData(0f, (1 << 3) | (1 << 1), false, float.PositiveInfinity, "near", 4.5f)]
    [InlineData(0f, 1 << 5, true, float.PositiveInfinity, null, 0f)]
    [InlineData(0f, ~0, false, 4f, null, 0f)]          // too short to reach "near"
    [InlineData(10f, ~0, true, float.PositiveInfinity, "far", 4.5f)]   // starting inside "mid" does not hit it
    public void NearestHitHonoursMaskTriggersAndLength(float startZ, int mask, bool triggers, float maxDistance, string? expected, float distance)
    {
        var g = Lane();
        bool hit = g.Physics.Raycast(new Vector3(0, 0, startZ), Vec.Forward, out var h, maxDistance, mask, triggers);
        Assert.Equal(expected != null, hit);
        // On a miss there is no hit to describe, so h is not looked at.
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 4);
        Assert.Equal(new Vector3(0, 0, startZ + distance), h.Point);
        Assert.Equal(new Vector3(0, 0, -1), h.Normal);
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirstAndSkipsDisabledOrInactive()
    {
        var g = Lane();
        var results = new List<RaycastHit>();
        var ray = new Ray(new Vector3(0, 0, -1), Vec.Forward);
        Assert.Equal(4, g.Physics.RaycastAll(ray, results));
        Assert.Equal(new[] { "gate", "near", "mid", "far" }, results.Select(r => r.Collider.Name));

        // Both entries are read from the first result before the next call refills the same list;
        // the count of 2 and the names below show that old hits do not linger.
        results[1].Collider.Enabled = false;
        results[2].Collider.GameObject.SetActive(false);
        Assert.Equal(2, g.Physics.RaycastAll(ray, results));
        Assert.Equal(new[] { "gate", "far" }, results.Select(r => r.Collider.Name));
    }

    /// <summary>
    /// The turned box has its corner 0.5 × √2 = 0.7071 before the centre, so the ray from z = -5
    /// runs 4.2929. At x = 0.6 the face has receded by 0.6, to z = -0.1071, which gives 4.8929.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 4.2929f)]     // the corner of the diamond
    [InlineData(0.6f, true, 4.8929f)]   // the slanted face, not the world box's front
    [InlineData(0.72f, false, 0f)]      // inside the world box's width, outside the box
    public void RotatedBoxIsHitOnItsOwnFaces(float x, bool hits, float distance)
    {
        var g = NewGame();
        var c = Box(g, "diamond", Vector3.Zero);
        c.Transform.Rotation = Euler.ToQuaternion(0, 45, 0);
        bool hit = g.Physics.Raycast(new Vector3(x, 0, -5), Vec.Forward, out var h);
        Assert.Equal(hits, hit);
        if (!hits) return;
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(0f, h.Normal.Y, 5);
        Assert.Equal(1f, h.Normal.Length(), 5);
        // A face turned by 45° has a normal with z = -0.7071, just past the limit.
        Assert.True(h.Normal.Z < -0.7f, "the face turned towards the ray");
    }

    [Fact]
    public void ScaleAndOffsetOfParentAndCentreMoveTheBox()
    {
        var g = NewGame();
        var parent = new GameObject(g, "parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.Position = new Vector3(0, 0, 10);
        var c = Box(g, "child", Vector3.Zero, parent: parent.Transform);
        // Puts the child exactly on its parent, so the expected centre rests only on the parent's
        // position and the scaled offset.
        c.Transform.LocalPosition = Vector3.Zero;
        c.Center = new Vector3(0, 0, -1);            // local: 2 world units towards the origin
        Assert.True(g.Physics.Raycast(Vector3.Zero, Vec.Forward, out var h));
        Assert.Equal(10f - 2f - 1f, h.Distance, 4);    // centre at z 8, half size 1
        // The second argument of Bounds is the half size: an edge of 1 scaled by 2 is 2, half of
        // it 1.
        Assert.Equal(new Bounds(new Vector3(0, 0, 8), Vector3.One), c.Bounds);
    }

    [Fact]
    public void ZeroDirectionOrNegativeLengthHitsNothing()
    {
        var g = Lane();
        Assert.False(g.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        // Boxes do lie ahead on this ray; the negative length alone rules them out.
        Assert.False(g.Physics.Raycast(Vector3.Zero, Vec.Forward, out _, -1f));
    }
}
