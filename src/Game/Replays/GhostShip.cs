using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Replays;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Replays;

/// <summary>
/// The best run so far of this level, flown beside the player as a translucent ship. It is drawn only:
/// no collider, no body, nothing the simulation reads. It stays away while a recording plays, when there
/// is no best run yet (a level not won), and when the player has turned it off.
/// </summary>
public sealed class GhostShip : Component
{
    /// <summary>The template the ghost is drawn with.</summary>
    public string model = "PlayerShipModel";

    /// <summary>The glow the ghost is drawn in, added over the scene.</summary>
    public Rgba tint = new(0.25f, 0.7f, 0.9f, 1f);

    private IReadOnlyList<TrackPoint>? _track;
    private SceneObject? _body;
    private long _loadedAtStep;

    /// <summary>True while the ghost is flying its run.</summary>
    public bool Flying => _track is not null;

    protected override void OnCreated() => _loadedAtStep = Engine.Clock.Steps;

    protected override void OnStart()
    {
        if (Engine.Replays.Playing is not null || !GhostToggle.IsOn(Engine) || Engine.Scenes.Active?.Name is not { } scene)
        {
            return;
        }
        Recording? best = Engine.Replays.LoadBest(scene);
        if (best is null || best.Track.Count < 2)
        {
            return;
        }
        _track = best.Track;
        _body = Engine.Scenes.Spawn(model, Vector3.Zero, Quaternion.Identity, Transform);
        // Exhaust and sparks draw on the game's random source: a ghost's would change the player's run.
        var emitters = new List<ParticleBurst>();
        _body.FindAllInChildren(emitters, includeInactive: true);
        foreach (ParticleBurst emitter in emitters)
        {
            emitter.Enabled = false;
        }
        var renderers = new List<MeshRenderer>();
        _body.FindAllInChildren(renderers, includeInactive: true);
        foreach (MeshRenderer renderer in renderers)
        {
            Material look = renderer.material.Copy();
            look.shader = ShaderLibrary.Additive;
            look.color = tint;
            look.emission = Rgba.Black;
            look.texture = null;
            look.Bind(null);
            renderer.material = look;
        }
        Place(Engine.Clock.Steps - _loadedAtStep);
    }

    protected override void OnPhysicsStep()
    {
        if (_track is not null)
        {
            // Steps are counted from the load, as the recording counted them; the track's first point is the pose after step 1.
            Place(Engine.Clock.Steps - _loadedAtStep);
        }
    }

    private void Place(long stepsBefore)
    {
        IReadOnlyList<TrackPoint> track = _track!;
        float at = stepsBefore / (float)Recording.TrackStride;
        int index = (int)at;
        if (index >= track.Count - 1)
        {
            // The best run ended here: the ghost is gone rather than hanging in the air.
            _track = null;
            if (_body is not null)
            {
                _body.Active = false;
            }
            return;
        }
        float t = at - index;
        Transform.Position = Vector3.Lerp(track[index].Position, track[index + 1].Position, t);
        Transform.Rotation = Quaternion.Slerp(track[index].Rotation, track[index + 1].Rotation, t);
    }
}
