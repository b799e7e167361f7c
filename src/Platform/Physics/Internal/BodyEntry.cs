using System.Numerics;
using Tiltstrike.Platform.Scenes;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tiltstrike.Platform.Physics.Internal;

/// <summary>
/// One simulated thing: a rigid body component with the colliders that joined it, or one static collider on
/// its own. Its pose comes from <see cref="Source"/>'s transform.
/// </summary>
internal sealed class BodyEntry
{
    private JBody? _body;

    public BodyEntry(RigidBody? owner, Transform source)
    {
        Owner = owner;
        Source = source;
    }

    /// <summary>The rigid body component; null for a static collider.</summary>
    public RigidBody? Owner { get; private set; }

    /// <summary>The transform the body follows and writes back to.</summary>
    public Transform Source { get; private set; }

    /// <summary>
    /// A retired entry taken up by another body (a pooled projectile's next life), as the constructor would
    /// make it; its lists keep their room. Every field is set here: one left out would carry a past body's state.
    /// </summary>
    public void Reuse(RigidBody? owner, Transform source)
    {
        Owner = owner;
        Source = source;
        ClearColliders();
        ChildColliders.Clear();
        Body = null;
        SeenVersion = -1;
        SeenDescendantVersion = -1;
        SeenScale = default;
        Retired = false;
        Excluded = false;
        Applied = default;
        WrittenOrientation = default;
        BoundsCenter = default;
        BoundsRadius = 0f;
        StepMotion = default;
        Fast = false;
    }

    /// <summary>The colliders that joined, in the order they joined; change it through the methods below.</summary>
    public List<Collider> Colliders { get; } = [];

    /// <summary>The first of <see cref="Colliders"/>, the one a swept body is cast with; kept apart because sweeps read it every step.</summary>
    public Collider? FirstCollider { get; private set; }

    /// <summary>The colliders that sit on objects below the body's own, whose offsets are checked each step.</summary>
    public List<Collider> ChildColliders { get; } = [];

    /// <summary>The library's body; null for swept (continuous) bodies and while bad input keeps it out.</summary>
    public JBody? Body
    {
        get => _body;
        set
        {
            _body = value;
            Data = value?.Handle ?? JHandle<RigidBodyData>.Zero;
        }
    }

    /// <summary>
    /// The library's handle to the body's simulation data, kept with the body: the per-step passes read the data
    /// through it without a visit to the body object.
    /// </summary>
    public JHandle<RigidBodyData> Data { get; private set; }

    /// <summary>The transform version the physics last wrote or read; any other value means a component moved it.</summary>
    public int SeenVersion { get; set; } = -1;

    /// <summary>
    /// The body transform's descendant version and world scale when the child colliders were last placed; -1 until
    /// then, and again whenever a collider joins, so the next step checks them all.
    /// </summary>
    public int SeenDescendantVersion { get; set; } = -1;

    public Vector3 SeenScale { get; set; }

    /// <summary>Gone from the world; its slot in the entry list is dropped at the start of the next step.</summary>
    public bool Retired { get; set; }

    /// <summary>Set while bad input keeps the body out of the step; the reason has been logged once.</summary>
    public bool Excluded { get; set; }

    public bool IsStatic => Owner is null;

    public bool IsContinuous => Owner is { continuous: true };

    public void AddCollider(Collider collider)
    {
        Colliders.Add(collider);
        FirstCollider = Colliders[0];
    }

    public void RemoveCollider(Collider collider)
    {
        Colliders.Remove(collider);
        FirstCollider = Colliders.Count > 0 ? Colliders[0] : null;
    }

    public void ClearColliders()
    {
        Colliders.Clear();
        FirstCollider = null;
    }

    /// <summary>Settings last handed to the library, so unchanged ones are not set again each step.</summary>
    public AppliedSettings Applied;

    /// <summary>The orientation last written to the transform, so an unturned body leaves the rotation alone.</summary>
    public Jitter2.LinearMath.JQuaternion WrittenOrientation;

    /// <summary>Bounds of the body's shapes at the start of the step, for the swept tests of fast bodies.</summary>
    public Vector3 BoundsCenter;

    public float BoundsRadius;

    /// <summary>How far the body moves in this step at its velocity before the step.</summary>
    public Vector3 StepMotion;

    /// <summary>Moves more than a quarter of its size per step, so swept bodies test it against the relative motion one by one.</summary>
    public bool Fast;
}

internal struct AppliedSettings
{
    public float Mass;
    public float LinearDrag;
    public float AngularDrag;
    public float StepSeconds;
    public bool UseGravity;
    public bool IsKinematic;
    public int Locks;
    public bool Valid;
}
