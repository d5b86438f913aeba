/*
 * Tests the machine that turns a train of gears: how tooth counts and flags become ratios and
 * directions, how the chain is rebuilt, and when the firing notice goes out. Each test builds its
 * gears with GearRig, where each gear is driven by the one before it and the first is powered.
 * Speeds and frame lengths are set by hand, so angles can be worked out exactly. The links and
 * ratios are worked out when the machine first runs, and later changes to the train need a
 * recalculation before they show.
 */
using System.Numerics;

namespace Redline.GameTests.Gears;

public class GearTrainTests
{
    /// <summary>
    /// speedMultiplier compares a gear with its driver, driver teeth over own teeth, while
    /// machineRatio is the product down the train. For 10, 20, 5 the multipliers are 1, 10/20 = 0.5
    /// and 20/5 = 4, so the last machine ratio is 0.5 × 4 = 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 20, 5 }, new[] { 1f, 0.5f, 4f }, new[] { 1f, 0.5f, 2f })]
    [InlineData(new[] { 12, 12, 36, 9 }, new[] { 1f, 1f, 1f / 3f, 4f }, new[] { 1f, 1f, 1f / 3f, 4f / 3f })]
    [InlineData(new[] { 7, 21 }, new[] { 1f, 1f / 3f }, new[] { 1f, 1f / 3f })]
    public void RatiosFollowToothCountsAndDirectionsAlternate(int[] teeth, float[] ratios, float[] machineRatios)
    {
        using var rig = GearRig.Train(teeth);
        rig.Machine.speed = 90f;
        rig.Frames(30);
        float step = rig.Machine.step;
        // 90° a second over 30 frames of 1/60 second is 45°.
        Assert.Equal(45f, step, 3);
        for (int i = 0; i < teeth.Length; i++)
        {
            var g = rig.Gears[i];
            Assert.Equal(ratios[i], g.speedMultiplier, 4);
            Assert.Equal(machineRatios[i], g.machineRatio, 4);
            Assert.Equal(i % 2 == 1, g.CCW);
            // Each gear turns by its machine ratio times the motor angle, the sign alternating down the train.
            Assert.Equal((i % 2 == 1 ? -1f : 1f) * machineRatios[i] * step, g.finalAngle, 2);
            Assert.Equal(90f * machineRatios[i], g.currentSpeed, 2);
        }
    }

    /// <summary>
    /// Without flags the directions would be false, true, false, true. SyncSpeed gives gear 1 its
    /// driver's speed, ratio 1 and not 0.5, but gear 2 still takes 20/10 = 2 from the teeth.
    /// ReverseRotation flips gear 1 alone. ReverseRotationPlusSubtree on gear 1 leaves that gear's
    /// own direction as it was and flips gears 2 and 3.
    /// </summary>
    [Theory]
    // which gear gets which flag (0 none, 1 SyncSpeed, 2 ReverseRotation, 3 ReverseRotationPlusSubtree), expected CCW, expected ratio
    [InlineData(new[] { 0, 1, 0, 0 }, new[] { false, true, false, true }, new[] { 1f, 1f, 2f, 0.5f })]
    [InlineData(new[] { 0, 2, 0, 0 }, new[] { false, false, false, true }, new[] { 1f, 0.5f, 2f, 0.5f })]
    [InlineData(new[] { 0, 3, 0, 0 }, new[] { false, true, true, false }, new[] { 1f, 0.5f, 2f, 0.5f })]
    public void SyncAndReverseFlags(int[] flags, bool[] ccw, float[] ratio)
    {
        using var rig = GearRig.Train(10, 20, 10, 20);
        for (int i = 0; i < flags.Length; i++)
        {
            rig.Gears[i].SyncSpeed = flags[i] == 1;
            rig.Gears[i].ReverseRotation = flags[i] == 2;
            rig.Gears[i].ReverseRotationPlusSubtree = flags[i] == 3;
        }
        // The flags go in before the first frame, so the machine's own start picks them up without
        // a CalculateGears call.
        rig.Frames(2);
        for (int i = 0; i < flags.Length; i++)
        {
            Assert.Equal(ccw[i], rig.Gears[i].CCW);
            Assert.Equal(ratio[i], rig.Gears[i].speedMultiplier, 4);
        }
    }

    [Fact]
    public void ReRootingTurnsTheChainRoundTowardTheNewPoweredGear()
    {
        using var rig = GearRig.Train(10, 20, 30);
        rig.Machine.PoweredGear = rig.Gears[2];
        // Changing PoweredGear is followed by a recalculation, which turns the DrivenBy links
        // round to lead away from the new root.
        rig.Machine.CalculateGears();
        Assert.Null(rig.Gears[2].DrivenBy);
        Assert.Same(rig.Gears[2], rig.Gears[1].DrivenBy);
        Assert.Same(rig.Gears[1], rig.Gears[0].DrivenBy);
        Assert.Equal(1.5f, rig.Gears[1].speedMultiplier, 4);
        // Now 30 teeth drive 20 (1.5) and 20 drive 10 (2), so the far gear turns 1.5 × 2 = 3 times
        // as fast as the motor.
        Assert.Equal(3f, rig.Gears[0].machineRatio, 4);
    }

    [Fact]
    public void AGearWhoseDriverIsRemovedStops()
    {
        using var rig = GearRig.Train(10, 20, 10);
        rig.Machine.speed = 120f;
        rig.Frames(20);
        // The middle gear is hidden (as on an emptied piston point): the last gear loses its driver.
        using (rig.Game.Enter()) rig.Gears[1].GameObject.SetActive(false);
        rig.Machine.GearCalc();
        // Taken after GearCalc, so the comparison starts from the moment the last gear lost its
        // driver and not from when it still turned.
        float before = rig.Gears[2].finalAngle;
        var rotBefore = rig.Gears[2].Transform.LocalRotation;
        rig.Frames(30);
        Assert.Equal(before, rig.Gears[2].finalAngle);
        Assert.Equal(rotBefore, rig.Gears[2].Transform.LocalRotation);
        Assert.NotEqual(0f, rig.Gears[0].finalAngle);
        // The hidden gear must also leave its driver's child list.
        Assert.Empty(rig.Gears[0].children);
    }

    [Fact]
    public void AMachineWithoutPoweredGearStandsAndCountsNothing()
    {
        using var rig = GearRig.Train(10, 20);
        rig.Machine.PoweredGear = null;
        rig.Machine.CalculateGears();
        rig.Frames(30);
        Assert.Equal(0f, rig.Machine.step);
        rig.Machine.checkLineIsFull();
        // Both gears are still in place, but with no powered gear neither counts as active.
        Assert.Equal(0, rig.Machine.activeGearCount);
        Assert.False(rig.Machine.lineIsFull);
    }

    /// <summary>
    /// The notice goes out when a look finds the angle within the turn at 45° or more after an
    /// earlier look below 45°. At 900° a frame the looks are 0, 180, 0, 180, 0, which makes two
    /// notices, though the motor has passed 45° ten times.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f / 60f, 600, 2)]      // 60°/s for 10 s: 600°, passes 45 and 405
    [InlineData(360f, 1f / 60f, 600, 10)]    // one turn a second
    [InlineData(1000f, 1f / 60f, 216, 10)]   // 3600°: 45, 405, ... 3285
    [InlineData(20f, 1f / 60f, 60, 0)]       // 20° never reaches the trigger angle
    // Jumps: the angle is looked at once a frame, and only a look below 45° re-arms the notice.
    [InlineData(3000f, 0.3f, 4, 2)]          // 900° a frame: looks at 0, 180, 0, 180, 0 within the turn
    [InlineData(1620f, 0.25f, 9, 2)]         // 405° a frame: 45, 90, ... 315 never dip below 45 until 0, then 45
    [InlineData(1440f, 0.25f, 5, 0)]         // a whole turn a frame: every look lands on 0
    public void TheFiringNoticeGoesOutOncePerTurn(float speed, float dt, int frames, int expected)
    {
        using var rig = GearRig.Train(10, 20);
        int notices = 0;
        rig.Machine.OnPistonExplosionTriggered.Add(() => notices++);
        rig.Machine.speed = speed;
        rig.Frames(frames, dt);
        // The notice is looked at before the frame's step, so the last frame's step is counted one frame later.
        rig.Frames(1, 0f);
        Assert.Equal(expected, notices);
    }

    [Fact]
    public void AReversedMotorNeverFires()
    {
        using var rig = GearRig.Train(10, 20);
        int notices = 0;
        rig.Machine.OnPistonExplosionTriggered.Add(() => notices++);
        rig.Machine.Reverse = true;
        rig.Machine.speed = 720f;
        rig.Frames(300);
        // 300 frames at 720° a second is 3600° backwards, so the silence is not for want of
        // movement.
        Assert.True(rig.Machine.step < -3000f);
        Assert.Equal(0, notices);
    }

    [Fact]
    public void ResetTurnsEveryGearBackAndSpeedByGearUsesItsRatio()
    {
        using var rig = GearRig.Train(10, 20, 5);
        var start = rig.Gears[2].Transform.LocalRotation;
        rig.Machine.speed = 100f;
        rig.Frames(10);
        Assert.NotEqual(start, rig.Gears[2].Transform.LocalRotation);
        rig.Machine.ResetMachine();
        Assert.False(rig.Machine.isStarted);
        Assert.Equal(0f, rig.Machine.step);
        // The dot product of two unit quaternions is close to 1 when they describe the same pose,
        // which allows for rounding where an exact comparison would not.
        Assert.True(Quaternion.Dot(start, rig.Gears[2].Transform.LocalRotation) > 0.99999f);

        rig.Gears[2].SetSpeed(50f); // machine ratio 2
        // SetSpeed on a gear sets the motor so that this gear reaches the speed: 10/20 × 20/5 = 2,
        // and 50 / 2 = 25.
        Assert.Equal(25f, rig.Machine.speed, 4);
    }

    [Fact]
    public void KeyCRecalculatesTheMachine()
    {
        using var rig = GearRig.Train(10, 20);
        rig.Frames(1);
        var extra = rig.Add(40, 1);
        rig.Frames(1);
        // A gear added after the first frame is not picked up by stepping alone; its multiplier
        // stays 0 until the key forces a recalculation.
        Assert.Equal(0f, extra.speedMultiplier);
        rig.Game.Input.SetKey(Key.C, true);
        rig.Frames(1);
        rig.Game.Input.SetKey(Key.C, false);
        Assert.Equal(0.5f, extra.speedMultiplier, 4);
        // 20 teeth drive 40, so 0.5, times the driver's own 0.5.
        Assert.Equal(0.25f, extra.machineRatio, 4);
    }

    [Fact]
    public void GearsWithOppositeAxesTurnWithTheSameSign()
    {
        using var rig = GearRig.Train(10, 10);
        // Half a turn about Y points the second gear's axis the other way, so meshing gears get
        // the same sign instead of alternating ones.
        using (rig.Game.Enter()) rig.Gears[1].Transform.LocalRotation = Euler.ToQuaternion(0f, 180f, 0f);
        rig.Machine.CalculateGears();
        Assert.True(rig.Machine.Opposing(rig.Gears[1], rig.Gears[0]));
        Assert.Equal(rig.Gears[0].CCW, rig.Gears[1].CCW);
        rig.Machine.AutoReverseOnReversedOrientation = false;
        // The setting takes effect through the recalculation, after which the plain alternation is
        // back although the axes still oppose.
        rig.Machine.CalculateGears();
        Assert.NotEqual(rig.Gears[0].CCW, rig.Gears[1].CCW);
    }
}
