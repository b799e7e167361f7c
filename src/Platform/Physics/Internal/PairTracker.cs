using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Tiltstrike.Platform.Physics.Internal;

/// <summary>
/// Which colliders overlap (triggers) or touch (solids), step by step, turned into enter, stay, exit and
/// collision events: a pair seen in a step carries its number, and one not seen again has ended.
/// </summary>
internal sealed class PairTracker(StepClock clock, ShapeIndex shapes, EventDelivery events)
{
    private readonly Dictionary<ulong, PairState> _triggerPairs = new(Room.Pairs);
    private readonly Dictionary<ulong, PairState> _touching = new(Room.Pairs);
    private readonly List<ulong> _staleKeys = new(Room.Pairs);

    /// <summary>Records that two colliders, one of them a trigger, overlap in this step.</summary>
    public void MarkTrigger(Collider a, Collider b)
    {
        ref PairState state = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, JitterMath.PairKey(a.Id, b.Id), out bool exists);
        if (!exists)
        {
            state.A = a;
            state.B = b;
            state.Entered = false;
            a.Pairs++;
            b.Pairs++;
        }
        state.Step = clock.Number;
    }

    public bool OverlapsThisStep(Collider a, Collider b) =>
        _triggerPairs.TryGetValue(JitterMath.PairKey(a.Id, b.Id), out PairState state) && state.Step == clock.Number;

    /// <summary>Records that two solid colliders touch in this step; true when they did not touch in the last one.</summary>
    public bool MarkTouching(Collider a, Collider b)
    {
        ref PairState state = ref CollectionsMarshal.GetValueRefOrAddDefault(_touching, JitterMath.PairKey(a.Id, b.Id), out bool exists);
        if (exists && state.Step == clock.Number)
        {
            return false;
        }
        if (!exists)
        {
            a.Pairs++;
            b.Pairs++;
        }
        state.A = a;
        state.B = b;
        state.Step = clock.Number;
        return !exists;
    }

    /// <summary>Enter for new overlaps, stay for every overlap of this step, exit for overlaps that ended.</summary>
    public void GatherTriggers()
    {
        int step = clock.Number;
        _staleKeys.Clear();
        foreach (KeyValuePair<ulong, PairState> pair in _triggerPairs)
        {
            PairState state = pair.Value;
            if (state.Step == step)
            {
                if (!state.Entered)
                {
                    CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, pair.Key).Entered = true;
                    events.Queue(EventKind.Entered, state.A, state.B);
                    events.Queue(EventKind.Entered, state.B, state.A);
                }
                events.Queue(EventKind.Staying, state.A, state.B);
                events.Queue(EventKind.Staying, state.B, state.A);
            }
            else
            {
                _staleKeys.Add(pair.Key);
                if (state.Entered)
                {
                    events.Queue(EventKind.Exited, state.A, state.B);
                    events.Queue(EventKind.Exited, state.B, state.A);
                }
            }
        }
        foreach (ulong key in _staleKeys)
        {
            ForgetPair(_triggerPairs, key);
        }
    }

    /// <summary>
    /// A collision event for each pair of solid colliders that started touching in this step. With no contacts
    /// anywhere in the library's world (<paramref name="anyContacts"/> false) the bodies are not visited.
    /// </summary>
    public void GatherContacts(List<BodyEntry> moving, bool anyContacts)
    {
        for (int i = 0; anyContacts && i < moving.Count; i++)
        {
            BodyEntry entry = moving[i];
            if (entry.Body is not { } body)
            {
                continue;
            }
            foreach (Arbiter arbiter in body.Contacts)
            {
                ref ContactData data = ref arbiter.Handle.Data;
                if ((data.UsageMask & ContactData.MaskContactAll) == 0
                    || !shapes.TryGet(data.Key.Key1, out Collider? a)
                    || !shapes.TryGet(data.Key.Key2, out Collider? b)
                    || !MarkTouching(a, b))
                {
                    continue;
                }
                QueueContact(a, b, arbiter, ref data);
            }
        }
        _staleKeys.Clear();
        foreach (KeyValuePair<ulong, PairState> pair in _touching)
        {
            if (pair.Value.Step != clock.Number)
            {
                _staleKeys.Add(pair.Key);
            }
        }
        foreach (ulong key in _staleKeys)
        {
            ForgetPair(_touching, key);
        }
    }

    /// <summary>Ends every pair of a collider leaving the world: exits for overlaps that had begun, touching forgotten.</summary>
    public void DropPairs(Collider collider)
    {
        if (collider.Pairs == 0)
        {
            return;
        }
        if (_triggerPairs.Count > 0)
        {
            _staleKeys.Clear();
            foreach (KeyValuePair<ulong, PairState> pair in _triggerPairs)
            {
                PairState state = pair.Value;
                if (state.A != collider && state.B != collider)
                {
                    continue;
                }
                _staleKeys.Add(pair.Key);
                if (state.Entered)
                {
                    events.ExitNow(state.A == collider ? state.B : state.A, collider);
                }
            }
            foreach (ulong key in _staleKeys)
            {
                ForgetPair(_triggerPairs, key);
            }
        }
        if (_touching.Count > 0)
        {
            _staleKeys.Clear();
            foreach (KeyValuePair<ulong, PairState> pair in _touching)
            {
                if (pair.Value.A == collider || pair.Value.B == collider)
                {
                    _staleKeys.Add(pair.Key);
                }
            }
            foreach (ulong key in _staleKeys)
            {
                ForgetPair(_touching, key);
            }
        }
        events.FlushExits();
    }

    public void DropPairsOfEntry(BodyEntry entry)
    {
        foreach (Collider collider in entry.Colliders)
        {
            DropPairs(collider);
        }
    }

    /// <summary>Forgets a pair in progress without events (the pair is now ignored).</summary>
    public void Forget(ulong key)
    {
        ForgetPair(_triggerPairs, key);
        ForgetPair(_touching, key);
    }

    /// <summary>The library's normal points from the first body to the second; each side gets it pointing at itself.</summary>
    private void QueueContact(Collider a, Collider b, Arbiter arbiter, ref ContactData data)
    {
        System.Numerics.Vector3 relative = JitterMath.ToVector(arbiter.Body1.Velocity - arbiter.Body2.Velocity);
        Collision onA = events.NextCollision(a, b, relative);
        Collision onB = events.NextCollision(b, a, -relative);
        ref ContactData.Contact contact = ref FirstInUse(ref data);
        System.Numerics.Vector3 point = JitterMath.ToVector(contact.RelativePosition1 + arbiter.Body1.Position);
        System.Numerics.Vector3 normal = JitterMath.ToVector(contact.Normal);
        onA.Add(point, -normal);
        onB.Add(point, normal);
        events.Queue(EventKind.Collided, a, b, onA);
        events.Queue(EventKind.Collided, b, a, onB);
    }

    /// <summary>
    /// The first of the library's up to four contact slots in use: a collision reports only that one. The caller
    /// has checked that some slot is in use.
    /// </summary>
    private static ref ContactData.Contact FirstInUse(ref ContactData data)
    {
        uint usage = data.UsageMask;
        if ((usage & ContactData.MaskContact0) != 0)
        {
            return ref data.Contact0;
        }
        if ((usage & ContactData.MaskContact1) != 0)
        {
            return ref data.Contact1;
        }
        if ((usage & ContactData.MaskContact2) != 0)
        {
            return ref data.Contact2;
        }
        return ref data.Contact3;
    }

    /// <summary>Removes a pair, keeping both colliders' pair counts.</summary>
    private static void ForgetPair(Dictionary<ulong, PairState> pairs, ulong key)
    {
        if (pairs.Remove(key, out PairState state))
        {
            state.A.Pairs--;
            state.B.Pairs--;
        }
    }
}

/// <summary>Two colliders and the last step in which they overlapped or touched.</summary>
internal struct PairState
{
    public Collider A;
    public Collider B;
    public int Step;
    public bool Entered;
}
