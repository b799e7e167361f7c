using Tiltstrike.Game;
using Tiltstrike.Game.Flight;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Benchmarks;

/// <summary>
/// What one projectile costs in allocated bytes, from its launch through its flight to its removal: shots
/// launched from a muzzle in an empty scene, one a frame, each removed a few frames later, against the
/// same frames with no shots.
/// </summary>
internal static class SpawnCost
{
    private const float Frame = 1f / 60f;
    private const int Shots = 2_000;
    private const int Life = 5;

    public static int Measure(string templateName)
    {
        using var engine = new Engine(new EngineOptions
        {
            AssetsFolder = EngineOptions.ShippedAssets,
            ComponentAssemblies = [typeof(GameSession).Assembly],
        });
        engine.Scenes.CreateEmpty("Range");
        Template template = engine.Scenes.Templates.Get(templateName);
        SceneObject muzzle = engine.Scenes.CreateObject("Muzzle");
        var flying = new Queue<SceneObject>();
        // Warm up: caches, pools and lists reach their steady size.
        Fire(engine, template, muzzle.Transform, flying, Shots / 4);
        Idle(engine, Shots / 4);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Idle(engine, Shots);
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        Fire(engine, template, muzzle.Transform, flying, Shots);
        long firing = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{templateName}: {(firing - idle) / (double)Shots:0} B per shot, launch to removal ({idle / (double)Shots:0} B per frame without shots)");
        return 0;
    }

    private static void Fire(Engine engine, Template template, Transform muzzle, Queue<SceneObject> flying, int shots)
    {
        for (int i = 0; i < shots; i++)
        {
            flying.Enqueue(Projectiles.Launch(engine, template, muzzle, 0f, 300f, ignore: null));
            if (flying.Count > Life)
            {
                flying.Dequeue().Remove();
            }
            engine.RunFrame(Frame);
        }
        while (flying.Count > 0)
        {
            flying.Dequeue().Remove();
        }
        engine.RunFrame(Frame);
    }

    private static void Idle(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.RunFrame(Frame);
        }
    }
}
