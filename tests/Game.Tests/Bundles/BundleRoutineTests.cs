/*
 * Runs two scene routines against a BundleRig engine: the title's GetAssetBundle, which fetches
 * from the loopback server, and BundleLoad's InstantiateObject, which reads a bundle file from the
 * rig's data folder. Each test starts a routine by name, runs frames until a scene, object or log
 * line shows the outcome, then checks what was placed. OpenTitle, Placer and WriteLocalBundle do
 * the setup.
 */
using System.Numerics;
using Tiltstrike.Game.Content;
using Tiltstrike.Game.Flow;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Tests.Bundles;

/// <summary>The title's bundle routine and the local bundle's two objects.</summary>
public sealed class BundleRoutineTests
{
    [Fact]
    public void GetAssetBundle_switches_straight_to_the_first_scene_of_the_configured_bundle_every_time_it_asks()
    {
        using var rig = new BundleRig();
        rig.Server.Serve(BundleRig.BundlePath, BundleFiles.Bundle(BundleFiles.SoundEntries()));
        _Start title = OpenTitle(rig);

        title.StartRoutine(nameof(_Start.GetAssetBundle));
        rig.RunUntil(() => rig.Engine.Scenes.Active?.Name == "Drift");

        Assert.Equal(BundleFiles.ScenePath, rig.Engine.Scenes.Active!.Path);
        Assert.Equal(new Vector3(1, 2, 3), rig.Engine.Scenes.Find("Buoy")!.Transform.Position);
        // This route leaves nothing in the cache folder, which is why the second run below has to
        // ask the server again.
        Assert.Empty(rig.CachedFiles());
        // The title must be reopened first: it brings back a _Start to run, and with Drift still
        // active the wait below would end at once.
        OpenTitle(rig).StartRoutine(nameof(_Start.GetAssetBundle));
        rig.RunUntil(() => rig.Engine.Scenes.Active?.Name == "Drift");
        Assert.Equal(2, rig.Server.RequestsFor(BundleRig.BundlePath));
    }

    [Fact]
    public void A_failed_GetAssetBundle_logs_the_error_and_the_title_stays()
    {
        using var rig = new BundleRig();
        // Nothing was served at the configured path, so the server answers 404.
        OpenTitle(rig).StartRoutine(nameof(_Start.GetAssetBundle));

        rig.RunUntil(() => rig.Engine.Log.Contains("HTTP 404"));
        // Extra frames give a mistaken scene switch time to show after the error is logged.
        rig.Run(3);

        Assert.Equal("Title", rig.Engine.Scenes.Active!.Name);
    }

    [Fact]
    public void InstantiateObject_places_the_local_bundle_Cube_then_Sprite_at_their_template_poses()
    {
        using var rig = new BundleRig();
        WriteLocalBundle(rig, withSprite: true);
        BundleLoad loader = Placer(rig);

        loader.StartRoutine(nameof(BundleLoad.InstantiateObject));
        // Waiting for the Sprite is enough for both, since the Cube is placed before it.
        rig.RunUntil(() => rig.Engine.Scenes.Find(ContentNames.SpriteTemplate) is not null);

        SceneObject cube = rig.Engine.Scenes.Find(ContentNames.CubeTemplate)!;
        SceneObject sprite = rig.Engine.Scenes.Find(ContentNames.SpriteTemplate)!;
        Assert.Equal(new Vector3(0, 5, 20), cube.Transform.Position);
        Assert.Equal(new Vector3(-4, 1, 12), sprite.Transform.Position);
        // The dot product of two unit quaternions nears 1 when the rotations agree; above 0.9999
        // means within about 1.6 degrees of the template's 45.
        Assert.True(Quaternion.Dot(Platform.Maths.Spatial.FromEuler(new Vector3(0, 45, 0)), cube.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void InstantiateObject_without_the_file_or_with_a_template_missing_places_nothing()
    {
        using var rig = new BundleRig();
        Placer(rig).StartRoutine(nameof(BundleLoad.InstantiateObject));
        rig.RunUntil(() => rig.Engine.Log.Contains("no bundle file at"));

        // This bundle holds the Cube but not the Sprite, so finding no Cube at the end shows that
        // one missing template stops both.
        WriteLocalBundle(rig, withSprite: false);
        Placer(rig).StartRoutine(nameof(BundleLoad.InstantiateObject));
        rig.RunUntil(() => rig.Engine.Log.Contains("has no template \"Sprite\""));
        rig.Run(2);

        Assert.Null(rig.Engine.Scenes.Find(ContentNames.CubeTemplate));
    }

    private static _Start OpenTitle(BundleRig rig)
    {
        // Scene index 0 is the title; the two frames run before its _Start is looked up.
        rig.Engine.Scenes.Load(0);
        rig.Run(2);
        return rig.Engine.Scenes.FindComponent<_Start>()!;
    }

    private static BundleLoad Placer(BundleRig rig)
    {
        rig.Engine.Scenes.CreateEmpty("Placing");
        return rig.Engine.Scenes.CreateObject("Loader").Attach<BundleLoad>();
    }

    private static void WriteLocalBundle(BundleRig rig, bool withSprite)
    {
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["templates/Cube.json"] = BundleFiles.Utf8("""{ "format": 1, "position": [0, 5, 20], "rotation": [0, 45, 0], "components": { "MeshRenderer": { "mesh": "box" } } }"""),
        };
        if (withSprite)
        {
            entries["templates/Sprite.json"] = BundleFiles.Utf8("""{ "format": 1, "position": [-4, 1, 12], "components": { "MeshRenderer": { "mesh": "quad" } } }""");
        }
        // Joined as plain text because Path.Combine would drop the data folder if the constant
        // began with a separator.
        string file = rig.DataFolder + ContentNames.LocalBundle;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The scene list is emptied because Bundle would otherwise name ScenePath, which these
        // entries lack.
        File.WriteAllBytes(file, BundleFiles.Bundle(entries, m => m["scenes"] = new System.Text.Json.Nodes.JsonArray()));
    }
}
