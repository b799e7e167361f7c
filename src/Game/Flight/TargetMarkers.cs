using System.Globalization;
using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Flight;

/// <summary>
/// Shows where the fight is: a bracket with its distance round every live target on screen, an arrow at
/// the screen's edge toward each one off screen (side by side where several lie the same way), the nearest brighter than the rest, and a marker for the
/// exit gate once it opens (and for a guide point, such as the tutorial's next gate). Marks are projected
/// through the camera as drawn this frame, and keep clear of the reticles' centres; distances are laid out
/// once every mark is known, so none lies on another distance, a reticle or another target's bracket. Arrows,
/// the exit's marker and every distance keep off the HUD's buttons and strips.
/// </summary>
public sealed partial class TargetMarkers : Component
{
    /// <summary>The layer drawn on; the one on this object when unset.</summary>
    public HudMarks? marks;

    /// <summary>Smallest bracket side, HUD units.</summary>
    public float minBracket = 40f;

    /// <summary>
    /// Where edge arrows ride: an oval round the screen's middle, as fractions of half the width and half
    /// the height above the middle, so arrows keep off the clock at the top and the bars and buttons in the
    /// corners.
    /// </summary>
    public Vector2 edgeReach = new(0.9f, 0.68f);

    /// <summary>The oval's reach below the middle, as a fraction of half the height: arrows pass under the ship.</summary>
    public float edgeReachDown = 0.9f;

    public float arrowSize = 16f;

    /// <summary>Least distance between two edge arrows' centres, in arrow lengths: arrows toward targets that lie the same way stand side by side.</summary>
    public float arrowSpacing = 1.5f;

    /// <summary>How far an arrow may slide along the oval from where it points, in steps of the spacing, to find room.</summary>
    public int arrowSlideSteps = 8;

    /// <summary>Radius round each reticle's centre that no mark may cross, HUD units.</summary>
    public float clearRadius = 10f;

    /// <summary>A target drawn smaller than this many HUD units also gets a light at its centre.</summary>
    public float lightBelow = 20f;

    public float labelSize = 15f;

    public Rgba targetColor = new(1f, 0.5f, 0.2f, 0.65f);

    public Rgba nearestColor = new(1f, 0.8f, 0.3f, 1f);

    public Rgba gateColor = new(0.35f, 1f, 0.55f, 1f);

    public string gateLabel = "EXIT";

    /// <summary>HUD objects besides the buttons (the compass strip, the clock, a message line) that no arrow, marker or distance may lie on.</summary>
    public List<SceneObject> keepClearOf = [];

    /// <summary>Room kept round the buttons and strips, HUD units.</summary>
    public float keepClearGap = 4f;

    private static readonly string[] s_distances = BuildDistances();

    // Sized for more marks than a level or a long endless run shows at once, so a new one never grows them in play.
    private const int MarksAtOnce = 64;

    private readonly List<SceneObject> _targets = new(MarksAtOnce);
    private readonly List<Placed> _byDistance = new(MarksAtOnce);
    private readonly List<HudBox> _labelBoxes = new(MarksAtOnce);
    private readonly List<HudMark> _pending = new(MarksAtOnce);
    private readonly List<(int Index, Vector3 Place)> _heldPlaces = new(MarksAtOnce);
    private readonly List<HudBox> _markBoxes = new(MarksAtOnce);
    private readonly HashSet<SceneObject> _followed = new(MarksAtOnce);
    private readonly Vector2[] _clear = new Vector2[2];
    private readonly float[] _reticleRadius = new float[2];
    private int _clearCount;
    private readonly Dictionary<string, string[]> _placeLabels = new(StringComparer.Ordinal);
    private ShipController? _ship;

    /// <summary>A place the player is being led to (the tutorial's next gate); marked like the exit while set.</summary>
    public Transform? Guide { get; set; }

    public string GuideLabel { get; set; } = "";

    protected override void OnStart() => marks ??= Get<HudMarks>();

    protected override void OnLateFrame()
    {
        if (marks is null)
        {
            return;
        }
        marks.Clear();
        // Targets gone from the scene are let go, or a long endless run would keep every fighter it ever saw.
        _followed.RemoveWhere(static target => target.IsRemoved);
        if (_ship is null || _ship.Object.IsRemoved)
        {
            _ship = Engine.Scenes.FindWithTag(SceneContract.PlayerTag)?.Get<ShipController>();
        }
        Camera? camera = Camera.FindMain(Engine);
        Vector2 screen = Engine.Input.ScreenSize;
        if (_ship is null || camera is null || !_ship.Object.ActiveInHierarchy || screen.X < 1f || screen.Y < 1f)
        {
            return;
        }
        var view = new MarkView(camera, screen, marks.Canvas?.Scale ?? 1f);
        FindClearZones();
        FindFurniture(view.Scale);
        FindShipBox(view);
        Vector3 from = Engine.Poses.PositionOf(_ship.Transform);
        _targets.Clear();
        Engine.Scenes.FindAllWithTag(SceneContract.EnemyTag, _targets);
        _byDistance.Clear();
        for (int i = 0; i < _targets.Count; i++)
        {
            if (TargetBounds(_targets[i], out Vector3 centre, out float radius))
            {
                _byDistance.Add(new Placed(centre, radius, Vector3.Distance(from, centre)));
            }
        }
        // Nearest first, so where distances would overlap the nearer target keeps its label.
        SortNearestFirst(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_byDistance));
        _labelBoxes.Clear();
        _pending.Clear();
        _heldPlaces.Clear();
        _markBoxes.Clear();
        _arrowsPlaced.Clear();
        for (int i = 0; i < _byDistance.Count; i++)
        {
            Placed target = _byDistance[i];
            MarkTarget(view, target.Centre, target.Radius, target.Distance, i == 0);
        }
        if (Engine.Scenes.Find(FlightNames.Doorway) is { } gate)
        {
            MarkPlace(view, gate.Transform.Position, Vector3.Distance(from, gate.Transform.Position), gateLabel);
        }
        if (Guide is { } guide && guide.Object.ActiveInHierarchy && !guide.Object.IsRemoved)
        {
            MarkPlace(view, guide.Position, Vector3.Distance(from, guide.Position), GuideLabel);
        }
        for (int i = 0; i < _pending.Count; i++)
        {
            HudMark mark = _pending[i];
            if (mark.Shape != HudMarkShape.Arrow && mark.Label is { } label)
            {
                PlaceLabel(ref mark, i, view);
                if (mark.Label is null && HeldPlace(i) is { } place)
                {
                    // A place hemmed in by the HUD where its distance fits nowhere: pointed to, distance and all.
                    mark = Arrow(view, place, gateColor, 1.3f, label);
                }
            }
            marks.Add(mark);
        }
    }

    /// <summary>An insertion sort: a few dozen targets, nearly in order from frame to frame, and no allocation (a list sort makes a delegate).</summary>
    private static void SortNearestFirst(Span<Placed> targets)
    {
        for (int i = 1; i < targets.Length; i++)
        {
            Placed moving = targets[i];
            int j = i - 1;
            while (j >= 0 && targets[j].Distance > moving.Distance)
            {
                targets[j + 1] = targets[j];
                j--;
            }
            targets[j + 1] = moving;
        }
    }

    private void FindClearZones()
    {
        _clearCount = 0;
        foreach (HudImage? reticle in (ReadOnlySpan<HudImage?>)[_ship!.reticleFar, _ship.reticleClose])
        {
            if (reticle is not null && reticle.Object.ActiveInHierarchy && reticle.Get<HudRect>() is { } rect)
            {
                _reticleRadius[_clearCount] = 0.5f * MathF.Min(rect.ScreenRect.Width, rect.ScreenRect.Height);
                _clear[_clearCount++] = rect.ScreenPosition;
            }
        }
    }

    /// <summary>Where a target's collider is drawn and how big it is; false for a tagged object without one (the tutorial's stand-in).</summary>
    private bool TargetBounds(SceneObject target, out Vector3 centre, out float radius)
    {
        centre = default;
        radius = 0f;
        if (target.Get<Collider>() is not { } collider)
        {
            return false;
        }
        if (_followed.Add(target))
        {
            Engine.Poses.Follow(target.Transform);
        }
        (Vector3 position, Quaternion rotation) = Engine.Poses.PoseOf(target.Transform);
        Vector3 scale = target.Transform.LossyScale;
        centre = position + Vector3.Transform(collider.center * scale, rotation);
        Vector3 extent = collider switch
        {
            BoxCollider box => box.size * scale,
            SphereCollider sphere => new Vector3(sphere.radius * 2f) * scale,
            CapsuleCollider capsule => new Vector3(MathF.Max(capsule.radius * 2f, capsule.height)) * scale,
            _ => scale,
        };
        radius = 0.5f * MathF.Max(MathF.Abs(extent.X), MathF.Max(MathF.Abs(extent.Y), MathF.Abs(extent.Z)));
        return true;
    }

    private void MarkTarget(in MarkView view, Vector3 centre, float radius, float distance, bool nearest)
    {
        Rgba color = nearest ? nearestColor : targetColor;
        string label = Distance(distance);
        if (!view.OnScreen(centre, out Vector2 pixel, out float depth))
        {
            AddArrow(view, centre, color, nearest ? 1.3f : 1f, nearest ? label : null);
            return;
        }
        float drawn = view.PixelsAcross(radius * 2f, depth);
        float side = MathF.Max(minBracket * view.Scale, drawn * 1.2f);
        if (side > view.Screen.Y * 0.8f)
        {
            return;
        }
        var mark = new HudMark
        {
            Shape = HudMarkShape.Bracket,
            Centre = pixel,
            Size = new Vector2(side),
            Color = color,
            Thickness = (nearest ? 2.5f : 1.5f) * view.Scale,
            Corners = HudMark.AllCorners,
            LightRadius = drawn < lightBelow * view.Scale ? 2.5f * view.Scale : 0f,
        };
        for (int corner = 0; corner < 4; corner++)
        {
            (Vector2 a, Vector2 point, Vector2 b) = mark.CornerStrokes(corner);
            if (Crosses(a, point, view) || Crosses(point, b, view))
            {
                mark.Corners &= ~(1 << corner);
            }
        }
        if (mark.LightRadius > 0f && Crosses(pixel, pixel, view, mark.LightRadius))
        {
            mark.LightRadius = 0f;
        }
        Hold(mark, label);
    }

    private void MarkPlace(in MarkView view, Vector3 place, float distance, string name)
    {
        string label = PlaceLabel(name, distance);
        if (!view.OnScreen(place, out Vector2 pixel, out _))
        {
            AddArrow(view, place, gateColor, 1.3f, label);
            return;
        }
        var mark = new HudMark
        {
            Shape = HudMarkShape.Diamond,
            Centre = pixel,
            Size = new Vector2(minBracket * 0.9f * view.Scale),
            Color = gateColor,
            Thickness = 2f * view.Scale,
        };
        HudBox box = Box(mark.Centre, mark.Size * 0.5f);
        if (box.X < 0f || box.Y < 0f || box.Right > view.Screen.X || box.Bottom > view.Screen.Y || OnFurniture(box))
        {
            // Cut by the window's edge (no room for the distance) or under a button or strip: pointed to as if off screen.
            AddArrow(view, place, gateColor, 1.3f, label);
            return;
        }
        if (CrossesDiamond(mark, view))
        {
            mark.Shape = HudMarkShape.Bracket;
            mark.Size *= 1.8f;
            mark.Corners = HudMark.AllCorners;
        }
        _heldPlaces.Add((_pending.Count, place));
        Hold(mark, label);
    }

    private Vector3? HeldPlace(int index)
    {
        for (int i = 0; i < _heldPlaces.Count; i++)
        {
            if (_heldPlaces[i].Index == index)
            {
                return _heldPlaces[i].Place;
            }
        }
        return null;
    }

    /// <summary>Keeps a bracket or diamond, its distance to be placed once every mark is known.</summary>
    private void Hold(HudMark mark, string label)
    {
        mark.Label = label;
        _pending.Add(mark);
        Vector2 half = mark.Size * 0.5f;
        _markBoxes.Add(new HudBox(mark.Centre.X - half.X, mark.Centre.Y - half.Y, mark.Size.X, mark.Size.Y));
    }

    private bool CrossesDiamond(in HudMark mark, in MarkView view)
    {
        Vector2 half = mark.Size * 0.5f;
        Vector2 top = mark.Centre - new Vector2(0f, half.Y);
        Vector2 right = mark.Centre + new Vector2(half.X, 0f);
        Vector2 bottom = mark.Centre + new Vector2(0f, half.Y);
        Vector2 left = mark.Centre - new Vector2(half.X, 0f);
        return Crosses(top, right, view) || Crosses(right, bottom, view) || Crosses(bottom, left, view) || Crosses(left, top, view);
    }

    private bool Crosses(Vector2 a, Vector2 b, in MarkView view, float width = 0f)
    {
        float clear = clearRadius * view.Scale + width;
        for (int i = 0; i < _clearCount; i++)
        {
            if (DistanceToSegment(_clear[i], a, b) < clear)
            {
                return true;
            }
        }
        return false;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float length = ab.LengthSquared();
        float t = length > 0f ? Spatial.Clamp01(Vector2.Dot(p - a, ab) / length) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// A place's name with its distance. Every distance of a name is made the first time the name is marked
    /// (a level marks one or two), so flying toward a gate allocates nothing.
    /// </summary>
    private string PlaceLabel(string name, float distance)
    {
        if (!_placeLabels.TryGetValue(name, out string[]? labels))
        {
            labels = new string[s_distances.Length];
            for (int i = 0; i < labels.Length; i++)
            {
                labels[i] = name.Length > 0 ? name + "  " + s_distances[i] : s_distances[i];
            }
            _placeLabels[name] = labels;
        }
        return labels[Tens(distance)];
    }

    /// <summary>Distances to the nearest ten units; beyond the longest the longest is shown.</summary>
    private static string Distance(float distance) => s_distances[Tens(distance)];

    private static int Tens(float distance) => Math.Clamp((int)MathF.Round(distance / 10f), 0, s_distances.Length - 1);

    /// <summary>Every distance text from 0 to 20,000 units in tens, made once, so flying past targets allocates nothing.</summary>
    private static string[] BuildDistances()
    {
        string[] texts = new string[2001];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = (i * 10).ToString(CultureInfo.InvariantCulture);
        }
        return texts;
    }

    private readonly record struct Placed(Vector3 Centre, float Radius, float Distance);

    /// <summary>The camera as drawn this frame, for projecting marks.</summary>
    private readonly struct MarkView
    {
        private readonly Matrix4x4 _view;
        private readonly float _focal;
        private readonly float _aspect;
        private readonly float _near;

        public MarkView(Camera camera, Vector2 screen, float scale)
        {
            _view = camera.DrawnViewMatrix;
            _focal = 1f / MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * Spatial.DegToRad * 0.5f);
            _aspect = screen.Y > 0f ? screen.X / screen.Y : 16f / 9f;
            _near = camera.near;
            Screen = screen;
            Scale = scale;
        }

        public Vector2 Screen { get; }

        public float Scale { get; }

        /// <summary>The pixel of a world point in front of the camera and inside the window; false otherwise.</summary>
        public bool OnScreen(Vector3 world, out Vector2 pixel, out float depth)
        {
            Vector3 local = Vector3.Transform(world, _view);
            depth = local.Z;
            pixel = default;
            if (depth <= _near)
            {
                return false;
            }
            pixel = new Vector2(
                (local.X / depth * _focal / _aspect * 0.5f + 0.5f) * Screen.X,
                (0.5f - local.Y / depth * _focal * 0.5f) * Screen.Y);
            return pixel.X >= 0f && pixel.X <= Screen.X && pixel.Y >= 0f && pixel.Y <= Screen.Y;
        }

        /// <summary>The pixel of a world point in front of the camera, inside the window or not; false behind it.</summary>
        public bool Project(Vector3 world, out Vector2 pixel)
        {
            OnScreen(world, out pixel, out float depth);
            return depth > _near;
        }

        public float PixelsAcross(float size, float depth) => size / depth * _focal * 0.5f * Screen.Y;

        /// <summary>The way to turn toward a world point, as a unit direction on screen (x right, y down); straight behind points down.</summary>
        public Vector2 ScreenDirection(Vector3 world)
        {
            Vector3 local = Vector3.Transform(world, _view);
            // In front or behind, a point's pixel offset from the middle runs along (x, -y) of camera space.
            var flat = new Vector2(local.X, -local.Y);
            return flat.LengthSquared() > 1e-10f ? Vector2.Normalize(flat) : Vector2.UnitY;
        }
    }
}
