using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tiltstrike.Platform.Physics.Internal;

namespace Tiltstrike.Platform.Physics;

// The library's pair filter: ignored pairs and triggers never become contacts.
public sealed partial class PhysicsWorld
{
    /// <summary>Triggers are detected here: the pair is tested and recorded, and never becomes a contact.</summary>
    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Called for every pair of boxes in contact, every step: sealed-type tests are the cheapest.
            Collider? ca = ColliderShapes.Of(proxyA);
            Collider? cb = ColliderShapes.Of(proxyB);
            if (ca is null || cb is null)
            {
                return true;
            }
            if (ca == cb || world.IsIgnored(ca, cb))
            {
                return false;
            }
            if (!ca.isTrigger && !cb.isTrigger)
            {
                return true;
            }
            // A mesh meets a trigger in many triangles: once one overlaps, the pair is known for this step.
            if (world._pairs.OverlapsThisStep(ca, cb))
            {
                return false;
            }
            var shapeA = (RigidBodyShape)proxyA;
            var shapeB = (RigidBodyShape)proxyB;
            // The tree pairs by boxes grown for motion; the shapes' own boxes rule out most pairs cheaply.
            JBoundingBox boxA = shapeA.WorldBoundingBox;
            JBoundingBox boxB = shapeB.WorldBoundingBox;
            if (JBoundingBox.Disjoint(boxA, boxB))
            {
                return false;
            }
            Jitter2.Dynamics.RigidBody bodyA = shapeA.RigidBody;
            Jitter2.Dynamics.RigidBody bodyB = shapeB.RigidBody;
            if (bodyA.MotionType == MotionType.Static && bodyB.MotionType == MotionType.Static)
            {
                return false;
            }
            JQuaternion orientationA = bodyA.Orientation;
            JQuaternion orientationB = bodyB.Orientation;
            JVector positionA = bodyA.Position;
            JVector positionB = bodyB.Position;
            if (NarrowPhase.Overlap(shapeA, shapeB, orientationA, orientationB, positionA, positionB))
            {
                world._pairs.MarkTrigger(ca, cb);
            }
            return false;
        }
    }
}
