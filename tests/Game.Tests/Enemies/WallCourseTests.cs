/*
 * Checks how a course grows out of segments when a zone fires. The JSON built here describes a
 * segment whose zones carry a direction in "pos" and a list of names in "Spawns", and the arena
 * registers it beside an unrelated "Spare". A test fires a zone by message, by its test flag or by
 * flying the ship into it, then counts the objects named "Segment" and reads which zones are left.
 * Placement is checked to the exact coordinate, so the spacing of 6949.974 units is part of what
 * these tests pin down.
 */
using System.Numerics;
using Tiltstrike.Game.Enemies;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Tests.Enemies;

public sealed class WallCourseTests : IDisposable
{
    /// <summary>
    /// "pos" is the direction in which the zone lays the next segment, while "position" is where
    /// its trigger box sits. Both arrive as ready JSON arrays, and the doubled dollar sign leaves
    /// single braces as plain JSON.
    /// </summary>
    private static string Zone(string name, string pos, string position) => $$"""
        { "name": "{{name}}", "tag": "Iwall", "position": {{position}}, "components": {
            "BoxCollider": { "isTrigger": true, "size": [400, 400, 40] },
            "I_Wall": { "Spawns": ["Segment", "Spare"], "pos": {{pos}} } } }
        """;

    /// <summary>A segment with a zone on each of four sides, one more zone facing back a level deeper, and a zone outside "Colliders".</summary>
    private static readonly string Segment = $$"""
        { "name": "Segment", "children": [
            { "name": "Colliders", "children": [
                {{Zone("Front", "[0, 0, 1]", "[0, 0, 3000]")}},
                {{Zone("Back", "[0, 0, -1]", "[0, 0, -3000]")}},
                {{Zone("Left", "[-1, 0, 0]", "[-3000, 0, 0]")}},
                {{Zone("Right", "[1, 0, 0]", "[3000, 0, 0]")}},
                { "name": "Deep", "children": [ {{Zone("Rear", "[0, 0, -1]", "[0, 0, -3200]")}} ] } ] },
            {{Zone("Loose", "[0, 0, -1]", "[0, 500, -3000]")}} ] }
        """;

    private readonly Airspace _arena = new(("Segment", Segment), ("Spare", """{ "name": "Spare" }"""));

    public void Dispose() => _arena.Dispose();

    /// <summary>
    /// Lists the surviving zones, direct children of "Colliders" first and those under "Deep" after
    /// them, which is the order the expected arrays rely on. Removed objects are filtered out
    /// because they may still hang in the tree.
    /// </summary>
    private static List<string> Zones(SceneObject segment) =>
        segment.FindChild(EnemyNames.Colliders)!.Transform.Children
            .Where(c => !c.Object.IsRemoved && c.Object.Name != "Deep")
            .Select(c => c.Object.Name)
            .Concat(segment.FindChild("Colliders/Deep")!.Transform.Children.Where(c => !c.Object.IsRemoved).Select(c => c.Object.Name))
            .ToList();

    /// <summary>
    /// The second row shows that the offset is added to the segment's own place: z 20 + 6949.974 =
    /// 6969.974, with x and y carried over.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, "Front", 0f, 0f, 6949.974f)]
    [InlineData(100f, -50f, 20f, "Front", 100f, -50f, 6969.974f)]
    [InlineData(0f, 0f, 0f, "Right", 6949.974f, 0f, 0f)]
    public void A_zone_lays_the_next_segment_one_spacing_along_its_direction_and_prunes_the_zones_facing_back(
        float x, float y, float z, string zone, float nx, float ny, float nz)
    {
        SceneObject first = _arena.Engine.Scenes.Spawn("Segment", new Vector3(x, y, z), Quaternion.Identity);

        first.FindChild("Colliders/" + zone)!.Send(SceneContract.Spawn);
        _arena.Run(1);

        List<SceneObject> segments = _arena.Named("Segment");
        Assert.Equal(2, segments.Count);
        SceneObject next = segments[1];
        Assert.Equal(new Vector3(nx, ny, nz), next.Transform.Position);
        // "Spare" is the second entry of "Spawns", so laying it as well, or in place of "Segment",
        // would fail here.
        Assert.Empty(_arena.Named("Spare"));
        // The zone that fired is gone; in the new segment, every zone under "Colliders" that faces back is gone.
        Assert.DoesNotContain(zone, Zones(first));
        // Firing "Front" (0, 0, 1) prunes the opposite direction (0, 0, -1), which is "Back" and
        // the deeper "Rear". Firing "Right" prunes just "Left".
        string[] kept = zone == "Front" ? ["Front", "Left", "Right"] : ["Front", "Back", "Right", "Rear"];
        Assert.Equal(kept, Zones(next));
        Assert.NotNull(next.FindChild("Loose"));
    }

    [Fact]
    public void A_test_zone_starts_the_course_as_soon_as_it_is_created()
    {
        _arena.Place<I_Wall>("Start", new Vector3(0f, 0f, 1000f), w =>
        {
            w.test = true;
            w.Spawns = [_arena.Get("Segment")];
            w.pos = new Vector3(0f, 0f, 1f);
        });

        // No frame has run yet, so the segment must come from the creation itself, at 1000 +
        // 6949.974 = 7949.974. Pruning and the removal of "Start" are checked after one frame.
        SceneObject segment = Assert.Single(_arena.Named("Segment"));
        Assert.Equal(new Vector3(0f, 0f, 7949.974f), segment.Transform.Position);
        _arena.Run(1);
        Assert.Equal(["Front", "Left", "Right"], Zones(segment));
        Assert.Empty(_arena.Named("Start"));
    }

    [Fact]
    public void The_ship_flying_into_a_zone_lays_one_segment_even_when_two_of_its_colliders_enter_at_once()
    {
        SceneObject first = _arena.Engine.Scenes.Spawn("Segment", Vector3.Zero, Quaternion.Identity);
        // The box is 40 deep around z 3000, so its near face is at 2980, 30 units ahead of the
        // ship. Hull and wing share the same z and radius and therefore reach it together.
        _arena.Player.Transform.Position = new Vector3(0f, 0f, 2950f);
        _arena.Player.Attach<SphereCollider>().radius = 2f;
        SceneObject wing = _arena.Engine.Scenes.CreateObject("Wing", _arena.Player.Transform);
        wing.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        wing.Attach<SphereCollider>().radius = 2f;
        _arena.Player.Attach<RigidBody>().useGravity = false;
        _arena.Ship.Enabled = true;

        _arena.RunSeconds(1.5f);

        Assert.Equal(2, _arena.Named("Segment").Count);
        Assert.Null(first.FindChild("Colliders/Front"));
    }
}
