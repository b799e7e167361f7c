/*
 * Flies a FlightModel in a physics world and checks how it turns, banks, climbs, holds its speed
 * and stops steering when disabled. Each test gets its aircraft from Plane, hands it a steer point
 * or a speed, then steps the world and samples the transform or the body between steps. xUnit
 * makes a new instance for each test, so the fixture and its world are not shared between tests.
 * One step is 0.02 s, so 400 steps are 8 seconds of flight.
 */
using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Packages.Aeroplane;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Tests.Physics;

namespace Tiltstrike.Platform.Tests.Packages;

public sealed class FlightModelTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// With withBody false the model has no rigid body or collider, so the turn test can cover both
    /// ways of moving. The single step lets the attached components take part in the world before a
    /// test gives its first command.
    /// </summary>
    private FlightModel Plane(Vector3 position, bool withBody = true)
    {
        SceneObject obj = _f.Make("Fighter", position);
        if (withBody)
        {
            obj.Attach<SphereCollider>().radius = 2f;
            obj.Attach<RigidBody>().useGravity = false;
        }
        FlightModel model = obj.Attach<FlightModel>();
        _f.Steps(1);
        return model;
    }

    /// <summary>Signed angle from the nose to the point, about world up (positive: the point is to the right).</summary>
    private static float HeadingError(Transform t, Vector3 point)
    {
        // Both headings are measured as atan2(X, Z), clockwise from +Z. Their difference can leave
        // the half-turn range: a point at 170° seen from a nose at -170° gives 340°, and shifting
        // by 180° around the wrap turns that into -20°.
        Vector3 to = point - t.Position;
        Vector3 f = t.Forward;
        float error = MathF.Atan2(to.X, to.Z) - MathF.Atan2(f.X, f.Z);
        return Spatial.WrapDegrees(error * Spatial.RadToDeg + 180f) - 180f;
    }

    [Theory]
    [InlineData(90f, true)]
    [InlineData(-120f, true)]
    [InlineData(170f, false)]
    [InlineData(15f, true)]
    public void A_turn_toward_a_point_settles_on_it_without_swinging_past(float bearing, bool withBody)
    {
        FlightModel plane = Plane(Vector3.Zero, withBody);
        float radians = bearing * Spatial.DegToRad;
        // The point is 50 km away so that the plane's own travel hardly changes the bearing while
        // it turns. A bearing of 90° gives (50000, 0, 0).
        var point = new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians)) * 50_000f;
        plane.SteerToward(point);

        // Multiplying by the sign of the bearing lets left and right turns share the same checks:
        // the error starts positive and goes negative once the nose has passed the point, and a
        // bank into the turn counts as positive.
        float side = MathF.Sign(bearing);
        float worstOvershoot = 0f;
        float largestBank = 0f;
        for (int step = 0; step < 400; step++)
        {
            _f.Steps(1);
            float error = HeadingError(plane.Transform, point);
            worstOvershoot = MathF.Max(worstOvershoot, -error * side);
            largestBank = MathF.Max(largestBank, plane.Bank * side);
        }

        Assert.True(worstOvershoot < 0.25f, $"swung {worstOvershoot}° past the point");
        Assert.True(MathF.Abs(HeadingError(plane.Transform, point)) < 0.5f);
        // It banked into the turn, toward the side it turned to, and has levelled its wings since.
        Assert.True(largestBank > 5f, $"largest bank {largestBank}°");
        Assert.True(MathF.Abs(plane.Bank) < 1f);
        Assert.True(MathF.Abs(plane.Transform.Right.Y) < 0.02f);
    }

    /// <summary>
    /// The point lies straight behind, which asks for a half turn and gives the model time to reach
    /// its full rate.
    /// </summary>
    [Fact]
    public void The_nose_turns_no_faster_than_the_turn_rate_limit()
    {
        FlightModel plane = Plane(Vector3.Zero);
        plane.SteerToward(new Vector3(0f, 0f, -50_000f));
        Vector3 before = plane.Transform.Forward;
        float fastest = 0f;
        for (int step = 0; step < 200; step++)
        {
            _f.Steps(1);
            Vector3 now = plane.Transform.Forward;
            // The angle between two successive noses, divided by the step time, is a rate in
            // degrees per second, comparable with maxTurnRate.
            fastest = MathF.Max(fastest, Spatial.Angle(before, now) / PhysicsFixture.Step);
            before = now;
        }

        // The lower bound matters as much as the upper one: without it, a plane that hardly turned
        // would pass.
        Assert.InRange(fastest, plane.maxTurnRate * 0.9f, plane.maxTurnRate + 0.5f);
    }

    [Fact]
    public void A_point_high_above_is_climbed_toward_at_the_steepest_allowed_angle()
    {
        FlightModel plane = Plane(Vector3.Zero);
        // 79° above the horizon, well beyond the climb limit.
        plane.SteerToward(new Vector3(0f, 100_000f, 20_000f));
        float steepest = 0f;
        for (int step = 0; step < 400; step++)
        {
            _f.Steps(1);
            // The nose is a unit vector, so the arcsine of its Y is the pitch. The peak is kept
            // apart from the final value because a climb that overshoots and then settles would
            // pass on the final value alone.
            steepest = MathF.Max(steepest, MathF.Asin(plane.Transform.Forward.Y) * Spatial.RadToDeg);
        }

        float climb = MathF.Asin(plane.Transform.Forward.Y) * Spatial.RadToDeg;
        Assert.Equal(plane.maxClimb, climb, 0.5f);
        Assert.True(steepest < plane.maxClimb + 0.5f, $"steepest {steepest}°");
    }

    [Fact]
    public void The_body_flies_along_the_nose_at_the_commanded_speed_and_carries_its_weight()
    {
        _f.Physics.Gravity = new Vector3(0f, -9.81f, 0f);
        FlightModel plane = Plane(Vector3.Zero);
        // Plane switches gravity off for its body, so it is switched on again here to make the
        // model hold the weight up. In the 4 seconds that follow, a free fall would lose about 78
        // units of height, against the 0.5 allowed.
        plane.Object.Get<RigidBody>()!.useGravity = true;
        RigidBody body = plane.Object.Get<RigidBody>()!;

        _f.Steps(200);
        Assert.Equal(plane.speed, body.Speed, 0.5f);
        Assert.True(Vector3.Dot(Vector3.Normalize(body.Velocity), plane.Transform.Forward) > 0.999f);
        Assert.Equal(0f, plane.Transform.Position.Y, 0.5f);

        plane.CommandSpeed(140f);
        _f.Steps(400);
        Assert.Equal(140f, body.Speed, 1f);
    }

    [Fact]
    public void A_disabled_model_stops_steering_and_the_body_coasts()
    {
        FlightModel plane = Plane(Vector3.Zero);
        RigidBody body = plane.Object.Get<RigidBody>()!;
        plane.SteerToward(new Vector3(50_000f, 0f, 0f));
        _f.Steps(10);

        plane.Enabled = false;
        // Heading and velocity are read with no step after the disabling, so any later change
        // comes from the 50 steps that follow. Gravity is off for this body, so coasting means an
        // unchanged velocity.
        Vector3 heading = plane.Transform.Forward;
        Vector3 velocity = body.Velocity;
        _f.Steps(50);

        Assert.True(Vector3.Dot(heading, plane.Transform.Forward) > 0.9999f);
        Assert.True(Vector3.Distance(velocity, body.Velocity) < 0.01f);
    }
}
