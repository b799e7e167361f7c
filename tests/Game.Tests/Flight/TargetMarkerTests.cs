/*
 * Places enemy boxes round the ship, runs a few frames and checks the marks that TargetMarkers
 * leaves in HudMarks: their shape, place, colour and label. The constructor adds two reticles and
 * the marker layer to the rig's HUD, and each test then adds targets, starts the rig and reads the
 * list after a run. Marks are in screen units with Y growing downward, so "under" means a larger
 * Y. Several tests sweep a target across the view and rebuild the drawn boxes with Box and
 * LabelBox to look for overlaps; they also count the cases they are after, so that a sweep which
 * never met one fails.
 */
using System.Numerics;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Flight;

/// <summary>Brackets round targets in view, arrows toward those out of it, and the exit gate's marker.</summary>
public sealed class TargetMarkerTests : IDisposable
{
    /// <summary>
    /// Without the rig's own enemies, the marks counted in a test come from the targets it placed.
    /// </summary>
    private readonly FlightRig _rig = new(enemies: 0);
    private readonly HudMarks _marks;
    private readonly TargetMarkers _markers;

    public TargetMarkerTests()
    {
        // The reticles and marker layer are in place before a test calls Start.
        SceneObject hud = _rig.Engine.Scenes.Find("HUD")!;
        _rig.Ship.reticleFar = Reticle("ReticleFar", hud, 46f);
        _rig.Ship.reticleClose = Reticle("ReticleClose", hud, 24f);
        SceneObject layer = _rig.Arena.Make("Markers", parent: hud);
        _marks = layer.Attach<HudMarks>();
        _markers = layer.Attach<TargetMarkers>();
        // Ahead and only about 8 degrees to the side, so the gate is in view when a test opens it.
        _rig.Doorway.Transform.Position = new Vector3(300f, 0f, 2000f);
    }

    public void Dispose() => _rig.Dispose();

    private Vector2 Middle => _rig.Engine.Input.ScreenSize * 0.5f;

    [Fact]
    public void A_target_ahead_gets_a_bracket_round_it_with_its_distance()
    {
        Target(new Vector3(0f, 0f, 300f), size: 10f);
        _rig.Start().Run(2);

        HudMark bracket = Assert.Single(_marks.Marks);
        Assert.Equal(HudMarkShape.Bracket, bracket.Shape);
        // Compared with the camera's own projection of the target's centre, to within half a unit
        // on screen.
        Vector3 centre = _rig.Ship.cam!.DrawnWorldToScreen(new Vector3(0f, 0f, 300f));
        Assert.Equal(centre.X, bracket.Centre.X, 0.5f);
        Assert.Equal(centre.Y, bracket.Centre.Y, 0.5f);
        Assert.True(bracket.Size.X >= _markers.minBracket, "at least the smallest bracket");
        int shown = int.Parse(bracket.Label!, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, 290, 320);
        Assert.Equal(_markers.nearestColor, bracket.Color);
    }

    /// <summary>
    /// The expected direction is on screen, so a target above has Y = -1. The third and fourth
    /// targets are behind the ship, where a plain projection would come out mirrored; the arrow
    /// must still point to the side on which the target lies.
    /// </summary>
    [Theory]
    [InlineData(-400f, 0f, 40f, -1f, 0f)]
    [InlineData(400f, 20f, 100f, 1f, 0f)]
    [InlineData(150f, 0f, -300f, 1f, 0f)]
    [InlineData(0f, 400f, -50f, 0f, -1f)]
    [InlineData(0f, -400f, 200f, 0f, 1f)]
    public void A_target_off_screen_gets_an_arrow_at_the_edge_on_its_side(float x, float y, float z, float towardX, float towardY)
    {
        Target(new Vector3(x, y, z), size: 10f);
        _rig.Start().Run(2);

        HudMark arrow = Assert.Single(_marks.Marks);
        Assert.Equal(HudMarkShape.Arrow, arrow.Shape);
        var pointing = new Vector2(MathF.Cos(arrow.Angle), MathF.Sin(arrow.Angle));
        // A dot product above 0.8 allows about 37 degrees of error; the 0.99 below allows about 8
        // between the arrow's direction and its place.
        Assert.True(Vector2.Dot(pointing, new Vector2(towardX, towardY)) > 0.8f, $"points {pointing}, the shortest way round");
        Vector2 offset = arrow.Centre - Middle;
        Assert.True(Vector2.Dot(Vector2.Normalize(offset), pointing) > 0.99f, "and sits on that side of the middle");
        // Far out on one axis is enough, since an arrow at the side edge may be level with the
        // middle.
        Assert.True(MathF.Abs(offset.X) > Middle.X * 0.6f || MathF.Abs(offset.Y) > Middle.Y * 0.6f, $"near the edge ({arrow.Centre})");
        Assert.NotNull(arrow.Label);
    }

    [Fact]
    public void Only_the_nearest_target_is_marked_bright()
    {
        Target(new Vector3(-30f, 0f, 500f), size: 10f);
        Target(new Vector3(30f, 0f, 250f), size: 10f);
        Target(new Vector3(-2000f, 0f, 0f), size: 10f);
        _rig.Start().Run(2);

        Assert.Equal(3, _marks.Marks.Count);
        HudMark bright = Assert.Single(_marks.Marks, m => m.Color == _markers.nearestColor);
        Assert.Equal(HudMarkShape.Bracket, bright.Shape);
        Assert.True(bright.Centre.X > Middle.X, "the nearer one, right of the middle");
        // An arrow for a target that is not the nearest carries no distance, whereas a lone
        // target's arrow does.
        Assert.Null(_marks.Marks.Single(m => m.Shape == HudMarkShape.Arrow).Label);
    }

    /// <summary>
    /// The targets at 300 and 600 lie on the same bearing from the origin (20 / 300 = 40 / 600), so
    /// their distances compete for one spot. The nearest is added last, so order of creation cannot
    /// be what gives it preference.
    /// </summary>
    [Fact]
    public void Distances_never_overlap_and_the_nearer_target_keeps_its_place()
    {
        Target(new Vector3(40f, 0f, 600f), size: 10f);
        Target(new Vector3(30f, 0f, 900f), size: 10f);
        Target(new Vector3(20f, 0f, 300f), size: 10f);
        _rig.Start().Run(2);

        List<HudMark> brackets = _marks.Marks.Where(m => m.Shape == HudMarkShape.Bracket).ToList();
        Assert.Equal(3, brackets.Count);
        List<HudBox> labels = brackets.Where(m => m.Label is not null).Select(LabelBox).ToList();
        for (int i = 0; i < labels.Count; i++)
        {
            for (int j = i + 1; j < labels.Count; j++)
            {
                Assert.False(labels[i].Overlaps(labels[j]), $"{labels[i]} and {labels[j]}");
            }
        }
        HudMark nearest = Assert.Single(brackets, m => m.Color == _markers.nearestColor);
        Assert.Equal("300", nearest.Label);
        Assert.True(nearest.LabelAt.Y > nearest.Centre.Y, "under its bracket");
        // A crowded distance has to move, not vanish: with three targets there is room for all.
        Assert.All(brackets, m => Assert.NotNull(m.Label));
    }

    [Theory]
    [InlineData(3, 55f, true)]
    [InlineData(4, 60f, true)]
    [InlineData(5, 30f, false)]
    public void In_a_crowd_no_distance_lies_on_another_distance_a_bracket_or_a_reticle(int across, float spacing, bool roomBetween)
    {
        // A wing of fighters ahead, a little off the reticles, as in the thick of a fight.
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < across; column++)
            {
                // The shift of 9 and 6 sets the wing off centre: four across at spacing 60 puts
                // columns at -111, -51, 9 and 69 and rows at -54, 6 and 66. Depth grows by row and
                // column, so no two targets share a position or a depth.
                Target(new Vector3((column - across * 0.5f) * spacing + 9f, (row - 1) * spacing + 6f, 400f + row * 40f + column * 15f), size: 6f);
            }
        }
        _rig.Start().Run(2);

        List<HudMark> brackets = _marks.Marks.Where(m => m.Shape == HudMarkShape.Bracket).ToList();
        Assert.Equal(3 * across, brackets.Count);
        Vector2[] reticles = [_rig.Ship.reticleFar!.Get<HudRect>()!.ScreenPosition, _rig.Ship.reticleClose!.Get<HudRect>()!.ScreenPosition];
        // Half the widths of 46 and 24 given to the reticles in the constructor, in the same order
        // as the array above; change them together.
        float[] rings = [23f, 12f];
        List<HudMark> labelled = brackets.Where(m => m.Label is not null).ToList();
        // Labels may be dropped when there is no room, but at least half, rounded down, must stay,
        // or the checks below could pass with hardly any left.
        Assert.True(labelled.Count >= brackets.Count / 2, $"most keep their distance ({labelled.Count} of {brackets.Count})");
        foreach (HudMark mark in labelled)
        {
            HudBox label = LabelBox(mark);
            foreach (HudMark other in brackets.Where(o => !o.Equals(mark)))
            {
                // Brackets packed tighter than a distance is tall leave it no spot off them all.
                Assert.False(roomBetween && label.Overlaps(Box(other)), $"{mark.Label} at {label} lies on the bracket at {Box(other)}");
                Assert.False(other.Label is not null && label.Overlaps(LabelBox(other)), $"{mark.Label} at {label} lies on {other.Label}");
            }
            for (int i = 0; i < reticles.Length; i++)
            {
                // Clamping the reticle's centre to the label's box gives the point of the box
                // closest to it, so the distance covers edges and corners alike. A centre inside
                // the box gives zero and fails.
                Vector2 nearest = Vector2.Clamp(reticles[i], new Vector2(label.X, label.Y), new Vector2(label.Right, label.Bottom));
                Assert.True(Vector2.Distance(nearest, reticles[i]) >= rings[i], $"{mark.Label} at {label} lies on a reticle");
            }
        }
    }

    [Fact]
    public void A_distance_stays_inside_the_window_as_its_target_nears_an_edge()
    {
        SceneObject target = Target(new Vector3(0f, 0f, 200f), size: 4f).Object;
        _rig.Start().Run(2);
        Vector2 screen = _rig.Engine.Input.ScreenSize;
        int nearEdge = 0;
        // Down, right, and diagonally down to the right.
        foreach ((float right, float up) in (ReadOnlySpan<(float, float)>)[(0f, -1f), (1f, 0f), (0.5f, -0.5f)])
        {
            for (float reach = 60f; reach <= 220f; reach += 4f)
            {
                Transform ship = _rig.ShipTransform;
                // Placed afresh from the ship's present position and axes, because the ship flies
                // on during each frame; otherwise the offset on screen would drift.
                target.Transform.Position = ship.Position + ship.Forward * 200f + ship.Right * (right * reach) + ship.Up * (up * reach);
                _rig.Run(1);
                // Once the target leaves the view it has no bracket, and a bracket may have lost
                // its label; neither has a distance to check.
                if (_marks.Marks.SingleOrDefault(m => m.Shape == HudMarkShape.Bracket) is not { Label: not null } mark)
                {
                    continue;
                }
                HudBox label = LabelBox(mark);
                // Counts passes with the bracket's centre within 40 units of the bottom or right
                // edge, the two edges the sweep heads for.
                nearEdge += screen.Y - mark.Centre.Y < 40f || screen.X - mark.Centre.X < 40f ? 1 : 0;
                Assert.True(label.X >= 0f && label.Y >= 0f && label.Right <= screen.X && label.Bottom <= screen.Y, $"{label} inside {screen}");
            }
        }
        Assert.True(nearEdge > 0, "some passes brought the bracket to the window's edge");
    }

    /// <summary>
    /// Centre is the middle of the mark and Size its full extent, while HudBox takes the top left
    /// corner.
    /// </summary>
    private static HudBox Box(HudMark mark) =>
        new(mark.Centre.X - mark.Size.X * 0.5f, mark.Centre.Y - mark.Size.Y * 0.5f, mark.Size.X, mark.Size.Y);

    /// <summary>The distance as drawn: its digits, and round them the dark plate with its rim.</summary>
    private static HudBox LabelBox(HudMark mark)
    {
        // LabelAt is the top right of the digits, so the box runs left from it. Digits are taken
        // as 0.62 of the label size wide: three at size 10 give 18.6, and the plate adds its reach
        // on both sides. The mark must have a label.
        float width = mark.Label!.Length * mark.LabelSize * 0.62f;
        Vector2 reach = HudText.PlateReach(mark.LabelSize);
        return new HudBox(mark.LabelAt.X - width - reach.X, mark.LabelAt.Y - reach.Y, width + reach.X * 2f, mark.LabelSize + reach.Y * 2f);
    }

    [Fact]
    public void The_exit_gate_is_marked_once_it_opens_and_pointed_to_when_behind()
    {
        Target(new Vector3(0f, 0f, 300f), size: 10f);
        _rig.Start().Run(2);
        // The gate has no mark while the doorway is inactive, even though the layer is already
        // marking a target.
        Assert.DoesNotContain(_marks.Marks, m => m.Color == _markers.gateColor);

        _rig.Doorway.Active = true;
        _rig.Run(1);
        HudMark gate = Assert.Single(_marks.Marks, m => m.Color == _markers.gateColor);
        Assert.Equal(HudMarkShape.Diamond, gate.Shape);
        Assert.StartsWith(_markers.gateLabel, gate.Label);

        _rig.Doorway.Transform.Position = new Vector3(0f, 0f, -600f);
        _rig.Run(1);
        gate = Assert.Single(_marks.Marks, m => m.Color == _markers.gateColor);
        Assert.Equal(HudMarkShape.Arrow, gate.Shape);
        // The gate's arrow keeps its label although the enemy is nearer, unlike the arrow of a
        // farther enemy.
        Assert.StartsWith(_markers.gateLabel, gate.Label);
    }

    [Fact]
    public void No_mark_crosses_a_reticle_centre_wherever_the_target_passes()
    {
        SceneObject target = Target(new Vector3(0f, 0f, 100f), size: 2f).Object;
        _rig.Start().Run(2);
        float clear = _markers.clearRadius;
        int cornersDropped = 0;
        int labelsMoved = 0;
        // A grid of 25 by 25 positions, up to 6 units off the nose at 100 units ahead, passes the
        // small bracket over the middle of the view in fine steps.
        for (float dx = -6f; dx <= 6f; dx += 0.5f)
        {
            for (float dy = -6f; dy <= 6f; dy += 0.5f)
            {
                Transform ship = _rig.ShipTransform;
                target.Transform.Position = ship.Position + ship.Forward * 100f + ship.Right * dx + ship.Up * dy;
                _rig.Run(1);
                // Read after the frame has run, so that the centres belong to the same frame as
                // the mark.
                Vector2[] centres = [_rig.Ship.reticleFar!.Get<HudRect>()!.ScreenPosition, _rig.Ship.reticleClose!.Get<HudRect>()!.ScreenPosition];
                HudMark mark = Assert.Single(_marks.Marks);
                for (int corner = 0; corner < 4; corner++)
                {
                    // Corners is a bit mask: bit 0 to 3 set means that corner is drawn. A cleared
                    // bit has no strokes to measure and counts as left out.
                    if ((mark.Corners & (1 << corner)) == 0)
                    {
                        cornersDropped++;
                        continue;
                    }
                    (Vector2 a, Vector2 point, Vector2 b) = mark.CornerStrokes(corner);
                    foreach (Vector2 centre in centres)
                    {
                        // A corner is two strokes meeting at its point, and both must keep the
                        // clear radius from both reticles.
                        Assert.True(Distance(centre, a, point) >= clear && Distance(centre, point, b) >= clear, $"corner {corner} clear of {centre}");
                    }
                }
                if (mark.Label is not null)
                {
                    labelsMoved += mark.LabelAt.Y < mark.Centre.Y ? 1 : 0;
                    float width = mark.Label.Length * mark.LabelSize * 0.62f;
                    // Only the digits are boxed here, without the plate, and with a little extra
                    // height.
                    var box = new HudBox(mark.LabelAt.X - width, mark.LabelAt.Y, width, mark.LabelSize * 1.25f);
                    Assert.All(centres, centre => Assert.False(box.Contains(centre), "the distance is not over a reticle"));
                }
            }
        }
        Assert.True(cornersDropped > 0, "some passes put a corner on a reticle, and it was left out");
        Assert.True(labelsMoved > 0, "some passes put the distance on a reticle, and it moved above");
    }

    [Fact]
    public void Destroyed_targets_are_let_go_so_a_long_run_does_not_keep_them()
    {
        _rig.Start();
        List<WeakReference> gone = [];
        for (int i = 0; i < 20; i++)
        {
            gone.Add(MarkThenRemove(new Vector3(i * 3f, 0f, 300f)));
            // Gives the markers frames in which to drop the removed target before the next is
            // added.
            _rig.Run(3);
        }

        // The second collection takes objects that were kept only until their finalizers had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // The physics library may keep the last removed body in a reused slot; no more than that.
        Assert.InRange(gone.Count(g => g.IsAlive), 0, 2);
    }

    // Apart from the test body, so no local there keeps the target alive.
    private WeakReference MarkThenRemove(Vector3 position)
    {
        BoxCollider target = Target(position, size: 10f);
        _rig.Run(2);
        // Proves the target was really marked, so that its release afterwards means something.
        Assert.Contains(_marks.Marks, m => m.Shape == HudMarkShape.Bracket);
        target.Object.Remove();
        return new WeakReference(target.Object);
    }

    private BoxCollider Target(Vector3 position, float size) =>
        _rig.Arena.Box("Target", position, new Vector3(size), SceneContract.EnemyTag);

    /// <summary>
    /// The size is the full width and height, so a reticle's ring has half of it as radius.
    /// </summary>
    private HudImage Reticle(string name, SceneObject hud, float size)
    {
        SceneObject obj = _rig.Arena.Make(name, parent: hud);
        obj.Attach<HudRect>().size = new Vector2(size);
        return obj.Attach<HudImage>();
    }

    private static float Distance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        // Finds how far along the segment the nearest point lies, held to 0..1 so that it stays
        // between the ends. For p = (0, 3), a = (-4, 0), b = (4, 0) this is 32 / 64 = 0.5, and the
        // distance is 3. The floor avoids dividing by zero when a and b coincide; the result is
        // then the distance to a.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
