using System.Numerics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Enemies;

/// <summary>
/// A trigger zone on an open side of a wall segment. When the ship flies in ("Spawn"), the zone lays the next
/// segment one spacing further in its direction, removes from it the zone that faces back, and goes.
/// </summary>
public sealed class I_Wall : Component
{
    /// <summary>Spacing between successive segments, units.</summary>
    public const float SegmentSpacing = 6949.974f;

    /// <summary>Two directions closer than this (squared length of their difference) are the same.</summary>
    private const float SameDirection = 1e-10f;

    /// <summary>Spawn as soon as the zone is created: for the first zone of a course.</summary>
    public bool test;

    /// <summary>Segment templates to choose from.</summary>
    public List<Template> Spawns = [];

    /// <summary>The direction, in world axes, in which this zone opens.</summary>
    public Vector3 pos;

    private readonly List<I_Wall> _zones = [];
    private bool _spent;

    protected override void OnCreated()
    {
        if (test)
        {
            Spawn();
        }
    }

    /// <summary>Message "Spawn": lays the next segment beyond this side, once.</summary>
    public void Spawn()
    {
        // The ship may touch the zone with several colliders in one step; the zone spawns once.
        if (_spent)
        {
            return;
        }
        if (Spawns.Count == 0)
        {
            Engine.Log.Error($"I_Wall on \"{Object.Path}\" has no segment templates in Spawns; nothing spawned");
            return;
        }
        _spent = true;
        // The last template of the list is never drawn; a single template is always the one.
        Template template = Spawns[Engine.Random.Next(0, Spawns.Count - 1)];
        Vector3 origin = (Object.Parent ?? Object).Transform.Position;
        SceneObject segment = Engine.Scenes.Spawn(template, origin + SegmentSpacing * pos, Quaternion.Identity);
        if (segment.FindChild(EnemyNames.Colliders) is { } zones)
        {
            _zones.Clear();
            zones.FindAllInChildren(_zones);
            foreach (I_Wall zone in _zones)
            {
                if ((zone.pos + pos).LengthSquared() < SameDirection)
                {
                    zone.Object.Remove();
                }
            }
            _zones.Clear();
        }
        Object.Remove();
    }
}
