/*
 * Reads a template's drawable parts through TemplateModel.Parts without spawning it. The template
 * nests a cone in a scaled box and adds an inactive sphere, so order, placement and visibility are
 * checked together. The scene must look the same afterwards.
 */
using System.Numerics;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Tests.Support;

namespace Tiltstrike.Platform.Tests.Rendering;

public class TemplateModelTests
{
    [Fact]
    public void A_template_reads_out_as_its_shown_meshes_placed_from_its_root_and_touches_no_scene()
    {
        using TestWorld world = TestWorld.Create(("templates/Craft.json", """
            { "format": 1, "name": "Craft", "position": [100, 0, 0], "children": [
              { "name": "Hull", "position": [0, 0, 2], "scale": [2, 1, 4], "components": { "MeshRenderer": { "mesh": "box" } }, "children": [
                { "name": "Tip", "position": [0, 0, 0.5], "components": { "MeshRenderer": { "mesh": "cone" } } } ] },
              { "name": "Hidden", "active": false, "components": { "MeshRenderer": { "mesh": "sphere" } } } ] }
            """));
        // Taken before the call, so the comparison at the end shows whether reading the template
        // spawned anything.
        long spawned = world.Engine.Scenes.SpawnCount;

        IReadOnlyList<ModelPart> parts = TemplateModel.Parts(world.Engine, world.Engine.Scenes.Templates.Get("Craft"));

        // The parent comes before its child, and the sphere is missing because its object is
        // inactive.
        Assert.Equal(["box", "cone"], parts.Select(p => p.Mesh));
        // The template's own position of 100 along X does not appear, since parts are placed
        // relative to its root.
        Assert.Equal(new Vector3(0, 0, 2), parts[0].Local.Translation);
        // The tip sits half the hull's scaled length ahead of the hull's centre: 2 + 0.5 x 4.
        Assert.Equal(new Vector3(0, 0, 4), parts[1].Local.Translation);
        Assert.Empty(world.Engine.Scenery.Meshes.Items);
        Assert.Null(world.Engine.Scenes.Find("Hull"));
        Assert.Equal(spawned, world.Engine.Scenes.SpawnCount);
    }
}
