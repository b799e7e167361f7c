using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Scenes;
using RigidBodyData = Jitter2.Dynamics.RigidBodyData;

namespace Tiltstrike.Platform.Physics.Internal;

/// <summary>
/// Keeps transforms and library bodies in step around the library's step: before it, moved bodies are
/// teleported and velocities and settings handed over, and the step's moving, fast and swept bodies are
/// sorted out; after it, poses and velocities are written back. Bad input leaves a body out until it is good again.
/// </summary>
internal sealed class BodySync(BodyBuilder builder, PairTracker pairs, Log log)
{
    /// <summary>Simulated bodies that are not static, in entry order.</summary>
    public List<BodyEntry> Moving { get; } = [];

    /// <summary>Moving bodies that go more than a quarter of their size in this step.</summary>
    public List<BodyEntry> Fast { get; } = [];

    /// <summary>Swept (continuous) bodies of this step, in entry order.</summary>
    public List<BodyEntry> Swept { get; } = [];

    /// <summary>Before the step: teleports moved bodies, hands over velocities and settings, checks input.</summary>
    public void Prepare(List<BodyEntry> entries, float seconds)
    {
        Moving.Clear();
        Fast.Clear();
        Swept.Clear();
        // Room for every entry, so a body turning fast or swept mid-play grows nothing; only a join can.
        Moving.EnsureCapacity(entries.Count);
        Fast.EnsureCapacity(entries.Count);
        Swept.EnsureCapacity(entries.Count);
        for (int i = 0; i < entries.Count; i++)
        {
            BodyEntry entry = entries[i];
            if (entry.Retired || (entry.Excluded && !TryRecover(entry)))
            {
                continue;
            }
            RigidBody? owner = entry.Owner;
            bool continuous = owner is { continuous: true };
            if (owner is not null && continuous != (entry.Body is null))
            {
                // The continuous flag changed: a swept body has no library body, a simulated one needs one.
                pairs.DropPairsOfEntry(entry);
                if (continuous)
                {
                    builder.Destroy(entry);
                }
                else
                {
                    builder.Build(entry);
                }
            }
            if (entry.Body is not { } body)
            {
                if (continuous && !entry.Excluded)
                {
                    Swept.Add(entry);
                }
                continue;
            }
            Transform source = entry.Source;
            if (source.Version != entry.SeenVersion)
            {
                Vector3 position = source.Position;
                Quaternion rotation = source.Rotation;
                if (!JitterMath.IsFinite(position) || !JitterMath.IsFinite(rotation))
                {
                    ExcludeForPose(entry, position);
                    continue;
                }
                body.Position = JitterMath.ToJ(position);
                body.Orientation = JitterMath.ToJ(rotation);
                entry.WrittenOrientation = body.Orientation;
                entry.SeenVersion = source.Version;
            }
            if (owner is null)
            {
                continue;
            }
            if (owner.Problem() is { } problem)
            {
                builder.Exclude(entry, problem);
                continue;
            }
            builder.ApplySettings(entry, owner, seconds);
            // One read of the library's data rather than one trip through the body per value.
            ref readonly RigidBodyData data = ref entry.Data.Data;
            JVector bodyVelocity = data.Velocity;
            JVector bodyAngular = data.AngularVelocity;
            bool active = data.IsActive;
            // Only what a component changed: setting a velocity also wakes the body and refreshes its bounds.
            JVector velocity = JitterMath.ToJ(owner.Velocity);
            bool set = false;
            if (velocity != bodyVelocity)
            {
                body.Velocity = velocity;
                set = true;
            }
            JVector angular = JitterMath.ToJ(owner.AngularVelocityRadians);
            if (angular != bodyAngular)
            {
                body.AngularVelocity = angular;
                set = true;
            }
            if (set)
            {
                active = body.IsActive;
            }
            if (!active)
            {
                body.SetActivationState(true);
            }
            UpdateChildOffsets(entry);
            entry.StepMotion = owner.Velocity * seconds;
            // Bounds are only needed for fast movers; the size measured last time tells which those are.
            float motionSquared = entry.StepMotion.LengthSquared();
            entry.Fast = false;
            if (entry.BoundsRadius <= 0f || motionSquared > 0.0625f * entry.BoundsRadius * entry.BoundsRadius)
            {
                MeasureBounds(entry);
                entry.Fast = entry.BoundsRadius >= 0f && motionSquared > 0.0625f * entry.BoundsRadius * entry.BoundsRadius;
            }
            if (entry.Fast)
            {
                Fast.Add(entry);
            }
            Moving.Add(entry);
        }
    }

    /// <summary>After the step: writes poses and velocities back, unless the result is not finite.</summary>
    public void Finish()
    {
        foreach (BodyEntry entry in Moving)
        {
            ref readonly RigidBodyData data = ref entry.Data.Data;
            JVector position = data.Position;
            JQuaternion orientation = data.Orientation;
            JVector velocity = data.Velocity;
            JVector angular = data.AngularVelocity;
            if (!JitterMath.IsFinite(position) || !JitterMath.IsFinite(orientation) || !JitterMath.IsFinite(velocity) || !JitterMath.IsFinite(angular))
            {
                builder.Exclude(entry, "the simulation gave it a non-finite pose or velocity");
                continue;
            }
            RigidBody owner = entry.Owner!;
            // Most bodies fly without turning: leave the rotation alone when the body did not turn.
            if (orientation != entry.WrittenOrientation)
            {
                entry.Source.Rotation = JitterMath.ToQuaternion(orientation);
                entry.WrittenOrientation = orientation;
            }
            entry.Source.Position = JitterMath.ToVector(position);
            entry.SeenVersion = entry.Source.Version;
            owner.Velocity = JitterMath.ToVector(velocity);
            owner.AngularVelocityRadians = JitterMath.ToVector(angular);
        }
    }

    /// <summary>Leaves out a body whose transform went bad; the message is made here, away from the loop every body goes through.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ExcludeForPose(BodyEntry entry, Vector3 position) =>
        builder.Exclude(entry, $"position ({position.X}, {position.Y}, {position.Z}) or rotation is not finite");

    /// <summary>Brings an excluded entry back once its pose and settings are finite again.</summary>
    private bool TryRecover(BodyEntry entry)
    {
        Vector3 position = entry.Source.Position;
        if (!JitterMath.IsFinite(position) || !JitterMath.IsFinite(entry.Source.Rotation) || entry.Owner?.Problem() is not null)
        {
            return false;
        }
        entry.Excluded = false;
        log.Info($"Physics: \"{entry.Source.Object.Path}\" is back in the world.");
        if (!entry.IsContinuous)
        {
            builder.Build(entry);
        }
        return !entry.Excluded;
    }

    /// <summary>Re-places the shapes of colliders on child objects that moved on their body.</summary>
    private static void UpdateChildOffsets(BodyEntry entry)
    {
        // Nothing below the body changed its local pose and the body kept its scale: every child is where it was.
        // Checked here, where it inlines, since that is every body on almost every step.
        Vector3 scale = entry.Source.LossyScale;
        int descendants = entry.Source.DescendantVersion;
        if (descendants != entry.SeenDescendantVersion || scale != entry.SeenScale)
        {
            PlaceChildColliders(entry, descendants, scale);
        }
    }

    private static void PlaceChildColliders(BodyEntry entry, int descendants, Vector3 scale)
    {
        entry.SeenDescendantVersion = descendants;
        entry.SeenScale = scale;
        foreach (Collider collider in entry.ChildColliders)
        {
            Transform own = collider.Transform;
            if (own == entry.Source)
            {
                continue;
            }
            // A direct child that kept its local pose on a body that kept its scale is where it was.
            Vector3 bodyScale = entry.Source.LossyScale;
            bool direct = own.Parent == entry.Source;
            if (direct && own.LocalVersion == collider.RelativeLocalVersion && bodyScale == collider.RelativeBodyScale)
            {
                continue;
            }
            collider.RelativeLocalVersion = direct ? own.LocalVersion : -1;
            collider.RelativeBodyScale = bodyScale;
            BodyBuilder.RelativePose(entry.Source, own, out Vector3 position, out Quaternion rotation);
            if (position == collider.RelativePosition && rotation == collider.RelativeRotation)
            {
                continue;
            }
            collider.RelativePosition = position;
            collider.RelativeRotation = rotation;
            foreach (RigidBodyShape shape in collider.Shapes)
            {
                if (shape is PlacedShape placed)
                {
                    placed.Translation = JitterMath.ToJ(position + Vector3.Transform(placed.LocalOffset, rotation));
                    placed.Transformation = JitterMath.ToMatrix(rotation * placed.LocalRotation);
                }
            }
        }
    }

    /// <summary>A sphere around the body's shapes, for the coarse test of swept bodies against it.</summary>
    private static void MeasureBounds(BodyEntry entry)
    {
        bool any = false;
        JBoundingBox box = default;
        foreach (Collider collider in entry.Colliders)
        {
            foreach (RigidBodyShape shape in collider.Shapes)
            {
                JBoundingBox shapeBox = shape.WorldBoundingBox;
                box = any ? JBoundingBox.CreateMerged(box, shapeBox) : shapeBox;
                any = true;
            }
        }
        if (!any)
        {
            entry.BoundsRadius = -1f;
            return;
        }
        entry.BoundsCenter = JitterMath.ToVector(box.Center);
        entry.BoundsRadius = 0.5f * JitterMath.ToVector(box.Max - box.Min).Length();
    }
}
