/*
 * Drives the cockpit through the engine's input and reads back the pointer lock, the reticle
 * colours and the outcome of a run. Input stays set until a test clears it, which is how held keys
 * are played. The reticle tests call a helper that builds both reticles and places the camera
 * before the rig starts.
 */
using System.Numerics;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Flight;

/// <summary>The pointer lock, the reticle colours and a death with two causes at once.</summary>
public sealed class CockpitTests : IDisposable
{
    private readonly FlightRig _rig = new(enemies: 0);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Escape_toggles_the_pointer_lock_once_per_press_even_in_a_frame_of_four_steps()
    {
        _rig.Start();
        _rig.Run(2);
        Assert.True(_rig.Engine.Input.PointerLocked);

        _rig.Engine.Input.SetKey(Key.Escape, true);
        // One frame of 0.085 s holds four fixed steps. Toggling in each step would flip the lock
        // four times and leave it on, so the check for an unlocked pointer catches that.
        _rig.Run(1, frame: 0.085f);
        Assert.False(_rig.Engine.Input.PointerLocked);

        // The key is still down, so a second long frame must change nothing.
        _rig.Run(1, frame: 0.085f);
        Assert.False(_rig.Engine.Input.PointerLocked);
    }

    [Fact]
    public void Joystick_button_seven_toggles_the_lock_once_per_press_however_long_it_is_held()
    {
        _rig.Start();
        _rig.Run(2);
        _rig.Engine.Input.SetJoystickButton(7, true);
        // Toggling in each of these four frames would end with the pointer locked again.
        _rig.Run(4);
        Assert.False(_rig.Engine.Input.PointerLocked);

        _rig.Engine.Input.SetJoystickButton(7, false);
        // The release needs a frame of its own; without it the button would seem held throughout
        // and the second press would go unseen.
        _rig.Run(1);
        _rig.Engine.Input.SetJoystickButton(7, true);
        _rig.Run(3);

        Assert.True(_rig.Engine.Input.PointerLocked);
    }

    [Theory]
    [InlineData("Enemy", 1f, 0f, 0f, false)]
    [InlineData("Finish", 0f, 1f, 0f, true)]
    [InlineData("Untagged", 1f, 1f, 1f, false)]
    public void The_reticles_take_the_colour_of_what_the_far_one_points_at(string tag, float r, float g, float b, bool logsName)
    {
        (HudImage far, HudImage close) = Reticles();
        // The finish box is a trigger, so the far reticle's ray has to see triggers as well as
        // solid colliders. The box is 60 units wide at 150 ahead, which leaves room for the
        // camera's offset.
        _rig.Arena.Box("Looked At", _rig.ShipTransform.Position + new Vector3(0f, 0f, 150f), new Vector3(60f, 60f, 4f), tag, trigger: tag == "Finish");
        _rig.Start();

        _rig.Run(30);

        Assert.Equal(new Rgba(r, g, b, 1f), far.color);
        Assert.Equal(far.color, close.color);
        // Once per level, however long the reticle stays on it: a won ship sits in the zone until the next scene.
        Assert.Equal(logsName ? 1 : 0, _rig.Engine.Log.Count("Looked At"));
    }

    [Fact]
    public void Reticles_keep_their_colour_when_the_ray_hits_nothing()
    {
        (HudImage far, HudImage close) = Reticles();
        // Differs from the red, green and white of the colour test, so a reset to one of those
        // would show.
        var tint = new Rgba(0.2f, 0.4f, 0.6f, 1f);
        far.color = tint;
        close.color = tint;
        _rig.Start();

        _rig.Run(3);

        Assert.Equal(tint, far.color);
    }

    [Fact]
    public void A_ship_out_of_time_and_armour_in_the_same_frame_dies_once()
    {
        // Both causes fall into the first frame: the clock has 0.01 s left and the armour is
        // already zero. The frames after it would expose a second "Fail".
        _rig.Ship._time = 0.01f;
        _rig.Ship.armour = 0;
        _rig.Start();

        _rig.Run(3);

        Assert.Equal(1, _rig.Outcomes.Count("Fail"));
        Assert.False(_rig.Ship.Enabled);
    }

    /// <summary>
    /// Expects a "HUD" object in the rig's scene and returns both reticles already assigned to the
    /// ship.
    /// </summary>
    private (HudImage Far, HudImage Close) Reticles()
    {
        SceneObject hud = _rig.Engine.Scenes.Find("HUD")!;
        HudImage far = Reticle("ReticleFar", hud);
        HudImage close = Reticle("ReticleClose", hud);
        _rig.Ship.reticleFar = far;
        _rig.Ship.reticleClose = close;
        // Where the level authors it: at its rest position, behind and above the hull, never inside it.
        _rig.Ship.cam!.Transform.LocalPosition = _rig.Ship.camRestPos;
        return (far, close);
    }

    private HudImage Reticle(string name, SceneObject hud)
    {
        SceneObject obj = _rig.Arena.Make(name, parent: hud);
        obj.Attach<HudRect>().size = new Vector2(40f, 40f);
        return obj.Attach<HudImage>();
    }
}
