using System.Numerics;
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Physics.Internal;

/// <summary>
/// Trigger and collision events on their way to components: queued during a step and handed out after it,
/// or at once for an exit caused by a collider leaving between steps. Collision objects are pooled per step.
/// </summary>
internal sealed class EventDelivery(Log log)
{
    private readonly List<PendingEvent> _events = new(Room.Events);
    private readonly List<PendingEvent> _exitsNow = new(Room.Events);
    private readonly List<Collision> _collisions = Enumerable.Range(0, Room.Events).Select(_ => new Collision()).ToList();
    private int _collisionsUsed;
    private bool _flushing;

    /// <summary>Set while the library steps: no component code may run then, so exits wait for the step's delivery.</summary>
    public bool Stepping { get; set; }

    /// <summary>Hands the queued events to the components, then forgets them.</summary>
    public void Deliver()
    {
        // A handler may remove colliders (their exits go out at once) but never adds to this list.
        for (int i = 0; i < _events.Count; i++)
        {
            PendingEvent e = _events[i];
            bool live = e.Kind == EventKind.Exited
                ? !IsGone(e.Self) && !IsGone(e.Other)
                : e.Self.Entry is not null && e.Other.Entry is not null;
            if (live)
            {
                Notify(e);
            }
        }
        _events.Clear();
        // Pooled collisions would otherwise keep the colliders of their last contact, and so removed objects, alive.
        for (int i = 0; i < _collisionsUsed; i++)
        {
            _collisions[i].Forget();
        }
        _collisionsUsed = 0;
    }

    public void Queue(EventKind kind, Collider self, Collider other, Collision? collision = null) =>
        _events.Add(new PendingEvent(kind, self, other, collision));

    /// <summary>A pooled collision for one side, valid until the events are delivered.</summary>
    public Collision NextCollision(Collider own, Collider other, Vector3 relativeVelocity)
    {
        if (_collisionsUsed == _collisions.Count)
        {
            _collisions.Add(new Collision());
        }
        Collision collision = _collisions[_collisionsUsed++];
        collision.Set(own, other, relativeVelocity);
        return collision;
    }

    /// <summary>Queues both sides' collision events for one contact point.</summary>
    public void QueueContact(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collision onSelf = NextCollision(self, other, relativeVelocity);
        onSelf.Add(point, normal);
        Collision onOther = NextCollision(other, self, -relativeVelocity);
        onOther.Add(point, -normal);
        Queue(EventKind.Collided, self, other, onSelf);
        Queue(EventKind.Collided, other, self, onOther);
    }

    /// <summary>An overlap ends because <paramref name="leaving"/> left the world: the other side hears it now, while the object still exists.</summary>
    public void ExitNow(Collider receiver, Collider leaving) =>
        _exitsNow.Add(new PendingEvent(EventKind.Exited, receiver, leaving, null));

    public void FlushExits()
    {
        if (_exitsNow.Count == 0 || _flushing)
        {
            return;
        }
        if (Stepping)
        {
            // No component code runs inside a step; these go out with the step's other events.
            _events.AddRange(_exitsNow);
            _exitsNow.Clear();
            return;
        }
        _flushing = true;
        try
        {
            for (int i = 0; i < _exitsNow.Count; i++)
            {
                PendingEvent e = _exitsNow[i];
                if (!IsGone(e.Self))
                {
                    Notify(e);
                }
            }
        }
        finally
        {
            _exitsNow.Clear();
            _flushing = false;
        }
    }

    private static bool IsGone(Collider collider) => collider.Object.IsRemoved || collider.State is ComponentState.Removed;

    /// <summary>Every component of the collider's object, then of its body's object when that is another object.</summary>
    private void Notify(in PendingEvent e)
    {
        NotifyObject(e.Self.Object, e);
        if (e.Self.BodyObjectElsewhere is { } bodyObject)
        {
            NotifyObject(bodyObject, e);
        }
    }

    private void NotifyObject(SceneObject target, in PendingEvent e)
    {
        if ((target.AttachedHooks & HookSet.Contact) == 0)
        {
            return;
        }
        List<Component> components = target.ComponentList;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            Component component = components[i];
            if ((component.Hooks & HookSet.Contact) == 0 || component.State is ComponentState.Removed or ComponentState.New)
            {
                continue;
            }
            try
            {
                switch (e.Kind)
                {
                    case EventKind.Entered:
                        component.OnTriggerEntered(e.Other);
                        break;
                    case EventKind.Staying:
                        component.OnTriggerStaying(e.Other);
                        break;
                    case EventKind.Exited:
                        component.OnTriggerExited(e.Other);
                        break;
                    case EventKind.Collided:
                        component.OnCollided(e.Collision!);
                        break;
                }
            }
            catch (Exception error)
            {
                log.Error($"{component.GetType().Name} on \"{target.Path}\" failed in its {e.Kind} hook: {error.GetType().Name}: {error.Message}");
            }
        }
    }
}

internal enum EventKind : byte
{
    Entered,
    Staying,
    Exited,
    Collided,
}

internal readonly record struct PendingEvent(EventKind Kind, Collider Self, Collider Other, Collision? Collision);
