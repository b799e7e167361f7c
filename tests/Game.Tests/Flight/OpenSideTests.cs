/*
 * Builds box scenery round a gun at the origin and asks OpenSide for a point from which that gun
 * can be seen. Each test adds its boxes through Scenery, runs the arena one step and only then
 * queries, with a mask of the scenery layer. One test leaves a single side open and checks the
 * answer again with IsHidden; the other leaves none and expects null.
 */
using System.Numerics;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Physics;

namespace Tiltstrike.Game.Tests.Flight;

/// <summary>Finding where a hidden emplacement can be shot from.</summary>
public sealed class OpenSideTests : IDisposable
{
    private const int SceneryLayer = 1;
    private static readonly Vector3 Gun = Vector3.Zero;

    private readonly Arena _arena = new();

    public void Dispose() => _arena.Dispose();

    [Fact]
    public void Under_an_overhang_walled_to_the_north_east_and_west_the_point_found_is_level_to_the_south_and_in_sight()
    {
        Scenery("Deck", new Vector3(0f, -3f, 0f), new Vector3(60f, 2f, 60f));
        // The underside is at y = 5 and the south edge at z = -50, so a line rising steeply to the
        // south still strikes the overhang while a level one passes beneath it.
        Scenery("Overhang", new Vector3(0f, 6f, 100f), new Vector3(2000f, 2f, 300f));
        Scenery("North wall", new Vector3(0f, 50f, 30f), new Vector3(2000f, 100f, 2f));
        Scenery("East wall", new Vector3(30f, 0f, 10f), new Vector3(2f, 10f, 40f));
        Scenery("West wall", new Vector3(-30f, 0f, 10f), new Vector3(2f, 10f, 40f));
        _arena.Run(1);
        // Seen from high above the overhang, the emplacement is hidden.
        Vector3 ship = new(0f, 400f, 200f);
        Assert.True(OpenSide.IsHidden(_arena.Engine.Physics, ship, Gun, Layers.Mask(SceneryLayer)));

        Vector3? open = new OpenSide().Find(_arena.Engine.Physics, ship, Gun, Layers.Mask(SceneryLayer), 300f);

        Assert.NotNull(open);
        Assert.Equal(0f, open.Value.Y, 0.01f);
        Assert.Equal(300f, Vector3.Distance(open.Value, Gun), 0.1f);
        Assert.True(open.Value.Z < 0f, $"found {open.Value}");
        Assert.False(OpenSide.IsHidden(_arena.Engine.Physics, open.Value, Gun, Layers.Mask(SceneryLayer)));
    }

    [Fact]
    public void An_emplacement_boxed_in_on_every_side_has_no_open_point()
    {
        // One box reaching 200 units each way, so the gun and any point 150 units from it both lie
        // inside.
        Scenery("Shell", new Vector3(0f, 0f, 0f), new Vector3(400f, 400f, 400f));
        _arena.Run(1);

        Assert.Null(new OpenSide().Find(_arena.Engine.Physics, new Vector3(0f, 0f, -900f), Gun, Layers.Mask(SceneryLayer), 150f));
    }

    private void Scenery(string name, Vector3 position, Vector3 size) => _arena.Box(name, position, size).Object.Layer = SceneryLayer;
}
