using Tiltstrike.Platform.Hosting;
using Tiltstrike.Platform.Hosting.Scripting;
using Tiltstrike.Platform.Tests.Support;
using Tiltstrike.Platform.Tests.Ui;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Tests.Hosting;

/// <summary>
/// A headless run of a small menu scene played by a script through a small input map: buttons (one locked,
/// one under a panel), an input field, an object that shows after a second, and watchers of what the game saw.
/// </summary>
internal sealed class ScriptRig : IDisposable
{
    public const string File = "menu.txt";

    public const string Map = """
        {
          "format": 1,
          "buttons": { "Fire3": ["mouse:Left", "key:Space"], "Fire2": ["mouse:Right"], "Boost": ["pad:A"] },
          "back": ["key:Escape"],
          "tilt": { "right": ["key:D"], "left": ["key:A"], "stickX": ["pad:LeftX"], "stickY": ["pad:-LeftY"], "expo": 0, "deadZone": 0 }
        }
        """;

    private static string Button(string name, int x, int y, string action, bool interactable = true) => $$"""
        { "name": "{{name}}", "components": {
            "HudRect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "position": [{{x}}, {{y}}], "size": [100, 40] },
            "HudButton": { "interactable": {{(interactable ? "true" : "false")}}, "clicked": [ {{action}} ] } } }
        """;

    private static string Menu(bool flying) => $$"""
        { "name": "Menu", "objects": [{{(flying ? """{ "name": "Ship", "components": { "HoldsPointer": {} } },""" : "")}}
          { "name": "Game", "components": { "ActionRecorder": {}, "InputWatch": {}, "SceneLink": {},
              "ShowsLater": { "target": "@Later", "after": 1 } } },
          { "name": "Later", "active": false },
          { "name": "HUD", "components": { "HudCanvas": {} }, "children": [
            {{Button("Play", 100, 100, """{ "target": "@Game", "operation": "Launch", "argument": "1" }""")}},
            {{Button("Locked", 300, 100, """{ "target": "@Game", "operation": "Launch", "argument": "2" }""", interactable: false)}},
            {{Button("Hidden", 500, 100, """{ "target": "@Game", "operation": "Launch", "argument": "3" }""")}},
            {{Button("Next", 700, 100, """{ "target": "@Game", "operation": "Load", "argument": "Other" }""")}},
            {{Button("Leave", 900, 100, """{ "target": "@Game", "operation": "Quit" }""")}},
            { "name": "Cover", "components": {
                "HudRect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "position": [480, 80], "size": [200, 100] },
                "HudImage": {} } },
            { "name": "Field", "components": {
                "HudRect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "position": [100, 300], "size": [300, 40] },
                "HudInputField": { "submitted": [ { "target": "@Game", "operation": "Named" } ] } } }
          ] }
        ] }
        """;

    /// <param name="flying">A ship flies in the menu and holds the pointer locked, as in a level.</param>
    /// <param name="map">The input map, when not the rig's own.</param>
    public ScriptRig(double seconds = 30, bool flying = false, string map = Map)
    {
        World = TestWorld.Create(
            ("input-map.json", map),
            ("build.json", """{ "scenes": ["Menu", "Other"] }"""),
            ("scenes/Menu.json", Menu(flying)),
            ("scenes/Other.json", """{ "name": "Other", "objects": [ { "name": "Elsewhere" } ] }"""));
        Session = new Session(World.Engine, new RunSettings { Headless = true, Scene = "Menu", Seconds = seconds });
    }

    public TestWorld World { get; }

    public Session Session { get; }

    public Engine Engine => World.Engine;

    public ScriptRunner Runner => Session.Script!;

    public ActionRecorder Recorder => Engine.Scenes.Find("Game")!.Get<ActionRecorder>()!;

    public InputWatch Watch => Engine.Scenes.Find("Game")!.Get<InputWatch>()!;

    public HudInputField Field => Engine.Scenes.Find("Field")!.Get<HudInputField>()!;

    /// <summary>Plays the script to its end (or the time limit) and returns the runner.</summary>
    public ScriptRunner Play(string script)
    {
        Session.Play(Script.Parse(script, File));
        Session.Begin();
        Session.RunHeadless();
        return Runner;
    }

    public void Dispose() => World.Dispose();
}
