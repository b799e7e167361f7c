/*
 * Tests JitterMath.IsFinite on the vector and quaternion types of both System.Numerics and
 * Jitter2. Bad values are put into one component at a time, while finite extremes must pass in all
 * components at once.
 */
using System.Numerics;
using Jitter2.LinearMath;
using Tiltstrike.Platform.Physics.Internal;

namespace Tiltstrike.Platform.Tests.Physics;

/// <summary>The finiteness checks every body's pose and velocity pass each step: any one bad component is caught, extremes that are finite pass.</summary>
public class FinitenessTests
{
    public static TheoryData<float> NotFinite => [float.NaN, float.PositiveInfinity, float.NegativeInfinity];

    public static TheoryData<float> Finite => [0f, -0f, float.MaxValue, float.MinValue, float.Epsilon, -float.Epsilon, 1e-40f, 3.5f];

    [Theory]
    [MemberData(nameof(NotFinite))]
    public void A_bad_value_in_any_component_is_caught(float bad)
    {
        for (int i = 0; i < 4; i++)
        {
            float[] c = [1f, 2f, 3f, 0.5f];
            c[i] = bad;
            // Index 3 is the quaternion's W, which the vectors do not have.
            if (i < 3)
            {
                Assert.False(JitterMath.IsFinite(new Vector3(c[0], c[1], c[2])));
                Assert.False(JitterMath.IsFinite(new JVector(c[0], c[1], c[2])));
            }
            Assert.False(JitterMath.IsFinite(new Quaternion(c[0], c[1], c[2], c[3])));
            Assert.False(JitterMath.IsFinite(new JQuaternion(c[0], c[1], c[2], c[3])));
        }
    }

    [Theory]
    [MemberData(nameof(Finite))]
    public void Finite_extremes_pass(float value)
    {
        // Adding two float.MaxValue components overflows to infinity, so a check that simply
        // summed them would wrongly fail here.
        Assert.True(JitterMath.IsFinite(new Vector3(value, -value, value)));
        Assert.True(JitterMath.IsFinite(new JVector(value, value, -value)));
        // For 0 this JQuaternion has no length and still passes; the test below shows the
        // System.Numerics one being refused.
        Assert.True(JitterMath.IsFinite(new JQuaternion(value, value, value, -value)));
    }

    [Fact]
    public void A_rotation_of_no_length_is_not_a_rotation()
    {
        Assert.False(JitterMath.IsFinite(new Quaternion(0f, 0f, 0f, 0f)));
        // The square of this component overflows a float, yet the rotation must pass.
        Assert.True(JitterMath.IsFinite(new Quaternion(float.MaxValue / 4, 0f, 0f, 0f)));
    }
}
