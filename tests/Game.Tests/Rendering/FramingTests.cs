/*
 * Measures where the ship model lands on the 1280-pixel-wide screen and checks that it stays
 * small, low and clear of both reticles. Each test sets the input or the chosen ship, flies the
 * shipped level for 1.5 s and passes it to AssertFramed. That method gets the model's rectangle
 * from ScreenBounds, which projects the meshes gathered by Collect, and compares it with the
 * reticles' own screen rectangles.
 */
using System.Numerics;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Rendering;

/// <summary>The shipped chase camera and ship model leave the screen's centre to the reticles.</summary>
public class FramingTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(-0.5f, 0f, -1f)]
    [InlineData(0f, -0.35f, 0f)]
    [InlineData(0f, 0.35f, 0f)]
    public void The_ship_sits_low_and_small_and_never_covers_a_reticle(float sideways, float forward, float horizontal)
    {
        // The autopilot is off so that the tilt and axis set below are what steers the ship.
        using var level = new ShippedLevel("Stage1", autopilot: false);
        // Tilt is an offset from the neutral hold, sideways on X and forward on Z, so the all-zero
        // case means level flight.
        level.Engine.Input.Acceleration = FlightRig.Neutral + new Vector3(sideways, 0f, forward);
        level.Engine.Input.SetAxis(FlightNames.Horizontal, horizontal);
        level.RunSeconds(1.5f);

        AssertFramed(level);
    }

    [Theory]
    [InlineData("Vesper")]
    [InlineData("Bastion")]
    [InlineData("Corsair")]
    [InlineData("Leviathan")]
    public void Every_ship_of_the_hangar_is_framed_like_the_starter(string model)
    {
        using var level = new ShippedLevel("Stage1", autopilot: false);
        // The ship is chosen through the saved preference, so it has to be set before the level is
        // run.
        level.Engine.Preferences.SetString(Tiltstrike.Game.Flow.PrefKeys.ActiveShip, model);
        level.Engine.Input.Acceleration = FlightRig.Neutral;
        level.RunSeconds(1.5f);

        AssertFramed(level);
    }

    private static void AssertFramed(ShippedLevel level)
    {
        SceneObject ship = level.Engine.Scenes.FindWithTag(SceneContract.PlayerTag)!;
        ShipController controller = ship.Get<ShipController>()!;
        Camera camera = controller.cam!;

        HudBox model = ScreenBounds(camera, controller.graphic!);
        HudBox far = controller.reticleFar!.ScreenRect;
        HudBox close = controller.reticleClose!.ScreenRect;

        // Between 12 and 26 per cent of the width, about 154 to 333 pixels.
        Assert.InRange(model.Width / 1280f, 0.12f, 0.26f);
        // Screen Y grows downwards, so a middle beyond 360 lies in the lower half.
        Assert.True(model.Y + model.Height * 0.5f > 360f, $"the ship's middle is in the lower half ({model})");
        Assert.False(model.Overlaps(far), $"the far reticle {far} is clear of the ship {model}");
        Assert.False(model.Overlaps(close), $"the close reticle {close} is clear of the ship {model}");
    }

    /// <summary>The screen rectangle round every mesh of the model (each primitive fits a unit cube).</summary>
    private static HudBox ScreenBounds(Camera camera, Transform model)
    {
        var found = new List<MeshRenderer>();
        Collect(model, found);
        Assert.NotEmpty(found);
        // Started at the opposite extremes so that the first projected corner replaces all four.
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        foreach (MeshRenderer mesh in found)
        {
            Transform t = mesh.Transform;
            for (int corner = 0; corner < 8; corner++)
            {
                // The three low bits of the corner number pick the side on X, Y and Z. Corner 5 is
                // binary 101, which gives (0.5, -0.5, 0.5).
                var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
                // Scale first, then rotation, then position. LossyScale carries the parents'
                // scales too, as the position and rotation are also in world space.
                Vector3 world = t.Position + Vector3.Transform(local * t.LossyScale, t.Rotation);
                Vector3 screen = camera.WorldToScreen(world);
                // A point behind the camera has no meaningful screen position and would spoil the
                // rectangle, so the depth is checked before X and Y are used.
                Assert.True(screen.Z > 0f, "the whole model is in front of the camera");
                left = MathF.Min(left, screen.X);
                right = MathF.Max(right, screen.X);
                top = MathF.Min(top, screen.Y);
                bottom = MathF.Max(bottom, screen.Y);
            }
        }
        return new HudBox(left, top, right - left, bottom - top);
    }

    /// <summary>
    /// Walks the tree depth first. A hidden object ends the walk for its whole branch, whereas an
    /// additive mesh is only left out itself and its children are still visited.
    /// </summary>
    private static void Collect(Transform t, List<MeshRenderer> found)
    {
        // Only the ship flown: the other models under it are hidden.
        if (!t.Object.ActiveInHierarchy)
        {
            return;
        }
        // Glows and exhaust are light, not hull: they may sit under a reticle.
        if (t.Object.Get<MeshRenderer>() is { } mesh && mesh.material.shader != "additive")
        {
            found.Add(mesh);
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), found);
        }
    }
}
