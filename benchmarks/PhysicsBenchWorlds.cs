/*
 * Builds the same battle as a platform engine and as a bare Jitter world, for PhysicsBattle to
 * step side by side. BuildPlatform and BuildRaw each start a Random from the same seed and must
 * draw from it in the same order: point then direction for each ship, then the same for each shot.
 * An extra or reordered draw in one builder shifts everything placed after it. Shapes, sizes and
 * the index tests that vary the ships are written out in both, so a change to one needs its twin.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Geometry;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Tiltstrike.Platform.Physics.RigidBody;

namespace Tiltstrike.Benchmarks;

/// <summary>
/// One battle, built twice from the same seed: once through the platform (components, events,
/// swept projectiles) and once as bare library bodies with plain ray casts standing in for the projectiles.
/// </summary>
internal static class PhysicsBenchWorlds
{
    public const int Ships = 100;
    public const int Projectiles = 300;
    public const int MeshSegments = 50; // 50 × 50 cells × 2 = 5,000 triangles per mesh
    /// <summary>
    /// Half the arena's width: the meshes sit at 1,500 from the centre and span 3,000. Ships start
    /// within 0.8 of it (1,200) and PhysicsBattle turns them back at 0.9 (1,350).
    /// </summary>
    public const float Arena = 1500f;
    public const float Step = 0.02f;

    /// <summary>
    /// Mesh positions and sizes: floor, ceiling and one side wall of the arena. Ships turn back before they
    /// reach them (so both worlds stay comparable instead of drifting apart through chaotic contacts);
    /// projectiles fly on and hit them.
    /// </summary>
    public static readonly (Vector3 Position, Vector3 Rotation, Vector3 Size)[] Meshes =
    [
        (new Vector3(0, -Arena, 0), Vector3.Zero, new Vector3(2 * Arena, 1, 2 * Arena)),
        (new Vector3(0, Arena, 0), new Vector3(180, 0, 0), new Vector3(2 * Arena, 1, 2 * Arena)),
        (new Vector3(Arena, 0, 0), new Vector3(0, 0, 90), new Vector3(2 * Arena, 1, 2 * Arena)),
    ];

    /// <summary>
    /// NextSingle lies in [0, 1), so each coordinate falls in [-extent, extent). It takes three
    /// draws, in the order X, Y, Z.
    /// </summary>
    public static Vector3 RandomPoint(Random random, float extent) =>
        new((random.NextSingle() * 2 - 1) * extent, (random.NextSingle() * 2 - 1) * extent, (random.NextSingle() * 2 - 1) * extent);

    /// <summary>
    /// The small X offset keeps a draw of exactly the centre point from being normalised to NaN,
    /// without using another random number.
    /// </summary>
    public static Vector3 RandomDirection(Random random) => Vector3.Normalize(RandomPoint(random, 1f) + new Vector3(1e-3f, 0, 0));

    /// <summary>
    /// Speeds climb in 30 even steps and repeat: shot 0 flies at 500, shot 29 at 50,000 and shot 30
    /// at 500 again. With 300 projectiles, each speed is used ten times.
    /// </summary>
    public static float ProjectileSpeed(int i) => 500f + (50_000f - 500f) * (i % 30) / 29f;

    public static Engine BuildPlatform(int seed, out RigidBody[] ships, out RigidBody[] shots)
    {
        var engine = new Engine(new EngineOptions { AssetsFolder = AppContext.BaseDirectory });
        engine.Scenes.CreateEmpty("Bench");
        engine.Physics.Gravity = Vector3.Zero;
        var random = new Random(seed);
        foreach ((Vector3 position, Vector3 rotation, Vector3 size) in Meshes)
        {
            SceneObject level = engine.Scenes.CreateObject("Level");
            level.Transform.Position = position;
            level.Transform.EulerAngles = rotation;
            MeshCollider mesh = level.Attach<MeshCollider>();
            mesh.shape = "plane";
            mesh.segments = MeshSegments;
            mesh.size = size;
        }
        ships = new RigidBody[Ships];
        for (int i = 0; i < Ships; i++)
        {
            SceneObject ship = engine.Scenes.CreateObject("Ship" + i);
            ship.Transform.Position = RandomPoint(random, Arena * 0.8f);
            ship.Attach<BoxCollider>().size = new Vector3(6, 2, 8);
            SceneObject wing = engine.Scenes.CreateObject("Wing", ship.Transform);
            wing.Transform.LocalPosition = new Vector3(0, 0, -3);
            CapsuleCollider capsule = wing.Attach<CapsuleCollider>();
            capsule.axis = Axis.X;
            capsule.radius = 1f;
            capsule.height = 12f;
            // The modulo tests mix the ships: 34 of the 100 get a hull, 25 a trigger zone and 20
            // are kinematic. Ship 0 gets all three.
            if (i % 3 == 0)
            {
                HullCollider hull = ship.Attach<HullCollider>();
                hull.shape = "cylinder";
                hull.size = new Vector3(3, 4, 3);
                hull.center = new Vector3(0, 2, 0);
            }
            if (i % 4 == 0)
            {
                SphereCollider zone = ship.Attach<SphereCollider>();
                zone.radius = 40f;
                zone.isTrigger = true;
                ship.Attach<HitCounter>();
            }
            RigidBody body = ship.Attach<RigidBody>();
            body.useGravity = false;
            body.isKinematic = i % 5 == 0; // the turrets
            body.Velocity = RandomDirection(random) * 60f;
            ships[i] = body;
        }
        shots = new RigidBody[Projectiles];
        for (int i = 0; i < Projectiles; i++)
        {
            SceneObject shot = engine.Scenes.CreateObject("Shot" + i);
            shot.Transform.Position = RandomPoint(random, Arena * 0.9f);
            shot.Attach<SphereCollider>().radius = 0.1f;
            shot.Attach<HitCounter>();
            RigidBody body = shot.Attach<RigidBody>();
            body.useGravity = false;
            // At 0.02 s a step, even the slowest shot moves 10 units and the fastest 1,000, far
            // more than its 0.1 radius, so it has to be swept to hit what lies between two
            // positions.
            body.continuous = true;
            body.Velocity = RandomDirection(random) * ProjectileSpeed(i);
            shots[i] = body;
        }
        return engine;
    }

    public static World BuildRaw(int seed, out JBody[] ships, out JVector[] shotStarts, out JVector[] shotVelocities)
    {
        var world = new World
        {
            Gravity = JVector.Zero,
            SubstepCount = 2,
            SolverIterations = (6, 2),
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new RawTriggerFilter(),
        };
        var random = new Random(seed);
        foreach ((Vector3 position, Vector3 rotation, Vector3 size) in Meshes)
        {
            PrimitiveMeshes.TryBuild("plane", MeshSegments, out Vector3[] vertices, out int[] indices);
            var placed = new JVector[vertices.Length];
            for (int v = 0; v < vertices.Length; v++)
            {
                // The size is baked into the vertices here, while position and rotation go on the
                // body below.
                placed[v] = ToJ(vertices[v] * size);
            }
            JBody level = world.CreateRigidBody();
            level.Position = ToJ(position);
            level.Orientation = ToJ(Tiltstrike.Platform.Maths.Spatial.FromEuler(rotation));
            level.MotionType = MotionType.Static;
            level.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(placed, indices, true)), MassInertiaUpdateMode.Preserve);
        }
        ships = new JBody[Ships];
        for (int i = 0; i < Ships; i++)
        {
            JBody ship = world.CreateRigidBody();
            ship.Position = ToJ(RandomPoint(random, Arena * 0.8f));
            ship.AddShape(new TransformedShape(new BoxShape(6, 2, 8), JVector.Zero, JMatrix.Identity), MassInertiaUpdateMode.Preserve);
            // Matches the platform's wing: a straight part of 10 plus two caps of radius 1 makes
            // the height of 12, and the quarter turn about Z lays the capsule's Y axis along X.
            ship.AddShape(new TransformedShape(new CapsuleShape(1f, 10f), new JVector(0, 0, -3), JMatrix.CreateRotationZ(MathF.PI / 2)), MassInertiaUpdateMode.Preserve);
            if (i % 3 == 0)
            {
                PrimitiveMeshes.TryBuild("cylinder", PrimitiveShapes.DrawnSides, out Vector3[] points, out _);
                var cloud = new JVector[points.Length];
                for (int p = 0; p < points.Length; p++)
                {
                    // Scale first, then offset, to match the hull collider's size and center; the
                    // other way round would scale the offset as well.
                    cloud[p] = ToJ(points[p] * new Vector3(3, 4, 3) + new Vector3(0, 2, 0));
                }
                ship.AddShape(new TransformedShape(new PointCloudShape(cloud), JVector.Zero, JMatrix.Identity), MassInertiaUpdateMode.Preserve);
            }
            // Mass from the solid shapes only, as the platform does; the trigger adds none.
            ship.SetMassInertia(1f);
            // Has to stay after SetMassInertia, which works from the shapes attached so far;
            // Preserve then leaves that mass alone when the 40-unit sphere is added.
            if (i % 4 == 0)
            {
                ship.AddShape(new RawTrigger(new SphereShape(40f)), MassInertiaUpdateMode.Preserve);
            }
            ship.AffectedByGravity = false;
            // The platform's defaults: no linear drag, angular drag 0.05 per second.
            ship.Damping = (0f, 1f - 1f / (1f + 0.05f * Step));
            // Zero thresholds keep slow ships from being put to sleep, which would make later
            // steps cheaper.
            ship.DeactivationThreshold = (0f, 0f);
            ship.MotionType = i % 5 == 0 ? MotionType.Kinematic : MotionType.Dynamic;
            ship.Velocity = ToJ(RandomDirection(random) * 60f);
            ships[i] = ship;
        }
        // Shots have no bodies in this world, only a start and a velocity; PhysicsBattle casts a
        // ray along each step's motion and moves the start itself.
        shotStarts = new JVector[Projectiles];
        shotVelocities = new JVector[Projectiles];
        for (int i = 0; i < Projectiles; i++)
        {
            shotStarts[i] = ToJ(RandomPoint(random, Arena * 0.9f));
            shotVelocities[i] = ToJ(RandomDirection(random) * ProjectileSpeed(i));
        }
        return world;
    }

    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Lets the ray filter in PhysicsBattle recognise the private trigger type; null gives false.
    /// </summary>
    public static bool IsRawTrigger(IDynamicTreeProxy? proxy) => proxy is RawTrigger;

    /// <summary>The bare world's stand-in for a trigger: a shape that never makes contacts (and reports nothing).</summary>
    private sealed class RawTrigger(RigidBodyShape shape) : TransformedShape(shape, JVector.Zero, JMatrix.Identity);

    private sealed class RawTriggerFilter : IBroadPhaseFilter
    {
        /// <summary>
        /// True keeps a pair. One trigger on either side is enough to drop it before any contact is
        /// computed, while solid pairs pass.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => proxyA is not RawTrigger && proxyB is not RawTrigger;
    }

    /// <summary>Receives events the way a game component would, so delivery is part of the cost.</summary>
    internal sealed class HitCounter : Component
    {
        /// <summary>
        /// Grows on entry and again on each staying event, so it counts events delivered, not
        /// distinct visitors.
        /// </summary>
        public int Overlaps { get; private set; }

        /// <summary>
        /// PhysicsBattle compares this with the value it saw last and fires the shot again when
        /// they differ, so resetting it would look like a hit.
        /// </summary>
        public int Collisions { get; private set; }

        protected internal override void OnTriggerEntered(Collider other) => Overlaps++;

        protected internal override void OnTriggerStaying(Collider other) => Overlaps++;

        protected internal override void OnCollided(Collision collision) => Collisions++;
    }
}
