/*
 * Loads a scene from JSON text and checks that its colliders and body behave in the running world.
 * The text is written into the fixture's assets folder, loaded by path, given gravity and stepped;
 * then the ship's resting height, two downward rays and the log are checked.
 */
using System.Numerics;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Tests.Physics;

public class SceneFileTests
{
    private const string Arena = """
        {
          "format": 1,
          "name": "Arena",
          "objects": [
            { "name": "Floor", "layer": 3, "position": [0, -1, 0],
              "components": { "MeshCollider": { "shape": "plane", "segments": 4, "size": [50, 1, 50] } } },
            { "name": "Ship", "position": [0, 5, 0],
              "components": {
                "CapsuleCollider": { "radius": 1, "height": 4, "axis": "Z" },
                "RigidBody": { "mass": 2, "useGravity": true, "lockRotationX": true, "lockRotationY": true, "lockRotationZ": true, "linearDrag": 0.1 } } },
            { "name": "Zone", "position": [20, 0, 0],
              "components": { "HullCollider": { "points": [[0, 0, 0], [2, 0, 0], [0, 2, 0], [0, 0, 2]], "isTrigger": true } } }
          ]
        }
        """;

    [Fact]
    public void Colliders_and_bodies_authored_in_a_scene_file_simulate()
    {
        using var f = new PhysicsFixture();
        string file = Path.Combine(f.Engine.Scenes.AssetsFolder, "Arena.json");
        File.WriteAllText(file, Arena);
        f.Engine.Scenes.LoadPath(file);
        f.Physics.Gravity = new Vector3(0, -9.81f, 0);

        // At 0.02 s a step this is 3 s. The fall from y = 5 to y = 0 takes about 1 s, which leaves
        // the rest for settling; the rotation locks keep the capsule lying flat.
        f.Steps(150);

        SceneObject ship = f.Engine.Scenes.Active!.RootObjects.Single(o => o.Name == "Ship");
        // The capsule lies along Z, so it rests one radius above the floor at y = −1. The ray down runs along
        // the edge two floor triangles share.
        Assert.Equal(0f, ship.Transform.Position.Y, 0.1f);
        Assert.True(f.Physics.Raycast(new Vector3(5, 10, 5), -Vector3.UnitY, float.PositiveInfinity, Layers.Mask(3), false, out RayHit floor));
        Assert.Equal("Floor", floor.Object.Name);
        // Relative to the hull's corner at x = 20 the ray is at (0.2, 0.2), so it meets the
        // slanted face at y = 2 − 0.4 = 1.6.
        Assert.True(f.Physics.Raycast(new Vector3(20.2f, 5, 0.2f), -Vector3.UnitY, out RayHit zone) && zone.Collider.isTrigger);
        Assert.DoesNotContain(f.Engine.Log.Lines, l => l.Level == Diagnostics.LogLevel.Error);
    }
}
