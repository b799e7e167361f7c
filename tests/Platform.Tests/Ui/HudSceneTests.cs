using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Tests.Ui;

public class HudSceneTests
{
    [Fact]
    public void Click_bindings_written_in_a_scene_file_reach_their_target()
    {
        using var assets = new TempFolder("tiltstrike-hud-");
        Directory.CreateDirectory(assets.Combine("scenes"));
        File.WriteAllText(assets.Combine("scenes", "Menu.json"), """
            {
              "format": 1,
              "name": "Menu",
              "objects": [
                { "name": "Flow", "components": { "ActionRecorder": {} } },
                { "name": "UI", "components": { "HudCanvas": { "referenceSize": [1280, 720] } },
                  "children": [
                    { "name": "2", "components": {
                        "HudRect": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "size": [160, 48] },
                        "HudButton": { "interactable": true, "clicked": [ { "target": "@Flow", "operation": "Launch", "argument": "2" } ] } },
                      "children": [ { "name": "Label", "components": { "HudText": { "text": "LEVEL 2", "align": "Centre" } } } ] }
                  ] }
              ]
            }
            """);
        // The scene names ActionRecorder as a component, so the assembly that holds it must be
        // given to the engine.
        using var engine = new Engine(new EngineOptions { AssetsFolder = assets.Path, ComponentAssemblies = [typeof(ActionRecorder).Assembly] });
        engine.Scenes.Load("Menu");
        engine.RunFrame(0.02f);
        engine.RunFrame(0.02f);

        Assert.True(Hud.Click(engine, "2"));

        Assert.Equal(["Launch 2"], engine.Scenes.Find("Flow")!.Get<ActionRecorder>()!.Calls);
        Assert.Equal(0, engine.Log.ErrorCount);
        // The label has no HudRect and takes its parent's box: (1280 - 160) / 2 = 560 and (720 -
        // 48) / 2 = 336.
        Assert.Equal(new HudBox(560f, 336f, 160f, 48f), Hud.Find<HudText>(engine, "Label")!.ScreenRect);
    }
}
