/*
 * Checks the camera's shake by measuring how far the view turns from its unshaken direction. One
 * test lets the camera settle, shakes it, samples the angle frame by frame, then runs past the
 * shake and expects the steady view back. The other feeds zero, NaN and infinite arguments and
 * expects no shake to begin.
 */
using System.Numerics;

namespace Redline.GameTests.Race;

public class CameraShakeTests
{
    /// <summary>
    /// Angle in degrees between the view and the unshaken aim. The position cancels out, leaving
    /// lookAhead minus offset, so the result doesn't depend on where the car is. The clamp keeps
    /// rounding just above 1 from making Acos return NaN.
    /// </summary>
    static float AngleToSteady(CameraFollow follow)
    {
        var t = follow.Transform;
        var steady = Vector3.Normalize(t.Position - follow.offset + follow.lookAhead - t.Position);
        return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(t.Forward), steady), -1f, 1f)) * 180f / MathF.PI;
    }

    [Fact]
    public void A_shake_moves_the_followed_view_and_settles_back()
    {
        using var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1));
        f.StartLevel();
        var follow = f.Game.FindObjectOfType<CameraFollow>()!;
        f.Frames(2);
        using (f.Game.Enter()) Assert.True(AngleToSteady(follow) < 0.05f);

        using (f.Game.Enter()) follow.Shake(2f, 0.33f, 15);
        float largest = 0f;
        // The peak is kept over several frames because a shake swings through zero, so a single
        // sample could land on a still moment.
        for (int i = 0; i < 12; i++)
        {
            f.Frames(1);
            using (f.Game.Enter()) largest = MathF.Max(largest, AngleToSteady(follow));
        }
        Assert.InRange(largest, 0.5f, 3.5f);

        f.Run(0.5f);
        using (f.Game.Enter())
        {
            Assert.False(follow.Shaking);
            Assert.True(AngleToSteady(follow) < 0.05f);
        }
    }

    [Theory]
    [InlineData(0f, 0.3f)]
    [InlineData(2f, 0f)]
    [InlineData(float.NaN, 0.3f)]
    [InlineData(2f, float.PositiveInfinity)]
    public void A_meaningless_shake_is_ignored(float degrees, float duration)
    {
        using var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1));
        var follow = f.Game.FindObjectOfType<CameraFollow>()!;
        using (f.Game.Enter()) follow.Shake(degrees, duration);
        Assert.False(follow.Shaking);
    }
}
