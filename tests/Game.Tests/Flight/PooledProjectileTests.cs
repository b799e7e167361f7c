using System.Numerics;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Physics;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Tests.Flight;

/// <summary>
/// A pooled round lives again as the same objects, and each life goes as a fresh round's would: nothing of
/// the last life (spent, aged, its trail left behind with a fade timer) carries over.
/// </summary>
public sealed class PooledProjectileTests : IDisposable
{
    private const float Step = 0.02f;
    private const float Seconds = 0.5f;

    private readonly TempAssets _assets = new();
    private readonly Engine _engine;

    public PooledProjectileTests()
    {
        File.WriteAllText(Path.Combine(_assets.Folder, "templates", "Round.json"), $$"""
            { "format": 1, "pooled": true, "name": "Round",
              "components": { "RigidBody": { "useGravity": false, "continuous": true }, "SphereCollider": { "radius": 0.1 },
                              "BulletScript": { "trail": "@Trail", "damage": 2, "impactGFX": "Spark" }, "Lifetime": { "seconds": {{Seconds}} } },
              "children": [ { "name": "Trail", "components": { "Trail": { "time": 0.1 } } } ] }
            """);
        _assets.Template("Spark", """{ "Lifetime": { "seconds": 0.05 } }""");
        _engine = new Engine(new EngineOptions
        {
            AssetsFolder = _assets.Folder,
            ComponentAssemblies = [typeof(ShipController).Assembly, typeof(PooledProjectileTests).Assembly],
        });
        _engine.Scenes.CreateEmpty("Level");
        _engine.Physics.Gravity = Vector3.Zero;
    }

    public void Dispose()
    {
        _engine.Dispose();
        _assets.Dispose();
    }

    [Fact]
    public void A_reused_round_flies_hits_and_times_out_as_a_fresh_one_does()
    {
        Template template = _engine.Scenes.Templates.Get("Round");

        // First life: nothing in the way, so the round lives its whole span and ages to the end.
        (SceneObject first, Life missed) = Fly(template);
        SceneObject hull = _engine.Scenes.CreateObject("Hull");
        hull.Tag = SceneContract.EnemyTag;
        hull.Transform.Position = new Vector3(0f, 0f, 20f);
        hull.Attach<BoxCollider>().size = Vector3.One;
        DamageProbe probe = hull.Attach<DamageProbe>();
        // Second and third lives hit the hull: a round left spent or aged by its last life would not.
        (SceneObject second, Life hit) = Fly(template);
        (SceneObject third, Life hitAgain) = Fly(template);

        Assert.Same(first, second);
        Assert.Same(first, third);
        Assert.Equal(new Life(Removed: (int)MathF.Round(Seconds / Step), Impacts: 0, TrailWithParent: true), missed);
        Assert.Equal(hit, hitAgain);
        Assert.Equal(1, hit.Impacts);
        Assert.InRange(hit.Removed, 4, 8);
        Assert.Equal([2, 2], probe.Hits);
    }

    private (SceneObject Round, Life Life) Fly(Template template)
    {
        SceneObject round = _engine.Scenes.Spawn(template, Vector3.Zero, Quaternion.Identity);
        round.Get<RigidBody>()!.Velocity = new Vector3(0f, 0f, 200f);
        BulletScript bullet = round.Get<BulletScript>()!;
        SceneObject? trail = bullet.trail;
        // As built: the trail is its own child again, with no fade timer from the life before.
        bool trailWithParent = trail is not null && trail.Parent == round && trail.Get<Lifetime>() is null && trail.Get<Trail>()!.Points.Count == 0;
        long impactsBefore = _engine.Scenes.SpawnCount;
        int frames = 0;
        while (!round.IsRemoved && frames < 200)
        {
            _engine.RunFrame(Step);
            frames++;
        }
        int impacts = (int)(_engine.Scenes.SpawnCount - impactsBefore);
        // Long enough for the trail to fade and the spark to go: the tree is whole in the pool again.
        for (int i = 0; i < 20; i++)
        {
            _engine.RunFrame(Step);
        }
        return (round, new Life(frames, impacts, trailWithParent));
    }

    private readonly record struct Life(int Removed, int Impacts, bool TrailWithParent);
}
