using System.Numerics;
using Tiltstrike.Platform.Physics.Internal;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Physics;

/// <summary>
/// A shape that takes part in physics: solid, or a trigger zone that reports overlaps. It joins the rigid body
/// on its own object or on the nearest ancestor that has one; without a body it is static. Its layer is its
/// object's layer. Shape fields are read when the collider joins the world; call <see cref="Rebuild"/> after
/// changing them.
/// </summary>
public abstract class Collider : Component
{
    private BodyEntry? _entry;

    /// <summary>A trigger reports enter, stay and exit instead of colliding.</summary>
    public bool isTrigger;

    /// <summary>Offset of the shape from the object's origin, in the object's own axes and units (scaled with it).</summary>
    public Vector3 center;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? Body => Entry?.Owner;

    internal int Id { get; set; }

    internal BodyEntry? Entry
    {
        get => _entry;
        set
        {
            _entry = value;
            SceneObject? bodyObject = value?.Owner?.Object;
            BodyObjectElsewhere = bodyObject == Object ? null : bodyObject;
        }
    }

    /// <summary>The body's object when it is not this collider's own, which hears this collider's events too.</summary>
    internal SceneObject? BodyObjectElsewhere { get; private set; }

    internal List<Jitter2.Collision.Shapes.RigidBodyShape> Shapes { get; } = [];

    /// <summary>Colliders this one ignores; kept so the pairs can be forgotten when it is removed.</summary>
    internal List<Collider>? IgnoredWith { get; set; }

    /// <summary>Pose of the collider's object in its body's frame, and the transform version it was read at.</summary>
    internal Vector3 RelativePosition { get; set; }

    internal Quaternion RelativeRotation { get; set; } = Quaternion.Identity;

    /// <summary>
    /// For a collider on a direct child of its body: the child's local version and the body's scale when the
    /// relative pose was last read, so an unmoved child costs no recomputation per step.
    /// </summary>
    internal int RelativeLocalVersion { get; set; } = -1;

    internal Vector3 RelativeBodyScale { get; set; }

    /// <summary>Trigger and touching pairs this collider is in, so one that is in none leaves without a search.</summary>
    internal int Pairs { get; set; }

    /// <summary>The ticket of this collider's place in the waiting list; 0 while it is not waiting.</summary>
    internal int WaitingTicket { get; set; }

    /// <summary>Marks the last query or step that counted this collider, so one collider counts once.</summary>
    internal int Stamp { get; set; }

    /// <summary>While a static collider is switched off: its entry and library body, kept for when it is switched on again.</summary>
    internal BodyEntry? Parked { get; set; }

    /// <summary>True while <see cref="Shapes"/> hold the built shapes of a switched-off collider, out of the world.</summary>
    internal bool ShapesKept { get; set; }

    /// <summary>What the shapes in <see cref="Shapes"/> were built from, when <see cref="Fields"/> can say.</summary>
    internal ShapeFields? BuiltFrom { get; set; }

    /// <summary>Leaves the world and joins again, picking up changed shape fields.</summary>
    public void Rebuild()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        Engine.Physics.RemoveCollider(this);
        Engine.Physics.AddCollider(this);
    }

    protected internal override void OnEnabled() => Engine.Physics.AddCollider(this);

    protected internal override void OnDisabled() => Engine.Physics.DisableCollider(this);

    protected internal override void OnRemoved() => Engine.Physics.ForgetCollider(this);

    /// <summary>What is wrong with the authored shape at this world scale, or null when it can be built.</summary>
    internal abstract string? Problem(Vector3 scale);

    /// <summary>Adds the shape, in the object's own frame, to <paramref name="sink"/>.</summary>
    internal abstract void Build(ShapeSink sink);

    /// <summary>
    /// Everything <see cref="Build"/> reads at this world scale, so that shapes kept while switched off are used
    /// again only if they would come out the same; null where that cannot be told cheaply (vertex arrays).
    /// </summary>
    internal virtual ShapeFields? Fields(Vector3 scale) => null;

    private protected static bool Positive(float value) => float.IsFinite(value) && value > 0f;

    private protected static bool Positive(Vector3 value) => Positive(value.X) && Positive(value.Y) && Positive(value.Z);

    private protected static float Largest(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
