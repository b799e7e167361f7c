using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Physics.Internal;

/// <summary>
/// Builds library bodies and their shapes from entries and colliders, takes them down again, and hands the
/// rigid body's settings to the library. Bad input leaves an entry out of the world with one log line.
/// </summary>
internal sealed class BodyBuilder(Jitter2.World world, StepClock clock, ShapeIndex shapes, PairTracker pairs, SpareBodies spares, Log log)
{
    private readonly ShapeSink _sink = new();

    /// <summary>How many primitive meshes the colliders built so far have generated.</summary>
    public int PrimitiveMeshBuilds => _sink.Primitives.Builds;

    /// <summary>Creates the library body of an entry with the shapes of all its colliders; bad input leaves it out.</summary>
    public void Build(BodyEntry entry)
    {
        Transform source = entry.Source;
        Vector3 position = source.Position;
        Quaternion rotation = source.Rotation;
        string? problem = !JitterMath.IsFinite(position) || !JitterMath.IsFinite(rotation)
            ? $"position ({position.X}, {position.Y}, {position.Z}) or rotation is not finite"
            : entry.Owner?.Problem();
        if (problem is not null)
        {
            Exclude(entry, problem);
            return;
        }
        // A static collider switched on again brings the body it kept.
        Jitter2.Dynamics.RigidBody body = entry.Body ?? spares.Take() ?? world.CreateRigidBody();
        body.Tag = entry;
        body.Position = JitterMath.ToJ(position);
        body.Orientation = JitterMath.ToJ(rotation);
        entry.Body = body;
        entry.WrittenOrientation = body.Orientation;
        entry.BoundsRadius = 0f;
        entry.SeenVersion = source.Version;
        entry.Applied = default;
        if (entry.IsStatic)
        {
            body.MotionType = MotionType.Static;
        }
        else
        {
            // Never sleep: a sleeping body drops out of trigger pairs and would report a false exit.
            body.DeactivationThreshold = (0f, 0f);
        }
        foreach (Collider collider in entry.Colliders)
        {
            AttachShapes(entry, collider);
        }
        if (entry.Owner is { } owner)
        {
            ApplySettings(entry, owner, clock.Seconds);
            body.Velocity = JitterMath.ToJ(owner.Velocity);
            body.AngularVelocity = JitterMath.ToJ(owner.AngularVelocityRadians);
        }
    }

    /// <summary>Removes the library body of an entry; its colliders keep their place in the entry.</summary>
    public void Destroy(BodyEntry entry)
    {
        if (entry.Body is not { } body)
        {
            return;
        }
        foreach (Collider collider in entry.Colliders)
        {
            DetachShapes(collider, entry);
        }
        world.Remove(body);
        entry.Body = null;
    }

    /// <summary>Leaves an entry out of the world, with one log line, until its input is good again.</summary>
    public void Exclude(BodyEntry entry, string problem)
    {
        if (!entry.Excluded)
        {
            log.PhysicsProblem((Component?)entry.Owner ?? entry.Colliders[0], problem);
        }
        entry.Excluded = true;
        pairs.DropPairsOfEntry(entry);
        Destroy(entry);
    }

    public void AttachShapes(BodyEntry entry, Collider collider)
    {
        // Shapes kept while switched off serve again only as what a new build would make.
        bool reuse = collider.ShapesKept && collider.Fields(collider.Transform.LossyScale) is { } now
            && collider.BuiltFrom is { } built && now.Same(built);
        collider.ShapesKept = false;
        if (!reuse)
        {
            collider.Shapes.Clear();
        }
        if (entry.Body is not { } body)
        {
            collider.Shapes.Clear();
            return;
        }
        ReadRelativePose(entry, collider);
        entry.SeenDescendantVersion = -1;
        if (reuse)
        {
            // One at a time: the list handed over as a sequence would box its enumerator.
            foreach (RigidBodyShape shape in collider.Shapes)
            {
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
            shapes.Add(collider);
            entry.BoundsRadius = 0f;
            return;
        }
        _sink.Begin(collider, onMovingBody: !entry.IsStatic);
        try
        {
            collider.Build(_sink);
            body.AddShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
            collider.BuiltFrom = collider.Fields(_sink.Scale);
        }
        catch (Exception error) when (error is ArgumentException or InvalidOperationException)
        {
            log.PhysicsProblem(collider, $"its shape cannot be built: {error.Message}");
            if (collider.Shapes.Count > 0 && collider.Shapes[0].RigidBody == body)
            {
                body.RemoveShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
            }
            collider.Shapes.Clear();
            return;
        }
        shapes.Add(collider);
        entry.BoundsRadius = 0f;
    }

    /// <summary>
    /// Takes a lone static collider's shapes off its body, the pairs it was in ending first, but keeps both: the
    /// body stays in the library's world, shapeless and static, which its step passes over.
    /// </summary>
    public void Park(Collider collider, BodyEntry entry)
    {
        pairs.DropPairs(collider);
        if (collider.Shapes.Count == 0)
        {
            return;
        }
        shapes.Remove(collider);
        foreach (RigidBodyShape shape in collider.Shapes)
        {
            entry.Body!.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        collider.ShapesKept = true;
    }

    /// <summary>Takes a collider's shapes off its body; the pairs it was in end first.</summary>
    public void DetachShapes(Collider collider, BodyEntry entry)
    {
        pairs.DropPairs(collider);
        if (collider.Shapes.Count == 0)
        {
            return;
        }
        shapes.Remove(collider);
        if (entry.Body is { } body && !entry.IsStatic)
        {
            body.RemoveShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
        }
        else if (entry.Body is { } staticBody && entry.Colliders.Count > 1)
        {
            staticBody.RemoveShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
        }
        collider.Shapes.Clear();
    }

    /// <summary>
    /// The collider object's pose in its body's frame (identity on the body's own object), composed from the
    /// local poses between them so that moving the body itself never changes the result.
    /// </summary>
    private static void ReadRelativePose(BodyEntry entry, Collider collider)
    {
        RelativePose(entry.Source, collider.Transform, out Vector3 position, out Quaternion rotation);
        collider.RelativePosition = position;
        collider.RelativeRotation = rotation;
        collider.RelativeLocalVersion = -1;
    }

    public static void RelativePose(Transform body, Transform own, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        for (Transform? t = own; t is not null && t != body; t = t.Parent)
        {
            position = Vector3.Transform(position * t.LocalScale, t.LocalRotation) + t.LocalPosition;
            rotation = t.LocalRotation * rotation;
        }
        position *= body.LossyScale;
    }

    /// <summary>Mass from the authored value; inertia from the solid shapes (triggers add none).</summary>
    public void UpdateMass(BodyEntry entry)
    {
        if (entry.Body is not { } body || entry.Owner is not { } owner || owner.isKinematic)
        {
            return;
        }
        JSymmetricMatrix sum = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        foreach (Collider collider in entry.Colliders)
        {
            if (collider.isTrigger)
            {
                continue;
            }
            foreach (RigidBodyShape shape in collider.Shapes)
            {
                shape.CalculateMassInertia(out JSymmetricMatrix inertia, out _, out float mass);
                if (float.IsFinite(mass) && mass > 0f)
                {
                    sum = JSymmetricMatrix.Add(sum, inertia);
                    shapeMass += mass;
                }
            }
        }
        JSymmetricMatrix scaled = shapeMass > 0f
            ? JSymmetricMatrix.Multiply(sum, owner.mass / shapeMass)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.4f * owner.mass);
        try
        {
            body.SetMassInertia(scaled, owner.mass, setAsInverse: false);
        }
        catch (ArgumentException)
        {
            // A flat hull has no volume to turn with; treat it as a small solid ball of the same mass.
            body.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.4f * owner.mass), owner.mass, setAsInverse: false);
        }
    }

    /// <summary>Hands changed settings to the library; unchanged ones are not set again.</summary>
    public void ApplySettings(BodyEntry entry, RigidBody owner, float seconds)
    {
        Jitter2.Dynamics.RigidBody body = entry.Body!;
        ref AppliedSettings applied = ref entry.Applied;
        if (!applied.Valid || applied.IsKinematic != owner.isKinematic)
        {
            body.MotionType = owner.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            applied.IsKinematic = owner.isKinematic;
            applied.Mass = float.NaN;
        }
        if (!applied.Valid || applied.LinearDrag != owner.linearDrag || applied.AngularDrag != owner.angularDrag || applied.StepSeconds != seconds)
        {
            body.Damping = (DragFactor(owner.linearDrag, seconds), DragFactor(owner.angularDrag, seconds));
            applied.LinearDrag = owner.linearDrag;
            applied.AngularDrag = owner.angularDrag;
            applied.StepSeconds = seconds;
        }
        if (!applied.Valid || applied.UseGravity != owner.useGravity)
        {
            body.AffectedByGravity = owner.useGravity;
            applied.UseGravity = owner.useGravity;
        }
        int locks = (owner.lockRotationX ? 1 : 0) | (owner.lockRotationY ? 2 : 0) | (owner.lockRotationZ ? 4 : 0);
        if (!applied.Valid || applied.Locks != locks)
        {
            MotionAxes allowed = MotionAxes.Linear;
            allowed |= (locks & 1) == 0 ? MotionAxes.AngularX : MotionAxes.None;
            allowed |= (locks & 2) == 0 ? MotionAxes.AngularY : MotionAxes.None;
            allowed |= (locks & 4) == 0 ? MotionAxes.AngularZ : MotionAxes.None;
            body.AllowedMotion = allowed;
            applied.Locks = locks;
        }
        if (!owner.isKinematic && applied.Mass != owner.mass)
        {
            UpdateMass(entry);
            applied.Mass = owner.mass;
        }
        applied.Valid = true;
    }

    /// <summary>The library multiplies velocity by (1 − factor) each step; a drag d per second divides it by (1 + d·dt).</summary>
    private static float DragFactor(float dragPerSecond, float seconds) => 1f - 1f / (1f + dragPerSecond * seconds);
}
