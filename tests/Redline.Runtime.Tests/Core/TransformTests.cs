/*
 * Checks how a Transform's Version and a child's world Position respond when a local value is
 * assigned. The theory builds a parent and child, records their state, assigns one value and
 * compares all three results with the row's flag. The fact narrows the rule to signed zero.
 */
using System.Numerics;

namespace Redline.Runtime.Tests.Core;

public class TransformTests
{
    // Each row sets one local value on a parent at (1, 2, 3), turned a quarter about y and scaled 2.
    [Theory]
    [InlineData("position", 1f, 2f, 3f, false)]
    [InlineData("position", 1f, 2f, 3.0001f, true)]
    [InlineData("scale", 2f, 2f, 2f, false)]
    [InlineData("scale", 2f, 2f, -2f, true)]
    [InlineData("rotation", 0f, 90f, 0f, false)]
    [InlineData("rotation", 0f, 91f, 0f, true)]
    public void Setting_a_local_value_moves_the_version_and_the_children_only_when_it_changes(string what, float x, float y, float z, bool changes)
    {
        var g = new Game();
        var parent = new GameObject(g, "parent").Transform;
        parent.LocalPosition = new Vector3(1f, 2f, 3f);
        parent.LocalRotation = Turn(90f);
        parent.LocalScale = new Vector3(2f);
        var child = new GameObject(g, "child", parent: parent).Transform;
        // The child sits off the parent's origin so that turning or scaling the parent moves it:
        // (0, 0, 1) doubles to (0, 0, 2), turns to (2, 0, 0) and lands at about (3, 2, 3).
        child.LocalPosition = new Vector3(0f, 0f, 1f);
        var before = child.Position;
        int parentVersion = parent.Version, childVersion = child.Version;

        var v = new Vector3(x, y, z);
        switch (what)
        {
            case "position": parent.LocalPosition = v; break;
            case "scale": parent.LocalScale = v; break;
            default: parent.LocalRotation = Turn(y); break;
        }

        Assert.Equal(changes, parent.Version != parentVersion);
        Assert.Equal(changes, child.Version != childVersion);
        Assert.Equal(changes, child.Position != before);
    }

    static Quaternion Turn(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    [Fact]
    public void A_zero_that_changes_sign_is_a_change()
    {
        var t = new GameObject(new Game(), "t").Transform;
        int version = t.Version;
        t.LocalPosition = new Vector3(0f, 0f, 0f);
        Assert.Equal(version, t.Version);
        // The == operator treats -0f and 0f as equal, so only a comparison that sees the sign bit
        // moves the version here.
        t.LocalPosition = new Vector3(-0f, 0f, 0f);
        Assert.NotEqual(version, t.Version);
        Assert.True(float.IsNegative(t.LocalPosition.X));
    }
}
