/*
 * Checks the rotation maths in Spatial mostly by what the rotations do to known vectors. The cases
 * fix a convention: angles are degrees, X is pitch, Y is yaw, and angles read back are never
 * negative. Vectors are compared through the nested comparer and scalars directly, both with the
 * same tolerance.
 */
using System.Numerics;
using Tiltstrike.Platform.Maths;

namespace Tiltstrike.Platform.Tests.Maths;

public class SpatialTests
{
    private const float Tolerance = 1e-3f;

    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(80f, 45f, 120f)]
    [InlineData(300f, 10f, 5f)]
    public void Euler_angles_round_trip_in_zero_to_360(float x, float y, float z)
    {
        // No case has a pitch of 90 or 270 degrees, where yaw and roll turn about one axis and
        // can't be told apart again.
        Vector3 euler = Spatial.ToEuler(Spatial.FromEuler(new Vector3(x, y, z)));

        Assert.Equal(x, euler.X, Tolerance);
        Assert.Equal(y, euler.Y, Tolerance);
        Assert.Equal(z, euler.Z, Tolerance);
    }

    [Fact]
    public void Euler_angles_stay_in_range_for_negative_input()
    {
        Vector3 euler = Spatial.ToEuler(Spatial.FromEuler(new Vector3(-10f, -90f, -1f)));

        Assert.Equal(new Vector3(350f, 270f, 359f), euler, new VectorComparer(Tolerance));
    }

    [Fact]
    public void Positive_yaw_turns_forward_toward_right_and_positive_pitch_noses_down()
    {
        Vector3 yawed = Vector3.Transform(Spatial.Forward, Spatial.FromEuler(new Vector3(0f, 90f, 0f)));
        Vector3 pitched = Vector3.Transform(Spatial.Forward, Spatial.FromEuler(new Vector3(90f, 0f, 0f)));

        Assert.Equal(Spatial.Right, yawed, new VectorComparer(Tolerance));
        Assert.Equal(-Spatial.Up, pitched, new VectorComparer(Tolerance));
    }

    [Theory]
    [InlineData(1f, 2f, 3f, 0f, 1f)]
    [InlineData(-5f, 0f, -3f, 1f, 0f)]
    [InlineData(0.2f, 10f, 0f, -1f, 0f)]
    public void Look_points_forward_along_direction_with_up_nearest_the_hint(float dx, float dy, float dz, float ux, float uy)
    {
        var direction = new Vector3(dx, dy, dz);
        var hint = new Vector3(ux, uy, 0f);
        Quaternion look = Spatial.Look(direction, hint);

        Assert.Equal(Vector3.Normalize(direction), Vector3.Transform(Spatial.Forward, look), new VectorComparer(Tolerance));
        Vector3 up = Vector3.Transform(Spatial.Up, look);
        // The hint loses its part along the direction and is scaled back to length one. Direction
        // (-5, 0, -3) with hint (1, 0, 0) leaves about (0.265, 0, -0.441), which becomes (0.514,
        // 0, -0.857).
        Vector3 bestUp = Vector3.Normalize(hint - Vector3.Dot(hint, Vector3.Normalize(direction)) * Vector3.Normalize(direction));
        Assert.Equal(bestUp, up, new VectorComparer(Tolerance));
    }

    [Fact]
    public void Look_along_the_up_hint_still_gives_a_valid_rotation()
    {
        // Direction and hint are parallel, so no best up exists; only the forward direction and
        // finite components can be asked for.
        Quaternion look = Spatial.Look(Vector3.UnitY, Vector3.UnitY);

        Assert.Equal(Vector3.UnitY, Vector3.Transform(Spatial.Forward, look), new VectorComparer(Tolerance));
        Assert.True(Spatial.IsFinite(look));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(3f, 10f)]
    public void Lerp_clamps_its_parameter(float t, float expected) => Assert.Equal(expected, Spatial.Lerp(0f, 10f, t), Tolerance);

    [Fact]
    public void Slerp_clamps_its_parameter()
    {
        Quaternion b = Spatial.FromEuler(new Vector3(0f, 90f, 0f));

        // Unclamped, 4 would turn 360 degrees and -1 would turn -90, and both dot products would
        // fall far below the limit.
        Assert.True(Quaternion.Dot(b, Spatial.Slerp(Quaternion.Identity, b, 4f)) > 0.99999f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, Spatial.Slerp(Quaternion.Identity, b, -1f)) > 0.99999f);
    }

    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that differ slightly can count as equal, and equal values must share a hash, so
        /// it is constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
