/*
 * Compares the poses that are drawn, read from Engine.Poses, with the physics steps behind them.
 * One test flies the shipped level at several frame rates and wants forward motion in each frame;
 * the other advances a small rig by known fractions of a step and checks the blend. Both run
 * frames first and read the snapshot afterwards, since running a frame is what moves the drawn
 * pose on.
 */
using System.Numerics;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Tests.Rendering;

/// <summary>Drawing interpolates between the last two physics steps, so frames faster than the step still show motion.</summary>
public class DrawnMotionTests
{
    [Theory]
    [InlineData(60f)]
    [InlineData(75f)]
    [InlineData(144f)]
    public void The_drawn_ship_and_camera_move_forward_on_every_frame(float frameRate)
    {
        using var level = new ShippedLevel("Stage1");
        level.RunSeconds(2f);
        SceneObject ship = level.Engine.Scenes.FindWithTag(SceneContract.PlayerTag)!;
        Transform hull = ship.Transform.Find("Model/OB1/Fuselage")!;
        Transform camera = ship.Get<ShipController>()!.cam!.Transform;
        RigidBody body = ship.Get<RigidBody>()!;
        PoseSnapshot poses = level.Engine.Poses;
        Vector3 lastHull = poses.PositionOf(hull);
        Vector3 lastCamera = poses.PositionOf(camera);
        // Counts the frames in which Clock.Steps stood still, the ones where only interpolation
        // can move the picture.
        int framesWithoutStep = 0;

        for (int frame = 0; frame < (int)(frameRate * 2f); frame++)
        {
            long steps = level.Engine.Clock.Steps;
            level.Run(1, 1f / frameRate);
            framesWithoutStep += level.Engine.Clock.Steps == steps ? 1 : 0;
            Vector3 hullNow = poses.PositionOf(hull);
            Vector3 cameraNow = poses.PositionOf(camera);
            Vector3 heading = body.Velocity;

            // Only the sign of the dot product matters, so the velocity needs no normalising. A
            // pose drawn twice gives 0 and fails.
            Assert.True(Vector3.Dot(hullNow - lastHull, heading) > 0f, $"frame {frame}: the hull is drawn further along than the frame before");
            Assert.True(Vector3.Dot(cameraNow - lastCamera, heading) > 0f, $"frame {frame}: so is the camera");
            lastHull = hullNow;
            lastCamera = cameraNow;
        }
        // Physics steps every 0.02 s, 50 times a second. At 60 frames a second the two seconds
        // hold 120 frames but only about 100 steps, so some 20 frames must have had none.
        if (frameRate > 50f)
        {
            Assert.True(framesWithoutStep > 0, "some frames run no physics step, so the check covers them");
        }
    }

    [Fact]
    public void A_drawn_pose_lies_between_the_last_two_step_poses()
    {
        using var rig = new FlightRig();
        MeshRenderer hull = rig.Arena.Make("Hull", parent: rig.Ship.graphic!.Object).Attach<MeshRenderer>();
        rig.Start().RunSeconds(1f);
        Vector3 before = hull.Transform.Position;

        // One whole step, leaving before and after exactly one step apart. The next two frames of
        // 0.005 s add up to a quarter and then half of a step, so neither runs physics.
        rig.Run(1, 0.02f);
        Vector3 after = hull.Transform.Position;
        rig.Run(1, 0.005f);
        Vector3 quarter = rig.Engine.Poses.PositionOf(hull.Transform);
        rig.Run(1, 0.005f);
        Vector3 half = rig.Engine.Poses.PositionOf(hull.Transform);

        // Drawing trails the simulation: a quarter of a step after reaching the later pose, the
        // picture is only a quarter of the way towards it.
        Assert.Equal(Vector3.Lerp(before, after, 0.25f).Z, quarter.Z, 1e-3f);
        Assert.Equal(Vector3.Lerp(before, after, 0.5f).Z, half.Z, 1e-3f);
        // Interpolation must not write back: the transform still holds the stepped position.
        Assert.Equal(after, hull.Transform.Position);
    }
}
