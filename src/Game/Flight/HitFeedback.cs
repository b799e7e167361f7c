/*
 * Turns hit reports from CombatEvents into marks, sounds, mesh glows and a counter pulse. The
 * event handlers only record what happened, in lists and countdown timers, and start the sound and
 * glow. OnLateFrame then advances that state once a frame: it looks for kills among recently
 * struck targets, fades glows, sizes the counter, and redraws the mark layer from nothing. Kills
 * are not reported by an event but inferred from a struck target disappearing. Materials and the
 * counter's font size are borrowed from other objects, so each is remembered before it is changed
 * and put back afterwards.
 */
using System.Numerics;
using Tiltstrike.Platform.Audio;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Flight;

/// <summary>
/// Makes every hit felt: a target struck by the player's shot flashes and a marker ticks on the reticle with a
/// sound; a kill shows a larger marker, plays its own sound and pulses the counter; a shot landing on the
/// player draws a short arc on the side it came from. Runs on real time, so marks fade while the game is frozen.
/// </summary>
public sealed class HitFeedback : Component
{
    /// <summary>The layer drawn on; the one on this object when unset.</summary>
    public HudMarks? marks;

    public float hitSeconds = 0.3f;

    /// <summary>
    /// Seconds a kill's marker shows; the counter pulse runs on the same timer.
    /// </summary>
    public float killSeconds = 0.6f;

    public float damageSeconds = 0.9f;

    /// <summary>Seconds a struck target glows: a bright moment, then a fade.</summary>
    public float flashSeconds = 0.38f;

    /// <summary>Span of the hit marker round the reticle, HUD units; a kill's is larger.</summary>
    public float markerSize = 34f;

    public Rgba hitColor = new(1f, 1f, 1f, 0.95f);

    public Rgba killColor = new(1f, 0.4f, 0.2f, 1f);

    public Rgba damageColor = new(1f, 0.25f, 0.2f, 0.85f);

    /// <summary>
    /// Added to the mesh's own emission at full flash, so a mesh that already glows gets brighter
    /// still.
    /// </summary>
    public Rgba flashEmission = new(2.2f, 1.9f, 1.5f);

    /// <summary>How much larger the counter's text grows on a kill.</summary>
    public float counterPulse = 0.35f;

    /// <summary>
    /// One entry per target, kept until it is gone or 0.75 s have passed since its last hit.
    /// </summary>
    private readonly List<Struck> _struck = [];
    private readonly List<Glow> _glows = [];
    private readonly List<Incoming> _incoming = [];
    private readonly List<MeshRenderer> _meshes = [];
    private ShipController? _ship;
    private float _hitLeft;
    private float _killLeft;
    private HudText? _counter;
    /// <summary>
    /// The counter's font size at rest, held while a pulse runs; 0 means none is running.
    /// </summary>
    private float _counterSize;

    protected override void OnStart() => marks ??= Get<HudMarks>();

    protected override void OnEnabled()
    {
        CombatEvents events = CombatEvents.Of(Engine);
        events.TargetHit += OnTargetHit;
        events.PlayerHit += OnPlayerHit;
    }

    /// <summary>
    /// Takes the handlers off again and gives back the borrowed materials, since FadeGlows no
    /// longer runs to do it.
    /// </summary>
    protected override void OnDisabled()
    {
        CombatEvents events = CombatEvents.Of(Engine);
        events.TargetHit -= OnTargetHit;
        events.PlayerHit -= OnPlayerHit;
        EndGlows();
    }

    private void OnTargetHit(SceneObject target)
    {
        _hitLeft = hitSeconds;
        Get<AudioSource>()?.PlayOnce(SoundLibrary.Hit);
        for (int i = 0; i < _struck.Count; i++)
        {
            if (_struck[i].Target == target)
            {
                // A repeat hit restarts the age instead of adding a second entry, which would
                // count one kill twice.
                _struck[i] = new Struck(target, 0f);
                StartGlow(target);
                return;
            }
        }
        _struck.Add(new Struck(target, 0f));
        StartGlow(target);
    }

    private void OnPlayerHit(Vector3 from) => _incoming.Add(new Incoming(from, damageSeconds));

    protected override void OnLateFrame()
    {
        float dt = Engine.Clock.UnscaledDeltaTime;
        // These three steps come before the check on marks, so kill sounds, glows and the counter
        // do not depend on a mark layer.
        ConfirmKills(dt);
        FadeGlows(dt);
        PulseCounter();
        if (marks is null)
        {
            return;
        }
        marks.Clear();
        _ship ??= Engine.Scenes.FindWithTag(SceneContract.PlayerTag)?.Get<ShipController>();
        float scale = marks.Canvas?.Scale ?? 1f;
        if (_ship?.reticleFar?.Get<HudRect>() is { } reticle)
        {
            MarkReticle(reticle.ScreenPosition, scale, dt);
        }
        MarkIncoming(scale, dt);
    }

    /// <summary>A struck target that is gone by the next frames was destroyed by the player.</summary>
    private void ConfirmKills(float dt)
    {
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _struck.Count - 1; i >= 0; i--)
        {
            Struck struck = _struck[i];
            SceneObject target = struck.Target;
            // Tested before the age, so a target that vanishes on the frame its time would run out
            // still counts. Being switched off counts as gone too.
            if (target.IsRemoved || target.IsRemovalPending || !target.ActiveInHierarchy)
            {
                _struck.RemoveAt(i);
                _killLeft = killSeconds;
                Get<AudioSource>()?.PlayOnce(SoundLibrary.Kill);
                _counter ??= _ship?.canons;
                // Taken only when no pulse is running: a second kill during a pulse would
                // otherwise store the enlarged size as the resting one, and the text would grow
                // with each kill.
                if (_counter is not null && _counterSize <= 0f)
                {
                    _counterSize = _counter.fontSize;
                }
                continue;
            }
            float age = struck.Age + dt;
            if (age > 0.75f)
            {
                _struck.RemoveAt(i);
            }
            else
            {
                _struck[i] = struck with { Age = age };
            }
        }
    }

    private void MarkReticle(Vector2 centre, float scale, float dt)
    {
        // A kill's marker takes the place of the hit marker. With the defaults it grows from 54.4
        // to 71.4 HUD units (34 × 1.6 to 34 × 2.1) and stays fully opaque until half its time is
        // left, then fades.
        if (_killLeft > 0f)
        {
            float t = _killLeft / killSeconds;
            marks!.Add(new HudMark
            {
                Shape = HudMarkShape.Cross,
                Centre = centre,
                Size = new Vector2(markerSize * (1.6f + 0.5f * (1f - t)) * scale),
                Color = killColor.WithAlpha(killColor.A * MathF.Min(1f, t * 2f)),
                Thickness = 3.5f * scale,
            });
            _killLeft -= dt;
        }
        else if (_hitLeft > 0f)
        {
            float t = _hitLeft / hitSeconds;
            marks!.Add(new HudMark
            {
                Shape = HudMarkShape.Cross,
                Centre = centre,
                Size = new Vector2(markerSize * scale),
                Color = hitColor.WithAlpha(hitColor.A * MathF.Min(1f, t * 2f)),
                Thickness = 2f * scale,
            });
        }
        // Runs down under a kill marker too, so an older hit does not reappear once that marker
        // ends.
        _hitLeft -= dt;
    }

    private void MarkIncoming(float scale, float dt)
    {
        Camera? camera = _ship?.cam ?? Camera.FindMain(Engine);
        Vector2 screen = Engine.Input.ScreenSize;
        for (int i = _incoming.Count - 1; i >= 0; i--)
        {
            Incoming shot = _incoming[i];
            if (camera is not null && _ship is not null)
            {
                // Worked out anew each frame from the stored world point, so the arc swings round
                // as the camera turns. Depth is dropped: only the sideways and vertical parts pick
                // the side.
                Vector3 local = Vector3.Transform(shot.From, camera.DrawnViewMatrix);
                var way = new Vector2(local.X, -local.Y);
                // Local X 1, Y 0 gives angle 0; X 0, Y 1 gives -π/2. A source on the view axis has
                // no side, so it gets a fixed π/2.
                float angle = way.LengthSquared() > 1e-8f ? MathF.Atan2(way.Y, way.X) : MathF.PI * 0.5f;
                float t = shot.Left / damageSeconds;
                marks!.Add(new HudMark
                {
                    Shape = HudMarkShape.Arc,
                    Centre = screen * 0.5f,
                    Size = new Vector2(screen.Y * 0.42f),
                    Angle = angle,
                    Color = damageColor.WithAlpha(damageColor.A * MathF.Min(1f, t * 1.5f)),
                    Thickness = 7f * scale,
                });
            }
            // Ages even when no arc could be drawn, so entries do not pile up without a ship or
            // camera.
            float left = shot.Left - dt;
            if (left <= 0f)
            {
                _incoming.RemoveAt(i);
            }
            else
            {
                _incoming[i] = shot with { Left = left };
            }
        }
    }

    private void PulseCounter()
    {
        if (_counter is null || _counterSize <= 0f)
        {
            return;
        }
        // Clamped because the timer can end below zero. At zero the line below writes the exact
        // resting size, and only then is the stored size dropped.
        float t = Spatial.Clamp01(_killLeft / killSeconds);
        _counter.fontSize = _counterSize * (1f + counterPulse * t);
        if (t <= 0f)
        {
            _counterSize = 0f;
        }
    }

    private void StartGlow(SceneObject target)
    {
        _meshes.Clear();
        target.FindAllInChildren(_meshes);
        foreach (MeshRenderer mesh in _meshes)
        {
            if (mesh.material.shader == ShaderLibrary.Additive)
            {
                continue;
            }
            int found = _glows.FindIndex(g => g.Mesh == mesh);
            // Already glowing: only the time restarts. Copying again would record the flashing
            // copy as the mesh's own material.
            if (found >= 0)
            {
                _glows[found] = _glows[found] with { Left = flashSeconds };
                continue;
            }
            Material own = mesh.material;
            // The flash is written to a copy, leaving the original untouched as both the fade's
            // base and the material to restore.
            mesh.material = own.Copy();
            _glows.Add(new Glow(mesh, own, flashSeconds));
        }
        // Left filled, the scratch list would keep the last target alive, however long dead, until the next hit.
        _meshes.Clear();
    }

    private void FadeGlows(float dt)
    {
        for (int i = _glows.Count - 1; i >= 0; i--)
        {
            Glow glow = _glows[i];
            float left = glow.Left - dt;
            if (left <= 0f || glow.Mesh.Object.IsRemoved)
            {
                glow.Mesh.material = glow.Own;
                _glows.RemoveAt(i);
                continue;
            }
            // Full for the first fifth, then easing back to the mesh's own glow.
            float t = Spatial.Clamp01(left / (flashSeconds * 0.8f));
            // Blends from the original's emission, not the copy's current one, which would add the
            // flash again every frame.
            Rgba own = glow.Own.emission;
            glow.Mesh.material.emission = Rgba.Lerp(own, new Rgba(own.R + flashEmission.R, own.G + flashEmission.G, own.B + flashEmission.B), t);
            _glows[i] = glow with { Left = left };
        }
    }

    private void EndGlows()
    {
        foreach (Glow glow in _glows)
        {
            glow.Mesh.material = glow.Own;
        }
        _glows.Clear();
    }

    private readonly record struct Struck(SceneObject Target, float Age);

    private readonly record struct Glow(MeshRenderer Mesh, Material Own, float Left);

    private readonly record struct Incoming(Vector3 From, float Left);
}
