using System.Numerics;

namespace Redline.GameTests.Gears;

public class GearAlignTests
{
    // Where a gear's teeth stand at a world point on its rim: 0 = a tooth centre, 0.5 = a valley centre.
    // Tooth tips are centred on multiples of the pitch from the gear's local x axis.
    static float Phase(GFBase gear, Vector3 worldPoint)
    {
        var local = gear.Transform.InverseTransformDirection(worldPoint - gear.Transform.Position);
        float a = MathF.Atan2(local.Y, local.X) * 180f / MathF.PI;
        float p = a / (360f / gear.numberOfTeeth);
        return p - MathF.Floor(p);
    }

    // Two external gears mesh when one's tooth meets the other's valley: the phases, read each from its own side
    // of the contact, add up to half a tooth.
    static void AssertMeshes(GFBase a, GFBase b)
    {
        var contact = (a.Transform.Position + b.Transform.Position) / 2f;
        float sum = Phase(a, contact) + Phase(b, contact);
        float off = MathF.Abs(sum - MathF.Round(sum - 0.5f) - 0.5f);
        Assert.True(off < 0.01f, $"{a.numberOfTeeth}/{b.numberOfTeeth} teeth: phases add to {sum}");
    }

    [Theory]
    [InlineData(new[] { 10, 20, 5 })]
    [InlineData(new[] { 9, 9, 9, 9 })]     // odd after odd: no half-tooth turn anywhere
    [InlineData(new[] { 12, 7, 11, 8, 15 })]
    [InlineData(new[] { 24, 13, 24 })]
    public void AlignedGearsMeshAndKeepMeshingWhileTheyTurn(int[] teeth)
    {
        using var rig = new GearRig();
        var directions = new[] { new Vector3(1, 0, 0), new Vector3(0.3f, 1, 0), new Vector3(-1, 0.4f, 0), new Vector3(0.2f, -1, 0), new Vector3(1, 1, 0) };
        for (int i = 0; i < teeth.Length; i++)
        {
            float radius = teeth[i] * 0.1f; // one tooth size for all
            var g = rig.Add(teeth[i], i - 1, radius);
            using (rig.Game.Enter())
            {
                // Each gear sits directly under the machine so that aligned positions are comparable.
                g.Transform.SetParent(rig.Machine.Transform, false);
                g.tipLength = 0.08f;
                if (i == 0) { g.Transform.LocalRotation = Euler.ToQuaternion(0f, 0f, 17f); continue; }
                var prev = rig.Gears[i - 1];
                g.Transform.Position = prev.Transform.Position + directions[i] * 3f;
                g.Align(prev);
            }
        }
        for (int i = 1; i < teeth.Length; i++)
        {
            var a = rig.Gears[i]; var b = rig.Gears[i - 1];
            Assert.Equal(a.radius + b.radius - 0.08f, Vector3.Distance(a.Transform.Position, b.Transform.Position), 3);
            AssertMeshes(a, b);
        }
        rig.Machine.PoweredGear = rig.Gears[0];
        rig.Machine.speed = 77f;
        using (rig.Game.Enter()) foreach (var g in rig.Gears) g.startPos = g.Transform.LocalRotation;
        rig.Frames(40);
        Assert.True(rig.Machine.step > 50f);
        for (int i = 1; i < teeth.Length; i++) AssertMeshes(rig.Gears[i], rig.Gears[i - 1]);
    }

    [Fact]
    public void ACloneIsDrivenByItsOriginalMeshesWithItAndIsNumbered()
    {
        using var rig = new GearRig();
        GFGear first;
        using (rig.Game.Enter())
        {
            var go = new GameObject(rig.Game, "Gear", parent: rig.Machine.Transform);
            go.AddComponent(new MeshFilter());
            go.AddComponent(new MeshRenderer());
            go.AddComponent(new GFGearGen { numberOfTeeth = 12, radius = 1.2f, tipLength = 0.2f });
            first = go.AddComponent(new GFGear { numberOfTeeth = 12, radius = 1.2f, tipLength = 0.2f });
        }
        rig.Machine.PoweredGear = first;
        rig.Frames(1);
        GFGear second, third;
        using (rig.Game.Enter())
        {
            second = first.Clone(new Vector3(0, 2, 0)).GetComponent<GFGear>()!;
            third = second.Clone(new Vector3(1, 0, 0)).GetComponent<GFGear>()!;
        }
        Assert.Equal("Gear 1", second.Name);
        Assert.Equal("Gear 2", third.Name);
        Assert.Same(first, second.DrivenBy);
        Assert.Same(second, third.DrivenBy);
        Assert.False(second.AutoSetDrivenBy);
        Assert.Equal(3, rig.Machine.Transform.ChildCount);
        Assert.Equal(2.2f, Vector3.Distance(first.Transform.Position, second.Transform.Position), 3);
        AssertMeshes(second, first);
        AssertMeshes(third, second);
        rig.Machine.GearCalc();
        rig.Machine.speed = 60f;
        rig.Frames(45);
        Assert.Equal(-first.finalAngle, second.finalAngle, 2);
        AssertMeshes(second, first);
        AssertMeshes(third, second);
    }
}
