/*
 * Checks that the physics world copes with invalid sizes, positions, velocities and masses by
 * leaving the object out, logging why, and simulating the rest as usual. Each test builds its own
 * fixture, puts the bad value on one object and steps the world. A healthy body, an error log or a
 * raycast then shows the outcome. The last test follows a body from being left out to being taken
 * back.
 */
using System.Numerics;
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Tests.Physics;

public class BadInputTests
{
    public static TheoryData<string> Cases => ["zero box", "negative radius", "bad mesh index", "NaN position", "infinite velocity", "NaN rotation", "zero mass"];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_input_is_logged_once_and_the_rest_of_the_world_goes_on(string input)
    {
        using var f = new PhysicsFixture();
        RigidBody good = f.Ball("Good", Vector3.Zero, new Vector3(0, 0, 10));
        // Placed 50 units to the side, so the bad object cannot touch the good ball or block the
        // ray cast at it.
        RigidBody bad = f.Ball("Bad", new Vector3(50, 0, 0), Vector3.Zero);
        switch (input)
        {
            // Adds a second collider with no height to a body whose sphere is valid, so one bad
            // shape is enough to cause the log line.
            case "zero box": bad.Object.Attach<BoxCollider>().size = new Vector3(1, 0, 1); break;
            case "negative radius": bad.Object.Get<SphereCollider>()!.radius = -1f; break;
            case "bad mesh index":
                MeshCollider mesh = f.Make("Mesh", Vector3.One).Attach<MeshCollider>();
                mesh.vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
                // Index 7 points past the three vertices. This case spoils a separate mesh object
                // and leaves the ball called Bad as it is.
                mesh.indices = [0, 1, 7];
                break;
            case "NaN position": bad.Transform.Position = new Vector3(float.NaN, 0, 0); break;
            case "infinite velocity": bad.Velocity = new Vector3(0, float.PositiveInfinity, 0); break;
            case "NaN rotation": bad.Transform.Rotation = new Quaternion(float.NaN, 0, 0, 1); break;
            case "zero mass": bad.mass = 0f; break;
        }

        f.Steps(20);

        LogLine[] lines = f.Engine.Log.Lines.Where(l => l.Text.StartsWith("Physics:", StringComparison.Ordinal)).ToArray();
        // The bad value stays in place for all 20 steps, so a single line shows that the message
        // is not repeated on each step.
        LogLine line = Assert.Single(lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("is left out", line.Text);
        // 20 steps of 0.02 s at 10 units per second make 4 units.
        Assert.Equal(4f, good.Transform.Position.Z, 3);
        // The ray starts behind the good ball on its line of flight, so a hit shows that queries
        // still work as well as motion.
        Assert.True(f.Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out RayHit hit));
        Assert.Equal("Good", hit.Object.Name);
    }

    [Theory]
    [InlineData("NaN position", "position (NaN, 0, 0) is not finite")]
    [InlineData("infinite velocity", "velocity (0, Infinity, 0) or angular velocity is not finite")]
    public void A_swept_shot_with_bad_input_is_left_out_saying_why_and_the_others_fly_on(string input, string reason)
    {
        using var f = new PhysicsFixture();
        RigidBody good = f.Ball("Good", Vector3.Zero, new Vector3(0, 0, 100), radius: 0.1f, continuous: true);
        RigidBody bad = f.Ball("Bad", new Vector3(50, 0, 0), new Vector3(0, 0, 100), radius: 0.1f, continuous: true);
        // The first step brings both shots into the world while their values are valid, so the bad
        // value strikes a body already being simulated.
        f.Steps(1);
        if (input == "NaN position")
        {
            bad.Transform.Position = new Vector3(float.NaN, 0, 0);
        }
        else
        {
            bad.Velocity = new Vector3(0, float.PositiveInfinity, 0);
        }

        f.Steps(4);

        LogLine line = Assert.Single(f.Engine.Log.Lines, l => l.Text.StartsWith("Physics:", StringComparison.Ordinal));
        // The message must carry the offending value itself, so a reader of the log can tell which
        // input was wrong.
        Assert.Contains(reason, line.Text, StringComparison.Ordinal);
        Assert.False(bad.IsInWorld);
        // One step before the change and four after make 0.1 s, which at 100 units per second is
        // 10 units.
        Assert.Equal(10f, good.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void A_mirrored_object_keeps_its_collider_whatever_the_shape(string shape)
    {
        using var f = new PhysicsFixture();
        SceneObject rock = f.Make("Rock", new Vector3(0, 0, 10));
        // One negative axis mirrors the object. The collider must take the size of the scale and
        // not its sign, or its extent along X would be negative.
        rock.Transform.LocalScale = new Vector3(-2f, 2f, 2f);
        switch (shape)
        {
            case "box": rock.Attach<BoxCollider>(); break;
            case "sphere": rock.Attach<SphereCollider>(); break;
            default: rock.Attach<CapsuleCollider>(); break;
        }

        f.Steps(1);

        Assert.DoesNotContain(f.Engine.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RayHit hit));
        // Scaled by 2, each default shape reaches one unit from its centre at z = 10, so the ray
        // from the origin meets it at 9.
        Assert.Equal(9f, hit.Distance, 2);
    }

    [Fact]
    public void A_body_with_fixed_input_comes_back()
    {
        using var f = new PhysicsFixture();
        RigidBody body = f.Ball("Body", Vector3.Zero, new Vector3(float.NaN, 0, 0));
        f.Steps(3);
        Assert.False(body.IsInWorld);

        body.Velocity = new Vector3(0, 0, 10);
        f.Steps(2);

        Assert.True(body.IsInWorld);
        // The body did not move while it was out, so just the last two steps count: 2 × 0.02 s ×
        // 10 = 0.4.
        Assert.Equal(0.4f, body.Transform.Position.Z, 3);
        Assert.Equal(1, f.Engine.Log.Count("is left out"));
        Assert.Equal(1, f.Engine.Log.Count("is back in the world"));
    }
}
