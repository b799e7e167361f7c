/*
 * Checks the arithmetic and the bookkeeping of the transform hierarchy. The first tests set local
 * or world poses and compare the other side with values worked out by hand; the middle ones move
 * objects between parents and the scene roots. The last drives one three-deep chain through
 * several kinds of change and compares the engine's answer with Composed, which works from local
 * poses only. Float results go through AssertNear, since rotations leave small rounding errors.
 */
using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Tests.Support;

namespace Tiltstrike.Platform.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// The largest distance allowed between expected and actual, used for positions and for unit
    /// direction vectors alike.
    /// </summary>
    private const float Tolerance = 1e-3f;

    [Fact]
    public void Child_world_pose_follows_parent_position_rotation_and_scale()
    {
        using var world = TestWorld.Create();
        SceneObject parent = world.Make("Parent");
        SceneObject child = world.Make("Child", parent.Transform);
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.Rotation = Spatial.FromEuler(new Vector3(0f, 90f, 0f));
        parent.Transform.LocalScale = new Vector3(2f);
        // Scale comes first, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), the
        // quarter turn swings it to (2, 0, 0), and the parent's 10 makes it 12.
        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);

        AssertNear(new Vector3(12f, 0f, 0f), child.Transform.Position);
        AssertNear(Spatial.Right, child.Transform.Forward);

        // The same path backwards: the point is 4 above the parent, the turn about up leaves that
        // alone, and the scale of 2 halves it to 2 locally.
        child.Transform.Position = new Vector3(10f, 4f, 0f);
        AssertNear(new Vector3(0f, 2f, 0f), child.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_by_default()
    {
        using var world = TestWorld.Create();
        SceneObject a = world.Make("A");
        SceneObject b = world.Make("B");
        b.Transform.Position = new Vector3(5f, 5f, 5f);
        b.Transform.Rotation = Spatial.FromEuler(new Vector3(0f, 45f, 0f));
        a.Transform.Position = new Vector3(1f, 2f, 3f);
        // The new parent is both moved and rolled, so keeping B's world pose takes a real change
        // to its local position and rotation.
        a.Transform.Rotation = Spatial.FromEuler(new Vector3(0f, 0f, 30f));

        b.Transform.SetParent(a.Transform);

        AssertNear(new Vector3(5f, 5f, 5f), b.Transform.Position);
        AssertNear(Vector3.Transform(Spatial.Forward, Spatial.FromEuler(new Vector3(0f, 45f, 0f))), b.Transform.Forward);
        Assert.Same(a, b.Parent);
    }

    [Fact]
    public void Rotating_in_own_space_and_world_space_differ_once_tilted()
    {
        using var world = TestWorld.Create();
        SceneObject own = world.Make("Own");
        SceneObject global = world.Make("Global");
        // Both get the same roll, leaving the space of the following turn as the only difference
        // between them.
        foreach (SceneObject o in new[] { own, global })
        {
            o.Transform.Rotation = Spatial.FromEuler(new Vector3(0f, 0f, 90f));
        }

        own.Transform.Rotate(Spatial.Up, 90f, Space.Self);
        global.Transform.Rotate(Spatial.Up, 90f, Space.World);

        // Rolled 90 degrees, the object's own up is world left, so a turn about it swings the nose up; about world up, right.
        AssertNear(Spatial.Up, own.Transform.Forward);
        AssertNear(Spatial.Right, global.Transform.Forward);
    }

    [Fact]
    public void Rotating_about_a_point_moves_and_turns()
    {
        using var world = TestWorld.Create();
        SceneObject orbiter = world.Make("Orbiter");
        orbiter.Transform.Position = new Vector3(10f, 0f, 0f);

        // The orbiter is 5 to the right of the pivot; a quarter turn about up takes that offset to
        // (0, 0, -5), hence (5, 0, -5). Its heading turns by the same angle, from forward to
        // right.
        orbiter.Transform.RotateAround(new Vector3(5f, 0f, 0f), Spatial.Up, 90f);

        AssertNear(new Vector3(5f, 0f, -5f), orbiter.Transform.Position);
        AssertNear(Spatial.Right, orbiter.Transform.Forward);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        using var world = TestWorld.Create();
        SceneObject a = world.Make("A");
        SceneObject b = world.Make("B", a.Transform);

        // B already hangs below A, so this would close a loop, and any walk up the parents, such
        // as the one in Composed, would never end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Reparenting_moves_an_object_between_its_parent_and_the_scene_roots()
    {
        using var world = TestWorld.Create();
        SceneObject holder = world.Make("Holder");
        SceneObject effect = world.Make("Effect", holder.Transform);
        SceneObject loose = world.Make("Loose");
        effect.Tag = loose.Tag = "Marked";

        // The two objects swap roles, one leaving the parent and one joining it, so the list of
        // roots must both gain and lose an entry.
        effect.Transform.SetParent(null);
        loose.Transform.SetParent(holder.Transform);

        Scene scene = world.Engine.Scenes.Active!;
        Assert.Contains(effect, scene.RootObjects);
        Assert.DoesNotContain(loose, scene.RootObjects);
        // Moving in the hierarchy must neither drop an object from the name and tag lookups nor
        // enter it twice.
        Assert.Same(effect, world.Engine.Scenes.Find("Effect"));
        Assert.Equal(2, world.Engine.Scenes.CountWithTag("Marked"));

        // Replaces the scene without a step. Effect must go as a root of the old scene, and Loose
        // through its new parent.
        world.Engine.Scenes.CreateEmpty("Next");
        Assert.True(effect.IsRemoved, "a detached object goes with its scene");
        Assert.True(loose.IsRemoved);
    }

    /// <summary>
    /// Each step changes one link of a three-deep chain after the grandchild's pose was read: the cached pose
    /// must follow, and the version the physics compares must move, however far up the change was.
    /// </summary>
    [Theory]
    [InlineData("grandparent moves")]
    [InlineData("grandparent turns")]
    [InlineData("grandparent grows")]
    [InlineData("parent moves")]
    [InlineData("grandchild moves")]
    [InlineData("parent changes to a fresh root")]
    [InlineData("parent goes to the scene root")]
    public void A_read_world_pose_follows_a_later_change_anywhere_above(string change)
    {
        using var world = TestWorld.Create();
        SceneObject grandparent = world.Make("Grandparent");
        SceneObject parent = world.Make("Parent", grandparent.Transform);
        SceneObject grandchild = world.Make("Grandchild", parent.Transform);
        // Set as often as the grandparent, so both show the same version: a new parent must not pass for the old one.
        SceneObject fresh = world.Make("Fresh");
        fresh.Transform.LocalPosition = new Vector3(0f, 50f, 0f);
        fresh.Transform.LocalRotation = Quaternion.Identity;
        grandparent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        grandparent.Transform.LocalRotation = Spatial.FromEuler(new Vector3(0f, 90f, 0f));
        parent.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        grandchild.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        // Taken before the first read of the pose, so the later comparison also holds for a
        // version that only moves on a change.
        int version = grandchild.Transform.Version;
        Vector3 before = grandchild.Transform.Position;
        // Worked through: (1, 0, 0) plus the parent's (0, 0, 2) is (1, 0, 2), the quarter turn
        // makes it (2, 0, -1), and the grandparent's offset gives (12, 0, -1). Reading it here
        // also means there is an earlier result that could go stale.
        AssertNear(Composed(grandchild.Transform), before);

        // There is no default case: a misspelt name changes nothing and fails below, where the
        // position is required to differ.
        switch (change)
        {
            case "grandparent moves":
                grandparent.Transform.LocalPosition += new Vector3(0f, 3f, 0f);
                break;
            case "grandparent turns":
                grandparent.Transform.Rotate(Spatial.Up, 90f);
                break;
            case "grandparent grows":
                // The offset (1, 0, 2) doubles before it is turned, moving the grandchild from
                // (12, 0, -1) to (14, 0, -2).
                grandparent.Transform.LocalScale = new Vector3(2f);
                break;
            case "parent moves":
                parent.Transform.LocalPosition += new Vector3(0f, 0f, 5f);
                break;
            case "grandchild moves":
                grandchild.Transform.LocalPosition += new Vector3(0f, 1f, 0f);
                break;
            case "parent changes to a fresh root":
                // Keeping the world pose would leave the grandchild where it was and hide the
                // change. Here the local poses stay, and it lands at (1, 50, 2).
                parent.Transform.SetParent(fresh.Transform, keepWorldPose: false);
                break;
            case "parent goes to the scene root":
                parent.Transform.SetParent(null, keepWorldPose: false);
                break;
        }

        // The pose is read before the version, so neither read can lean on the other having caught up.
        Vector3 after = grandchild.Transform.Position;
        Assert.NotEqual(before, after);
        AssertNear(Composed(grandchild.Transform), after);
        Assert.NotEqual(version, grandchild.Transform.Version);
        // With nothing changed in between, two reads must agree; a version that moved on every
        // read would make the pose look changed each time.
        int settled = grandchild.Transform.Version;
        Assert.Equal(settled, grandchild.Transform.Version);
    }

    /// <summary>The world position from the local poses alone, composed from the root down.</summary>
    private static Vector3 Composed(Transform transform)
    {
        Vector3 position = transform.LocalPosition;
        for (Transform? t = transform.Parent; t is not null; t = t.Parent)
        {
            // Climbs from the transform towards the root, taking each parent's scale, rotation and
            // offset in that order. It never reads a world position, so a stale one cannot slip
            // into the expected value.
            position = Vector3.Transform(position * t.LocalScale, t.LocalRotation) + t.LocalPosition;
        }
        return position;
    }

    /// <summary>
    /// Shows both vectors on failure, since a bare true-or-false check would not say how far off
    /// the result was.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
}
