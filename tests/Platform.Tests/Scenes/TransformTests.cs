using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Tests.Support;

namespace Tiltstrike.Platform.Tests.Scenes;

public class TransformTests
{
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
        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);

        AssertNear(new Vector3(12f, 0f, 0f), child.Transform.Position);
        AssertNear(Spatial.Right, child.Transform.Forward);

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

        effect.Transform.SetParent(null);
        loose.Transform.SetParent(holder.Transform);

        Scene scene = world.Engine.Scenes.Active!;
        Assert.Contains(effect, scene.RootObjects);
        Assert.DoesNotContain(loose, scene.RootObjects);
        Assert.Same(effect, world.Engine.Scenes.Find("Effect"));
        Assert.Equal(2, world.Engine.Scenes.CountWithTag("Marked"));

        world.Engine.Scenes.CreateEmpty("Next");
        Assert.True(effect.IsRemoved, "a detached object goes with its scene");
        Assert.True(loose.IsRemoved);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
}
