using System.Numerics;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Flight;

/// <summary>How every gun in the game, the ship's and the enemies', puts a projectile into the world.</summary>
public static class Projectiles
{
    /// <summary>
    /// Spawns <paramref name="template"/> one unit behind <paramref name="muzzle"/> looking along its forward
    /// axis, tells the physics to let it pass <paramref name="ignore"/>, turns it by a random spread on each
    /// Euler axis (drawn x, y, z) and sends it along its own forward axis at <paramref name="speed"/>.
    /// </summary>
    public static SceneObject Launch(Engine engine, Template template, Transform muzzle, float spread, float speed, Collider? ignore)
    {
        Vector3 forward = muzzle.Forward;
        SceneObject shot = engine.Scenes.Spawn(template, muzzle.Position - forward, Spatial.Look(forward, Spatial.Up));
        if (ignore is not null)
        {
            List<Collider> own = [];
            shot.FindAllInChildren(own, includeInactive: true);
            foreach (Collider collider in own)
            {
                engine.Physics.IgnorePair(collider, ignore, true);
            }
        }
        var offset = new Vector3(Draw(engine, spread), Draw(engine, spread), Draw(engine, spread));
        shot.Transform.EulerAngles += offset;
        if (shot.Get<RigidBody>() is { } body)
        {
            body.Velocity = shot.Transform.Forward * speed;
        }
        return shot;
    }

    private static float Draw(Engine engine, float spread) => (float)(engine.Random.NextDouble() * 2.0 - 1.0) * spread;
}
