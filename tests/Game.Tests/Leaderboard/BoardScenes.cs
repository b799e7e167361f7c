/*
 * Builds everything the leaderboard tests need to run a screen without the game's own assets. The
 * constructor writes the scenes and the row template to a temporary folder, starts an engine on
 * that folder and lets the TestBoard point the engine's clients at itself. Tests then open a
 * scene, advance it in fixed frames through Run and look at its objects. Disposing the fixture
 * takes down the engine, the board and the folder.
 */
using System.Net;
using System.Net.Sockets;
using Tiltstrike.Game.Leaderboard;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Packages.Leaderboard;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Tests.Leaderboard;

/// <summary>
/// A small sign-in scene and a small board screen, an engine for them, and the real board service,
/// which the engine's clients reach on loopback.
/// </summary>
public sealed class BoardScenes : IDisposable
{
    /// <summary>
    /// Seconds per frame, so Run(2.2f) is about 22 frames.
    /// </summary>
    public const float Frame = 0.1f;

    private readonly TempAssets _assets = new();

    public BoardScenes(int visibleRows = 10)
    {
        // The doubled dollar sign makes only {{visibleRows}} a substitution and leaves single
        // braces as JSON. Values starting with "@" are paths to objects in the same scene, so
        // renaming an object means changing its path too.
        _assets
            .Scene("SignInScreen", """
                [ { "name": "Canvas", "components": { "HudCanvas": {} }, "children": [
                    { "name": "Label", "components": { "HudText": { "text": "ZXY" } } },
                    { "name": "Panel", "components": {
                        "LeaderboardClient": {},
                        "SignIn": { "un": "@Canvas/Panel/Name", "ps": "@Canvas/Panel/Password", "label": "@Canvas/Label" } },
                      "children": [
                        { "name": "Name", "components": { "HudInputField": {} } },
                        { "name": "Password", "components": { "HudInputField": { "password": true } } } ] } ] } ]
                """)
            .Scene("nLeaderBoard", $$"""
                [ { "name": "Board", "components": {
                      "HudCanvas": {},
                      "LeaderboardClient": {},
                      "nLeaderBoard": { "ListTemplate": "Row", "ListParent": "@Board/List", "visibleRows": {{visibleRows}}, "status": "@Board/Status" } },
                    "children": [
                      { "name": "List", "components": { "HudVerticalList": {} } },
                      { "name": "Status", "components": { "HudText": {} } } ] } ]
                """)
            .Scene(SceneContract.CampaignScreen, "[]");
        // The board scene names this template in ListTemplate, and the tests read its three text
        // children by name.
        File.WriteAllText(Path.Combine(_assets.Folder, "templates", "Row.json"), """
            { "format": 1, "name": "Row", "components": { "HudRect": { "size": [0, 30] }, "HudImage": { "color": [0.1, 0.2, 0.3, 0.9] } },
              "children": [
                { "name": "_name", "components": { "HudText": {} } },
                { "name": "rank", "components": { "HudText": {} } },
                { "name": "score", "components": { "HudText": {} } } ] }
            """);
        // The engine comes after the files it is to load, and is given the assembly that holds
        // SignIn for the scenes' components.
        Engine = new Engine(new EngineOptions { AssetsFolder = _assets.Folder, ComponentAssemblies = [typeof(SignIn).Assembly] });
        Board.Serve(Engine);
    }

    public TestBoard Board { get; } = new();

    public Engine Engine { get; }

    /// <summary>
    /// Fits the sign-in scene only, whose first root is Canvas; the board scene's root has no such
    /// child.
    /// </summary>
    public SceneObject Panel => Engine.Scenes.Active!.RootObjects[0].FindChild("Panel")!;

    /// <summary>Loads a scene and runs its first frame.</summary>
    public BoardScenes Open(string scene)
    {
        Engine.Scenes.Load(scene);
        Run(Frame);
        return this;
    }

    public void Run(float seconds) => TestBoard.Run(Engine, seconds, Frame);

    /// <summary>Sends this engine's requests to a loopback port that nothing listens on.</summary>
    public void PointAtDeadAddress()
    {
        // Port 0 lets the system choose a free port. Stopping the listener frees it again, so
        // connections to that number find nobody listening.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        Engine.SetService(new LeaderboardSettings($"http://127.0.0.1:{port}/lb/", TestBoard.WriteCode, TestBoard.ReadCode));
    }

    public void Dispose()
    {
        // The engine goes first, while the board its clients talk to and the folder it loads from
        // still exist.
        Engine.Dispose();
        Board.Dispose();
        _assets.Dispose();
    }
}
