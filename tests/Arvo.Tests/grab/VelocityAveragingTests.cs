/*
 * Pins down VelocityTracker.Mean for a plain list, an empty one and null.
 */
using System.Numerics;
using Arvo;

namespace Arvo.Tests.Grab;

public class VelocityAveragingTests
{
    [Fact]
    public void MeanOfKeptSamplesIsComponentWise()
    {
        var samples = new List<Vector3> { new(1, 0, 0), new(2, 0, 0), new(3, 0, 0) };

        Assert.Equal(new Vector3(2, 0, 0), VelocityTracker.Mean(samples));
    }

    [Fact]
    public void NoSamplesGiveNotANumberAndNoListGivesZero()
    {
        // Empty and null differ: NaN from an empty list spreads through later arithmetic.
        Assert.True(float.IsNaN(VelocityTracker.Mean(new List<Vector3>()).X));
        Assert.Equal(Vector3.Zero, VelocityTracker.Mean(null));
    }
}
