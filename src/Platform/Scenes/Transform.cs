using System.Numerics;
using Tiltstrike.Platform.Maths;

namespace Tiltstrike.Platform.Scenes;

/// <summary>Which frame an axis or offset is expressed in.</summary>
public enum Space
{
    Self,
    World,
}

/// <summary>
/// Position, rotation and scale of one scene object, relative to its parent. World values are derived
/// lazily and cached until this transform or an ancestor changes. A change marks only the transform itself:
/// each one keeps the parent's <see cref="Version"/> its cache was made under and compares it when read, so
/// moving a ship with many parts costs the same as moving a bare one.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _worldDirty = true;
    private int _version;
    private int _parentVersionSeen;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _scale = Vector3.One;

    internal Transform(SceneObject owner) => Object = owner;

    /// <summary>World poses at the last two physics steps, kept for drawn things by <see cref="Rendering.PoseSnapshot"/>.</summary>
    internal Rendering.StepPose StepPose;

    public SceneObject Object { get; }

    public Transform? Parent => _parent;

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>
    /// Changes whenever this transform's world pose may have changed (its own local pose, or an ancestor's,
    /// since it was last read); the physics layer compares it.
    /// </summary>
    public int Version
    {
        get
        {
            if (_parent is not null)
            {
                FollowParent();
            }
            return _version;
        }
    }

    /// <summary>Rises when this transform's own local pose, scale or parent changes (not when an ancestor moves).</summary>
    internal int LocalVersion { get; private set; }

    /// <summary>
    /// Rises when a descendant's local pose, scale or parent changes, or a child leaves (not when this transform
    /// moves): while it holds, the physics need not re-place a body's child colliders.
    /// </summary>
    internal int DescendantVersion { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            LocalChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            LocalChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            LocalChanged();
        }
    }

    /// <summary>Local Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Spatial.ToEuler(_localRotation);
        set => LocalRotation = Spatial.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (_parent is null)
            {
                return _localPosition;
            }
            Refresh();
            return _position;
        }
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }
            Vector3 offset = Vector3.Transform(value - _parent.Position, Quaternion.Conjugate(_parent.Rotation));
            LocalPosition = SafeDivide(offset, _parent.LossyScale);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_parent is null)
            {
                return _localRotation;
            }
            Refresh();
            return _rotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Conjugate(_parent.Rotation) * value;
    }

    /// <summary>World Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Spatial.ToEuler(Rotation);
        set => Rotation = Spatial.FromEuler(value);
    }

    /// <summary>Scale in the world, the product of this and every ancestor's local scale.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_parent is null)
            {
                return _localScale;
            }
            Refresh();
            return _scale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Spatial.Forward, Rotation);

    public Vector3 Right => Vector3.Transform(Spatial.Right, Rotation);

    public Vector3 Up => Vector3.Transform(Spatial.Up, Rotation);

    /// <summary>Sets world position and rotation together, with one refresh of the descendants.</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Turns by <paramref name="degrees"/> about <paramref name="axis"/> given in this object's own or in world space.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        Quaternion turn = Spatial.AxisAngle(axis, degrees);
        if (space == Space.Self)
        {
            LocalRotation = _localRotation * turn;
        }
        else
        {
            Rotation = turn * Rotation;
        }
    }

    /// <summary>Turns about a world axis through a world point, moving and rotating this object.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion turn = Spatial.AxisAngle(axis, degrees);
        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Rotation = turn * rotation;
        Position = point + Vector3.Transform(position - point, turn);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Conjugate(Rotation));

    /// <summary>Child at <paramref name="index"/> in authored order.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>Descendant by a slash-separated path of names, or null.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (Transform child in current._children)
            {
                if (child.Object.Name == segment)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (Transform? t = this; t is not null; t = t._parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene root). With
    /// <paramref name="keepWorldPose"/> the world position and rotation stay as they were.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent)
        {
            return;
        }
        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"\"{Object.Name}\" cannot become a child of its own descendant \"{parent.Object.Name}\".");
        }
        Vector3 position = Position;
        Quaternion rotation = Rotation;
        _parent?.DescendantChanged();
        _parent?.RemoveChild(this);
        _parent = parent;
        parent?.AddChild(this);
        if (Object.IsLive)
        {
            // A scene's roots are its parentless objects: lookups, counts and unloading walk them.
            List<SceneObject> roots = Object.Scene.Roots;
            if (parent is not null)
            {
                roots.Remove(Object);
            }
            else if (!roots.Contains(Object))
            {
                roots.Add(Object);
            }
        }
        if (keepWorldPose)
        {
            Rotation = rotation;
            Position = position;
        }
        else
        {
            LocalChanged();
        }
        Object.OnParentChanged();
    }

    /// <summary>
    /// A pooled object's next life: under <paramref name="parent"/> at the plan's local pose, with no step
    /// poses from the last life. Children that are not part of <paramref name="tree"/> (removed with it) are let go.
    /// </summary>
    internal void ResetForReuse(Loading.ObjectPlan plan, Transform? parent, SceneObject[] tree)
    {
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            if (Array.IndexOf(tree, _children[i].Object) < 0)
            {
                _children[i].DetachFromParent();
            }
        }
        if (parent != _parent)
        {
            _parent?._children.Remove(this);
            _parent = parent;
            parent?._children.Add(this);
        }
        _localPosition = plan.Position ?? default;
        _localRotation = plan.Rotation is { } euler ? Maths.Spatial.FromEuler(euler) : Quaternion.Identity;
        _localScale = plan.Scale ?? Vector3.One;
        StepPose = default;
        LocalChanged();
    }

    /// <summary>Leaves the parent without moving or running activity hooks; for objects being removed.</summary>
    internal void DetachFromParent()
    {
        Vector3 position = Position;
        Quaternion rotation = Rotation;
        _parent?.DescendantChanged();
        _parent?.RemoveChild(this);
        _parent = null;
        _localPosition = position;
        _localRotation = rotation;
        LocalChanged();
    }

    private void LocalChanged()
    {
        LocalVersion++;
        _parent?.DescendantChanged();
        MarkDirty();
    }

    private void AddChild(Transform child) => _children.Add(child);

    private void RemoveChild(Transform child) => _children.Remove(child);

    private void DescendantChanged()
    {
        for (Transform? t = this; t is not null; t = t._parent)
        {
            t.DescendantVersion++;
        }
    }

    private void MarkDirty()
    {
        _version++;
        _worldDirty = true;
    }

    /// <summary>
    /// Catches up with the ancestors: when the parent's version moved on since this cache was made, an
    /// ancestor changed, so this world pose may have too. A parent change always comes with a local change,
    /// so a new parent that happens to show the same number is never mistaken for the old one's.
    /// </summary>
    private void FollowParent()
    {
        int parentVersion = _parent!.Version;
        if (parentVersion != _parentVersionSeen)
        {
            _parentVersionSeen = parentVersion;
            MarkDirty();
        }
    }

    /// <summary>Brings the cached world values up to date; only called on a transform with a parent.</summary>
    private void Refresh()
    {
        FollowParent();
        if (!_worldDirty)
        {
            return;
        }
        Transform parent = _parent!;
        Quaternion parentRotation = parent.Rotation;
        Vector3 parentScale = parent.LossyScale;
        _position = parent.Position + Vector3.Transform(_localPosition * parentScale, parentRotation);
        _rotation = Quaternion.Normalize(parentRotation * _localRotation);
        _scale = parentScale * _localScale;
        _worldDirty = false;
    }

    private static Vector3 SafeDivide(Vector3 value, Vector3 scale) => new(
        scale.X == 0f ? 0f : value.X / scale.X,
        scale.Y == 0f ? 0f : value.Y / scale.Y,
        scale.Z == 0f ? 0f : value.Z / scale.Z);
}
