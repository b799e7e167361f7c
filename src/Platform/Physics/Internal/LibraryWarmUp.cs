using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tiltstrike.Platform.Physics.Internal;

/// <summary>
/// The library has no way to reserve room: its contact lists, arbiter and island pools and its tree's free
/// nodes each grow the first time a step needs them, which in play is a frame that allocates. So a new world
/// first brings throw-away bodies into contact and steps, parts them and puts them to sleep and steps again,
/// before any body of ours joins; what grew stays. The bodies themselves, whose own contact sets grew too, are
/// left shapeless and kept as spares for ours.
/// The library files its contacts in several dictionaries picked by a hash of the two shapes' ids, which run
/// on across worlds; one a warm-up never filled grows at the first contact that lands in it. So each ball
/// carries two shapes, and every pair of balls makes four contacts, which reach them all. One of the two is a
/// box: the first contact of shapes other than two spheres gives the stepping thread its collision solver.
/// </summary>
internal static class LibraryWarmUp
{
    private const float Radius = 0.5f;
    private const float Spacing = 10f;
    private const float StepSeconds = 0.02f;

    public static void Run(World world, SpareBodies spares)
    {
        var bodies = new Jitter2.Dynamics.RigidBody[Room.Pairs * 2];
        FreshBodySettings? fresh = null;
        for (int i = 0; i < Room.Pairs; i++)
        {
            var at = new JVector(i * Spacing, 0f, 0f);
            // Overlapping and closing in, so the step makes a contact and moves both through the tree.
            bodies[2 * i] = Ball(world, at, new JVector(1f, 0f, 0f), ref fresh);
            bodies[2 * i + 1] = Ball(world, at + new JVector(1.8f * Radius, 0f, 0f), new JVector(-1f, 0f, 0f), ref fresh);
        }
        world.Step(StepSeconds, multiThread: false);
        // Then every pair parts at once, which fills the lists of broken contacts, and every island is put to
        // sleep together, which fills the one of islands going to sleep.
        for (int i = 0; i < bodies.Length; i++)
        {
            bodies[i].Position += new JVector(0f, 0f, (i % 2) * Spacing);
            bodies[i].SetActivationState(false);
        }
        world.Step(StepSeconds, multiThread: false);
        // Woken, then stripped of their shapes, with a step after each, so that no island, contact or tree entry
        // of the warm-up is left to a spare: a spare then runs bit for bit like a body made new.
        foreach (Jitter2.Dynamics.RigidBody body in bodies)
        {
            body.SetActivationState(true);
        }
        world.Step(StepSeconds, multiThread: false);
        foreach (Jitter2.Dynamics.RigidBody body in bodies)
        {
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
        }
        world.Step(StepSeconds, multiThread: false);
        spares.Keep(bodies, fresh!.Value);
    }

    private static Jitter2.Dynamics.RigidBody Ball(World world, JVector position, JVector velocity, ref FreshBodySettings? fresh)
    {
        Jitter2.Dynamics.RigidBody body = world.CreateRigidBody();
        fresh ??= FreshBodySettings.Read(body);
        body.AddShape(new SphereShape(Radius));
        body.AddShape(new BoxShape(2f * Radius));
        body.Position = position;
        body.Velocity = velocity;
        body.AffectedByGravity = false;
        return body;
    }
}
