/*
 * Pins down Mathf.MoveTowards on finite and non-finite input, including that a step longer than
 * the gap stops at the target.
 */
namespace Redline.Runtime.Tests.Core;

public class MathUtilTests
{
    /// <summary>
    /// A NaN target or step leaves current as it is (5 stays 5), while a NaN current gives way to
    /// the target (8).
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity)] // inf − inf is NaN
    [InlineData(5f, float.NaN, 1f, 5f)]
    [InlineData(5f, 8f, float.NaN, 5f)]
    [InlineData(float.NaN, 8f, 1f, 8f)]
    [InlineData(0f, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity)]
    public void MoveTowards_never_throws_and_lands_on_a_number_when_it_can(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, Mathf.MoveTowards(current, target, maxDelta));
    }
}
