using System.Numerics;
using Tiltstrike.Game.Flight;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Tests.Support;

/// <summary>
/// A headless engine over an empty level scene with no gravity, the projectile templates the combat tests
/// fire, and helpers to place objects and colliders.
/// </summary>
public sealed class Arena : IDisposable
{
    /// <summary>One frame of this length runs exactly one physics step.</summary>
    public const float Step = 0.02f;

    /// <summary>A small swept round that hits what it meets.</summary>
    public const string Shot = "Shot";

    /// <summary>A swept round without a collider: it flies on for ever, so rounds can be counted.</summary>
    public const string Bolt = "Bolt";

    /// <summary>An empty impact effect.</summary>
    public const string Spark = "Spark";

    private readonly TempAssets _assets = new();

    public Arena()
    {
        const string body = "\"RigidBody\": { \"useGravity\": false, \"continuous\": true }";
        _assets
            .Scene("Credits", "[]")
            .Template(Shot, $$"""{ "SphereCollider": { "radius": 0.1 }, {{body}}, "BulletScript": {} }""")
            .Template(Bolt, $$"""{ {{body}}, "BulletScript": { "hitEnemy": false } }""")
            .Template(Spark, "{}");
        Engine = new Engine(new EngineOptions
        {
            AssetsFolder = _assets.Folder,
            ComponentAssemblies = [typeof(ShipController).Assembly, typeof(Arena).Assembly],
        });
        Engine.Scenes.CreateEmpty("Level");
        Engine.Physics.Gravity = Vector3.Zero;
    }

    public Engine Engine { get; }

    public Template Template(string name) => Engine.Scenes.Templates.Get(name);

    public SceneObject Make(string name, Vector3 position = default, SceneObject? parent = null, string? tag = null)
    {
        SceneObject obj = Engine.Scenes.CreateObject(name, parent?.Transform);
        obj.Transform.Position = position;
        if (tag is not null)
        {
            obj.Tag = tag;
        }
        return obj;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, string? tag = null, bool trigger = false, SceneObject? parent = null)
    {
        BoxCollider box = Make(name, position, parent, tag).Attach<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>Every live object carrying a <typeparamref name="T"/>.</summary>
    public List<T> All<T>() where T : class
    {
        var found = new List<T>();
        Engine.Scenes.FindAllComponents(found);
        return found;
    }

    /// <summary>The root objects of that name, in the scene and kept across loads.</summary>
    public List<SceneObject> Roots(string name)
    {
        var found = new List<SceneObject>();
        Engine.Scenes.ForEachRoot(root =>
        {
            if (root.Name == name)
            {
                found.Add(root);
            }
        });
        return found;
    }

    public void Run(int frames, float frame = Step)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.RunFrame(frame);
        }
    }

    public void RunSeconds(float seconds, float frame = Step) => Run((int)MathF.Round(seconds / frame), frame);

    public void Dispose()
    {
        Engine.Dispose();
        _assets.Dispose();
    }
}
