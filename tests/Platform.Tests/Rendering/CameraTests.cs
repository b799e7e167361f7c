/*
 * Checks the camera's mapping between world points and screen pixels in both directions, and the
 * choice of the main camera. HeadlessRig supplies an engine with an empty scene, and MakeCamera
 * fixes the view at 60° and 1280 × 720, so the expected pixels follow from plain trigonometry. No
 * frame is run: the camera must answer from its current pose and settings.
 */
using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Rendering;

namespace Tiltstrike.Platform.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Engine engine, Vector3 position, Quaternion rotation)
    {
        var obj = engine.Object("Cam");
        obj.Transform.SetPose(position, rotation);
        var camera = obj.Attach<Camera>();
        camera.fieldOfView = 60f;
        // The aspect comes from the engine's screen size, not from the camera, so the pixel values
        // in these tests hold only for 1280 × 720.
        engine.Input.ScreenSize = new Vector2(1280f, 720f);
        return camera;
    }

    /// <summary>
    /// Pixels count from the top left with y downwards, so a point above the axis gets a smaller y.
    /// At depth 10 the half-height is 5.7735 and the half-width 5.7735 × 16 / 9 = 10.264, which
    /// lands on x = 1280.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f)]
    // tan(30°) × 10 above the axis is the top edge of a 60° view.
    [InlineData(0f, 5.7735f, 10f, 640f, 0f)]
    [InlineData(0f, -5.7735f, 10f, 640f, 720f)]
    // The horizontal half-width is the vertical one times the 16:9 aspect.
    [InlineData(10.2640f, 0f, 10f, 1280f, 360f)]
    [InlineData(-10.2640f, 0f, 10f, 0f, 360f)]
    public void Points_ahead_land_where_a_left_handed_view_puts_them(float x, float y, float z, float px, float py)
    {
        using Engine engine = HeadlessRig.Make();
        Camera camera = MakeCamera(engine, Vector3.Zero, Quaternion.Identity);

        Vector3 screen = camera.WorldToScreen(new Vector3(x, y, z));

        Assert.Equal(px, screen.X, 0.5f);
        Assert.Equal(py, screen.Y, 0.5f);
        // Z is the depth along the view in world units, not a 0 to 1 depth-buffer value.
        Assert.Equal(z, screen.Z, 1e-3f);
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        using Engine engine = HeadlessRig.Make();
        Camera camera = MakeCamera(engine, Vector3.Zero, Quaternion.Identity);

        Assert.True(camera.WorldToScreen(new Vector3(0f, 0f, -5f)).Z < 0f);
    }

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(10f, 10f)]
    [InlineData(1200f, 700f)]
    [InlineData(300f, 500f)]
    public void A_ray_through_a_pixel_projects_back_onto_that_pixel(float px, float py)
    {
        using Engine engine = HeadlessRig.Make();
        Camera camera = MakeCamera(engine, new Vector3(5f, -3f, 20f), Spatial.FromEuler(new Vector3(15f, 130f, 10f)));

        // The camera is moved, turned and rolled, so a mistake in the order of rotations or in one
        // axis sends the point to another pixel.
        ScreenRay ray = camera.ScreenPointToRay(new Vector2(px, py));
        Vector3 screen = camera.WorldToScreen(ray.PointAt(250f));

        Assert.Equal(1f, ray.Direction.Length(), 1e-4f);
        Assert.Equal(px, screen.X, 0.1f);
        Assert.Equal(py, screen.Y, 0.1f);
    }

    [Fact]
    public void The_ray_through_the_centre_runs_along_the_camera_forward_from_the_near_plane()
    {
        using Engine engine = HeadlessRig.Make();
        Camera camera = MakeCamera(engine, new Vector3(1f, 2f, 3f), Spatial.FromEuler(new Vector3(0f, 90f, 0f)));

        ScreenRay ray = camera.ScreenPointToRay(new Vector2(640f, 360f));

        // A yaw of 90° turns the forward axis from +Z to +X.
        Assert.Equal(1f, Vector3.Dot(ray.Direction, Vector3.UnitX), 1e-4f);
        // Holds for the centre ray alone: other rays cross the flat near plane farther from the
        // camera.
        Assert.Equal(camera.near, Vector3.Distance(ray.Origin, new Vector3(1f, 2f, 3f)), 1e-4f);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_marked_main()
    {
        using Engine engine = HeadlessRig.Make();
        var side = engine.Object("Side").Attach<Camera>();
        // Made first but not marked main, so it must lose to the two later cameras, and is
        // returned only when neither of them is active and enabled.
        side.main = false;
        var first = engine.Object("First").Attach<Camera>();
        var second = engine.Object("Second").Attach<Camera>();

        Assert.Same(first, Camera.FindMain(engine));
        first.Object.Active = false;
        Assert.Same(second, Camera.FindMain(engine));
        second.Enabled = false;
        Assert.Same(side, Camera.FindMain(engine));
    }
}
