/*
 * Gives the physics tests an engine of their own, with an empty scene and no gravity, so that
 * bodies move only as a test tells them to. A test places objects with Make, Box or Ball, advances
 * time with Steps, and reads the result from Physics or from an EventRecorder attached to an
 * object. Disposing the fixture ends the engine and its temporary folder.
 */
using System.Numerics;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Tests.Physics;

/// <summary>A headless engine with an empty scene and helpers to place physics objects.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    /// <summary>
    /// Seconds per frame: a body at 50 units a second moves 1 unit a step.
    /// </summary>
    public const float Step = 0.02f;

    private readonly TempFolder _folder = new("tiltstrike-physics-");

    public PhysicsFixture(bool warmUp = true)
    {
        Engine = new Engine(new EngineOptions { AssetsFolder = _folder.Path, SkipPhysicsWarmUp = !warmUp });
        Engine.Scenes.CreateEmpty("T");
        Engine.Physics.Gravity = Vector3.Zero;
    }

    public Engine Engine { get; }

    public PhysicsWorld Physics => Engine.Physics;

    /// <summary>
    /// The parent is set first and the position afterwards, as a world position, so a child is
    /// placed without adding its parent's offset.
    /// </summary>
    public SceneObject Make(string name, Vector3 position, SceneObject? parent = null)
    {
        SceneObject obj = Engine.Scenes.CreateObject(name, parent?.Transform);
        obj.Transform.Position = position;
        return obj;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, SceneObject? parent = null)
    {
        SceneObject obj = Make(name, position, parent);
        BoxCollider box = obj.Attach<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A gravity-free body with a sphere collider, moving at <paramref name="velocity"/>.</summary>
    public RigidBody Ball(string name, Vector3 position, Vector3 velocity, float radius = 0.5f, bool continuous = false, bool trigger = false)
    {
        SceneObject obj = Make(name, position);
        SphereCollider sphere = obj.Attach<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = trigger;
        RigidBody body = obj.Attach<RigidBody>();
        body.useGravity = false;
        body.angularDrag = 0f;
        body.continuous = continuous;
        body.Velocity = velocity;
        return body;
    }

    /// <summary>
    /// Objects made or changed between calls are taken up by the frames that follow.
    /// </summary>
    public void Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.RunFrame(Step);
        }
    }

    /// <summary>
    /// The engine goes first because its assets folder is the temporary folder.
    /// </summary>
    public void Dispose()
    {
        Engine.Dispose();
        _folder.Dispose();
    }
}

/// <summary>Records every physics event its object receives, as text, in order.</summary>
internal sealed class EventRecorder : Component
{
    public List<string> Events { get; } = [];

    public List<(Vector3 Point, Vector3 Normal, string Other)> Hits { get; } = [];

    /// <summary>
    /// The whole text must match: "exit A" does not count "exit AB".
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e == prefix);

    protected internal override void OnTriggerEntered(Collider other) => Events.Add("enter " + other.Name);

    protected internal override void OnTriggerStaying(Collider other) => Events.Add("stay " + other.Name);

    protected internal override void OnTriggerExited(Collider other) => Events.Add("exit " + other.Name);

    /// <summary>
    /// Both lists grow together, so Hits[n] belongs to the n-th "hit" entry in Events.
    /// </summary>
    protected internal override void OnCollided(Collision collision)
    {
        Events.Add("hit " + collision.Other.Name);
        Hits.Add((collision.Point, collision.Normal, collision.Other.Name));
    }
}
