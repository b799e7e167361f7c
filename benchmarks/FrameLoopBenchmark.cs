/*
 * Measures a whole engine frame over a populated scene, and separately the cost of sending one
 * message by name. Setup builds the scene once and runs it past start-up; both benchmarks then
 * reuse the same engine and receiver, so component state carries over between calls. The small
 * components at the end supply the work.
 */
using BenchmarkDotNet.Attributes;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.TestSupport;

namespace Tiltstrike.Benchmarks;

/// <summary>One frame of a scene with 2,000 per-frame components and 200 physics-step ones, and a cached named message.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private Engine _engine = null!;
    private SceneObject _receiver = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { AssetsFolder = NoAssets.Folder });
        _engine.Scenes.CreateEmpty("Bench");
        for (int i = 0; i < 2000; i++)
        {
            SceneObject obj = _engine.Scenes.CreateObject("Spinner " + i);
            obj.Attach<Spinner>();
            // The first 200 objects carry both components, so the scene has 2,000 objects and
            // 2,200 of these components.
            if (i < 200)
            {
                obj.Attach<Stepper>();
            }
        }
        _receiver = _engine.Scenes.CreateObject("Receiver");
        _receiver.Attach<Damageable>();
        // Sent once here so that the first-call cost of resolving the name stays out of the
        // measurement.
        _receiver.Send("ApplyDMG", 1);
        // Past the first frames, every component has started and the lists are settled.
        for (int i = 0; i < 10; i++)
        {
            _engine.RunFrame(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.RunFrame(1f / 60f);

    [Benchmark]
    public void NamedMessage() => _receiver.Send("ApplyDMG", 1);
}

public sealed class Spinner : Component
{
    protected internal override void OnFrame() => Transform.Rotate(System.Numerics.Vector3.UnitY, 1f);
}

public sealed class Stepper : Component
{
    public float Speed { get; private set; }

    protected internal override void OnPhysicsStep() => Speed += Engine.Clock.DeltaTime;
}

public sealed class Damageable : Component
{
    public int Armour { get; private set; } = 1_000_000;

    /// <summary>
    /// Found by its name through Send, so renaming it means changing the string in Setup and
    /// NamedMessage too.
    /// </summary>
    public void ApplyDMG(int damage) => Armour -= damage;
}
