/*
 * Loads each shipped scene and runs it for 30 frames, reads each template, and checks that the
 * build order names only shipped scenes. The scene and template names come from ShippedAssets, so
 * the theories cover whatever it lists, and each case gets its own engine from Make.
 */
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Diagnostics;

namespace Tiltstrike.Game.Tests.ShippedScenes;

/// <summary>Every scene and template the game ships loads cleanly and runs a few frames: a broken file fails here, not for a player.</summary>
public class ShippedContentTests
{
    public static TheoryData<string> Scenes => [.. ShippedAssets.SceneNames()];

    public static TheoryData<string> Templates => [.. ShippedAssets.TemplateNames()];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_shipped_scene_loads_and_runs_without_errors(string scene)
    {
        using Engine engine = Make();
        engine.Scenes.Load(scene);

        for (int i = 0; i < 30; i++)
        {
            engine.RunFrame(1f / 60f);
        }

        // A scene that hands over to another one within these frames fails here as well.
        Assert.Equal(scene, engine.Scenes.Active?.Name);
        // Only error lines count, and selecting their text makes a failure print the messages.
        Assert.Empty(engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_shipped_template_reads_cleanly(string template)
    {
        using Engine engine = Make();

        Assert.Equal(template, engine.Scenes.Templates.Get(template).Name);
    }

    [Fact]
    public void Every_scene_in_the_build_order_exists()
    {
        using Engine engine = Make();

        // Assert.All passes on an empty list, so emptiness is ruled out first.
        Assert.NotEmpty(engine.Scenes.BuildOrder.Names);
        Assert.All(engine.Scenes.BuildOrder.Names, name => Assert.Contains(name, ShippedAssets.SceneNames()));
    }

    private static Engine Make() => new(new EngineOptions
    {
        AssetsFolder = RepositoryRoot.Assets,
        ComponentAssemblies = [typeof(Tiltstrike.Game.Flow.uihandle).Assembly],
    });
}
