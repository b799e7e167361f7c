/*
 * Sweeps targets across and beyond the window in the running level and checks, in pixels, where
 * their markers and distance labels are drawn. Each test opens a desk at a given window size and
 * HUD scale, places targets along camera rays, runs the engine so that the marks are rebuilt, then
 * turns marks and HUD widgets into boxes and asserts that they do not overlap. Targets must be
 * moved before the run and marks read after it, or the boxes belong to the previous position.
 * Counters at the end of each test prove that the sweep reached the cases it is about.
 */
using System.Numerics;
using Tiltstrike.Game.Flight;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Desk;

/// <summary>In the shipped level, the markers and their distances keep off the HUD's buttons, strips, texts and bars.</summary>
public class MarkerClearanceTests
{
    /// <summary>
    /// How far from the camera the gate and the nearest of the crowded targets are placed along
    /// their ray.
    /// </summary>
    private const float Distance = 600f;

    /// <summary>What the HUD shows at all times besides its buttons: the clock and compass, the counter, the ship's name and bars.</summary>
    private static readonly string[] Furniture = ["Clock", "Compass", "Counter", "Name", "HeatLabel", "HeatBack", "ArmourLabel", "HealthBack"];

    /// <summary>
    /// Three 16:9 windows and one 4:3 window, with the HUD at normal size and enlarged by a
    /// quarter, since both change how much room the widgets leave.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 1f)]
    [InlineData(1024f, 576f, 1.25f)]
    [InlineData(1920f, 1080f, 1.25f)]
    [InlineData(1600f, 1200f, 1f)]
    public void The_exit_marker_and_its_distance_never_lie_on_the_hud_wherever_the_gate_is(float width, float height, float hudSize)
    {
        using Support.Desk desk = Open(width, height, hudSize);
        // The gate is active only once the enemies are gone, which the assertion after the short
        // run confirms. The list is built first, so that removing objects does not disturb the
        // walk over the tree.
        foreach (SceneObject target in desk.Engine.Scenes.Active!.RootObjects.SelectMany(Tree).Where(o => o.Tag == SceneContract.EnemyTag).ToList())
        {
            target.Remove();
        }
        desk.Run(0.1f);
        Transform gate = desk.Engine.Scenes.Find(FlightNames.Doorway)!.Transform;
        Assert.True(gate.Object.ActiveInHierarchy, "the gate opened");
        TargetMarkers markers = desk.Engine.Scenes.Find("Markers")!.Get<TargetMarkers>()!;

        int arrows = 0, diamonds = 0;
        foreach ((Vector2 pixel, bool behind) in Directions(desk.Devices.ScreenSize))
        {
            // The camera is looked up and read again for each pixel, because the frame run below
            // may move it and a stale ray would point elsewhere.
            Camera camera = Camera.FindMain(desk.Engine)!;
            ScreenRay ray = camera.ScreenPointToRay(pixel);
            // A negative distance puts the gate on the same line through the camera but at its
            // back, 600 units the other way.
            gate.Position = camera.Transform.Position + ray.Direction * (behind ? -Distance : Distance);
            desk.Run(Support.Desk.Frame);

            // The gate's colour tells its mark from others, and there must be exactly one, whether
            // arrow or diamond.
            HudMark mark = Assert.Single(Marks(desk), m => m.Color == markers.gateColor);
            arrows += mark.Shape == HudMarkShape.Arrow ? 1 : 0;
            diamonds += mark.Shape == HudMarkShape.Diamond ? 1 : 0;
            // Checked before the label's box is measured, because LabelBox reads the label without
            // a null check.
            Assert.True(mark.Label is not null, $"the {mark.Shape} at {mark.Centre} for a gate toward {pixel} has its distance");
            AssertClear(desk, Box(mark), $"the {mark.Shape} for a gate toward {pixel}{(behind ? " behind" : "")}");
            AssertClear(desk, LabelBox(mark), $"its distance {mark.Label}, for a gate toward {pixel}{(behind ? " behind" : "")}");
        }
        // Without these floors the test could pass on a sweep that produced only one of the two
        // shapes.
        Assert.True(arrows > 100 && diamonds > 50, $"the gate was pointed to ({arrows}) and marked in view ({diamonds})");
    }

    [Fact]
    public void A_target_anywhere_in_view_keeps_its_distance_clear_of_the_hud_and_the_ship()
    {
        using Support.Desk desk = Open(1280f, 720f, 1f);
        // The other enemies stay in the level, so the loop below checks their labelled marks along
        // with this target's.
        Transform target = desk.Engine.Scenes.Active!.RootObjects.SelectMany(Tree).First(o => o.Name == "Turret Gate").Transform;
        int shownNearTop = 0, behindShip = 0;
        // Rows are 6 pixels apart in the upper part, where the compass is, and 30 apart below it:
        // 190, 196, 202, then 232.
        for (float y = 10f; y <= 710f; y += y < 200f ? 6f : 30f)
        {
            for (float x = 10f; x <= 1270f; x += 40f)
            {
                Camera camera = Camera.FindMain(desk.Engine)!;
                ScreenRay ray = camera.ScreenPointToRay(new Vector2(x, y));
                target.Position = camera.Transform.Position + ray.Direction * 250f;
                desk.Run(Support.Desk.Frame);

                HudBox ship = ShipOnScreen(desk);
                foreach (HudMark mark in Marks(desk).Where(m => m.Label is not null))
                {
                    AssertClear(desk, LabelBox(mark), $"the distance {mark.Label} of the bracket at {mark.Centre}");
                    Assert.False(LabelBox(mark).Overlaps(ship), $"the distance {mark.Label} of the bracket at {mark.Centre} lies on the ship {ship}");
                    // Counts labelled marks centred inside the ship's box, the case where a label
                    // has to move away from its mark to stay clear.
                    behindShip += ship.Contains(mark.Centre) ? 1 : 0;
                    // Only brackets in the top 110 pixels and within 230 of the middle of the
                    // 1280-pixel window count, that is, with X between 410 and 870.
                    shownNearTop += mark.Shape == HudMarkShape.Bracket && mark.Centre.Y < 110f && MathF.Abs(mark.Centre.X - 640f) < 230f ? 1 : 0;
                }
            }
        }
        Assert.True(shownNearTop > 20, $"a bracket beside the compass still shows its distance ({shownNearTop} times), below it");
        Assert.True(behindShip > 10, $"targets were swept behind the ship ({behindShip} times)");
    }

    [Theory]
    [InlineData(1280f, 720f, 1f)]
    [InlineData(1920f, 1080f, 1.25f)]
    public void Arrows_toward_targets_that_lie_the_same_way_stand_apart_and_off_each_others_distance(float width, float height, float hudSize)
    {
        using Support.Desk desk = Open(width, height, hudSize);
        List<Transform> targets = desk.Engine.Scenes.Active!.RootObjects.SelectMany(Tree)
            .Where(o => o.Tag == SceneContract.EnemyTag && o.Name.StartsWith("Turret", StringComparison.Ordinal)).Take(4).Select(o => o.Transform).ToList();
        // Only the four chosen turrets may remain, because the sweep expects exactly one arrow for
        // each of them and a further enemy would add its own mark.
        foreach (SceneObject other in desk.Engine.Scenes.Active!.RootObjects.SelectMany(Tree).Where(o => o.Tag == SceneContract.EnemyTag && !targets.Contains(o.Transform)).ToList())
        {
            other.Remove();
        }
        desk.Run(0.1f);
        Assert.Equal(4, targets.Count);

        int crowds = 0;
        // Keeps only directions that must give arrows: any point behind the camera, or a point in
        // front that falls outside the window.
        foreach ((Vector2 pixel, bool behind) in Directions(desk.Devices.ScreenSize).Where(d => d.Behind || !Inside(d.Pixel, desk.Devices.ScreenSize)))
        {
            Camera camera = Camera.FindMain(desk.Engine)!;
            for (int i = 0; i < targets.Count; i++)
            {
                // A few pixels apart on screen, a little deeper each: a wing off to one side.
                ScreenRay ray = camera.ScreenPointToRay(pixel + new Vector2(i * 9f, i * 6f));
                // Depths run 600, 680, 760 and 840, with the sign flipped for targets behind the
                // camera.
                targets[i].Position = camera.Transform.Position + ray.Direction * ((behind ? -1f : 1f) * (Distance + 80f * i));
            }
            // Targets are drawn where the last physics steps left them: let two steps pass.
            desk.Run(0.05f);

            List<HudMark> arrows = Marks(desk).Where(m => m.Shape == HudMarkShape.Arrow).ToList();
            Assert.True(arrows.Count == targets.Count, $"{arrows.Count} arrows for targets toward {pixel}{(behind ? " behind" : "")}: {string.Join(", ", Marks(desk).Select(m => $"{m.Shape} at {m.Centre}"))}");
            crowds++;
            for (int a = 0; a < arrows.Count; a++)
            {
                // Both orders of each pair are visited, because arrow a on label b differs from
                // arrow b on label a. Arrow against arrow is the same either way, so a < b tests
                // it once: six pairs among four arrows.
                for (int b = 0; b < arrows.Count; b++)
                {
                    if (a == b)
                    {
                        continue;
                    }
                    string what = $"the arrows at {arrows[a].Centre} and {arrows[b].Centre} for targets toward {pixel}{(behind ? " behind" : "")}";
                    Assert.False(a < b && ArrowBox(arrows[a]).Overlaps(ArrowBox(arrows[b])), what + " overlap");
                    Assert.False(arrows[b].Label is not null && ArrowBox(arrows[a]).Overlaps(LabelBox(arrows[b])), what + $": one lies on the distance {arrows[b].Label}");
                }
            }
        }
        Assert.True(crowds > 100, $"{crowds} crowds pointed to");
    }

    /// <summary>On the window or just off its edge (the grid's steps do not land exactly on it).</summary>
    private static bool Inside(Vector2 pixel, Vector2 screen) => pixel.X > -1f && pixel.Y > -1f && pixel.X < screen.X + 1f && pixel.Y < screen.Y + 1f;

    /// <summary>The square an arrow's triangle turns in.</summary>
    private static HudBox ArrowBox(HudMark mark) => new(mark.Centre.X - mark.Size.X * 0.5f, mark.Centre.Y - mark.Size.Y * 0.5f, mark.Size.X, mark.Size.Y);

    /// <summary>
    /// Window size and HUD scale are set before the level opens, so its first frames already run
    /// with them. The caller owns the desk and disposes it.
    /// </summary>
    private static Support.Desk Open(float width, float height, float hudSize)
    {
        var desk = new Support.Desk();
        desk.Devices.ScreenSize = new Vector2(width, height);
        desk.Hud.SizeFactor = hudSize;
        desk.Open("Stage1");
        return desk;
    }

    /// <summary>Pixels on a grid reaching well past every edge, each in front of the camera and behind it.</summary>
    private static IEnumerable<(Vector2 Pixel, bool Behind)> Directions(Vector2 screen)
    {
        // In a 1280-pixel window the columns run from about -384 to 1664 in steps of 64.
        for (float fy = -0.3f; fy <= 1.3f; fy += 0.05f)
        {
            for (float fx = -0.3f; fx <= 1.3f; fx += 0.05f)
            {
                var pixel = new Vector2(fx * screen.X, fy * screen.Y);
                yield return (pixel, false);
                // A point behind the camera is yielded only for pixels outside the window, so
                // those pixels come twice and the ones inside once.
                if (fx < 0f || fx > 1f || fy < 0f || fy > 1f)
                {
                    yield return (pixel, true);
                }
            }
        }
    }

    /// <summary>
    /// Lays the HUD out anew and fails on the first overlap. Buttons count whatever their name, the
    /// furniture counts by object name, and the "finish" text counts only while it has something to
    /// say; inactive or disabled widgets are ignored.
    /// </summary>
    private static void AssertClear(Support.Desk desk, HudBox box, string what)
    {
        foreach (HudCanvas canvas in desk.Hud.LayOut().Where(c => c.Object.Name == "HUD"))
        {
            foreach (HudWidget widget in canvas.Widgets.Where(w => w.IsActiveAndEnabled && (w is HudButton || Furniture.Contains(w.Object.Name) || w is HudText { text.Length: > 0, Object.Name: "finish" })))
            {
                Assert.False(box.Overlaps(widget.ScreenRect), $"{what} at {box} lies on {widget.Object.Name} {widget.ScreenRect}");
            }
        }
    }

    /// <summary>The box round the corners of the ship's drawn parts, each a built-in mesh in its unit cube.</summary>
    private static HudBox ShipOnScreen(Support.Desk desk)
    {
        Camera camera = Camera.FindMain(desk.Engine)!;
        List<Vector2> corners = [];
        // OfType drops the nulls that Get gives for objects without a renderer.
        foreach (MeshRenderer part in Tree(desk.Engine.Scenes.FindWithTag(SceneContract.PlayerTag)!).Select(o => o.Get<MeshRenderer>()).OfType<MeshRenderer>().Where(m => m.IsActiveAndEnabled))
        {
            (Vector3 position, Quaternion rotation) = desk.Engine.Poses.PoseOf(part.Transform);
            for (int corner = 0; corner < 8; corner++)
            {
                // The three low bits of the index choose the sides: corner 5, binary 101, is (0.5,
                // -0.5, 0.5). The offset is scaled first, then rotated and moved with the pose
                // below.
                Vector3 offset = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f) * part.Transform.LossyScale;
                Vector3 pixel = camera.DrawnWorldToScreen(position + Vector3.Transform(offset, rotation));
                corners.Add(new Vector2(pixel.X, pixel.Y));
            }
        }
        // Min and Max throw on an empty list, so a ship with nothing drawn fails here with a plain
        // assertion.
        Assert.NotEmpty(corners);
        return new HudBox(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X) - corners.Min(c => c.X), corners.Max(c => c.Y) - corners.Min(c => c.Y));
    }

    private static IEnumerable<HudMark> Marks(Support.Desk desk) => desk.Engine.Scenes.Find("Markers")!.Get<HudMarks>()!.Marks;

    /// <summary>
    /// Yields the root first, then each child's whole subtree, inactive objects included unless the
    /// caller filters them.
    /// </summary>
    private static IEnumerable<SceneObject> Tree(SceneObject root) =>
        new[] { root }.Concat(root.Transform.Children.SelectMany(child => Tree(child.Object)));

    /// <summary>
    /// HudBox takes its left and top edge, then width and height, so half the size comes off the
    /// centre: centre (100, 50) and size (20, 10) give (90, 45, 20, 10).
    /// </summary>
    private static HudBox Box(HudMark mark) =>
        new(mark.Centre.X - mark.Size.X * 0.5f, mark.Centre.Y - mark.Size.Y * 0.5f, mark.Size.X, mark.Size.Y);

    /// <summary>The distance as drawn: its digits, and round them the dark plate with its rim.</summary>
    private static HudBox LabelBox(HudMark mark)
    {
        // The width is estimated at 0.62 of the label size per character, so "600" at size 20 is
        // 37.2 wide. The text ends at LabelAt.X and runs left from it, and the plate's reach is
        // added on all sides.
        float width = mark.Label!.Length * mark.LabelSize * 0.62f;
        Vector2 reach = HudText.PlateReach(mark.LabelSize);
        return new HudBox(mark.LabelAt.X - width - reach.X, mark.LabelAt.Y - reach.Y, width + reach.X * 2f, mark.LabelSize + reach.Y * 2f);
    }
}
