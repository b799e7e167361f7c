/*
 * Tests two small components on their own, without a flying ship. The compass turns the ship's yaw
 * into a texture offset during a frame, while the shader component does its work as soon as it is
 * attached, so that test runs no frame.
 */
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Flight;

public sealed class CockpitAidsTests : IDisposable
{
    private readonly Arena _arena = new();

    public void Dispose() => _arena.Dispose();

    /// <summary>
    /// The offset is 0.5 + yaw / 360, so 90 degrees gives 0.75. It is not wrapped at 1: 270 degrees
    /// gives 1.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(90f, 0.75f)]
    [InlineData(270f, 1.25f)]
    public void The_heading_strip_slides_one_texture_width_per_turn(float yaw, float expectedX)
    {
        SceneObject ship = _arena.Make("StarFighter", tag: SceneContract.PlayerTag);
        var strip = _arena.Make("Strip").Attach<HudRawImage>();
        var compass = _arena.Make("Compass").Attach<Compass>();
        compass.compass = strip;
        ship.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, yaw, 0f);

        _arena.Run(1);

        Assert.Equal(expectedX, strip.uv.x, 3);
        Assert.Equal((0f, 1f, 1f), (strip.uv.y, strip.uv.width, strip.uv.height));
        // The test sets no player, so the compass must have found the ship by its tag.
        Assert.Same(ship.Transform, compass.player);
    }

    [Theory]
    [InlineData("additive", true)]
    [InlineData("no such shader", false)]
    public void A_model_material_is_bound_to_the_games_own_shader_of_its_name(string shader, bool known)
    {
        SceneObject model = _arena.Make("Model");
        var renderer = model.Attach<MeshRenderer>();
        // Read before the component is attached, to keep hold of the material that other models
        // could share.
        Material shared = renderer.material;
        shared.shader = shader;

        model.Attach<universalShader>();

        // Holds for the unknown shader too: the renderer gets its own material in both rows, and
        // the shared one stays unbound. An unknown name leaves the new material without a bound
        // shader and writes a log line.
        Assert.NotSame(shared, renderer.material);
        Assert.Null(shared.BoundShader);
        Assert.Equal(known ? shader : null, renderer.material.BoundShader?.Name);
        Assert.Equal(!known, _arena.Engine.Log.Contains("has no shader"));
    }
}
