using System.Numerics;
using Tiltstrike.Game.Enemies;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Tests.Enemies;

/// <summary>
/// A headless engine over templates written for one test: a projectile, an explosion, fighters that stand
/// still, and whatever the test adds. The scene starts with the ship, whose controller is switched off so
/// that it neither flies nor runs its clock, and whose kills and clock the fighters raise.
/// </summary>
internal sealed class Airspace : IDisposable
{
    public const float Frame = 0.05f;

    private readonly TempAssets _assets = new();

    public Airspace(params (string Name, string Json)[] templates)
    {
        Directory.CreateDirectory(Path.Combine(_assets.Folder, "templates"));
        Template("Bolt", """
            { "name": "Bolt", "components": {
                "SphereCollider": { "radius": 0.3 },
                "RigidBody": { "useGravity": false, "continuous": true },
                "BulletScript": { "hitEnemy": false },
                "Lifetime": { "seconds": 1 } } }
            """);
        Template("Boom", """{ "name": "Boom", "components": { "Lifetime": { "seconds": 0.5 } } }""");
        Template("Drone", """{ "name": "Drone", "tag": "Enemy", "components": { "flyingEnemy": { "InfiniteMode": true }, "RouteFollower": {} } }""");
        Template("Decoy", """{ "name": "Decoy", "tag": "Enemy", "components": { "flyingEnemy": { "InfiniteMode": true }, "RouteFollower": {} } }""");
        foreach ((string name, string json) in templates)
        {
            Template(name, json);
        }
        Engine = new Engine(new EngineOptions
        {
            AssetsFolder = _assets.Folder,
            ComponentAssemblies = [typeof(flyingEnemy).Assembly],
        });
        Engine.Scenes.CreateEmpty("Endless");
        Engine.Physics.Gravity = Vector3.Zero;
        Player = Engine.Scenes.CreateObject(FlightNames.StarFighter);
        Player.Tag = SceneContract.PlayerTag;
        Ship = Player.Attach<ShipController>();
        Ship.Enabled = false;
    }

    public Engine Engine { get; }

    public SceneObject Player { get; }

    public ShipController Ship { get; }

    public Template Get(string template) => Engine.Scenes.Templates.Get(template);

    public void Template(string name, string json) => File.WriteAllText(Path.Combine(_assets.Folder, "templates", name + ".json"), json);

    /// <summary>An object made inactive, given its component and fields, then switched on, so creation sees the fields.</summary>
    public T Place<T>(string name, Vector3 position, Action<T>? setUp = null, Quaternion? rotation = null) where T : Component, new()
    {
        SceneObject obj = Engine.Scenes.CreateObject(name);
        obj.Active = false;
        obj.Transform.SetPose(position, rotation ?? Quaternion.Identity);
        T component = obj.Attach<T>();
        setUp?.Invoke(component);
        obj.Active = true;
        return component;
    }

    public List<SceneObject> Named(string name)
    {
        var found = new List<SceneObject>();
        Engine.Scenes.ForEachRoot(root =>
        {
            if (root.Name == name && root.ActiveInHierarchy)
            {
                found.Add(root);
            }
        });
        return found;
    }

    public void Run(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.RunFrame(Frame);
        }
    }

    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / Frame));

    public int LogCount(string exact) => Engine.Log.Lines.Count(l => l.Text == exact);

    public void Dispose()
    {
        Engine.Dispose();
        _assets.Dispose();
    }
}
