/*
 * Checks that a component authored with "enabled": false stays inert until code turns it on. The
 * test writes a scene into a temporary assets folder, runs a real engine over it with hand-fed
 * frame times, and judges the animation by the object's transform.
 */
using Tiltstrike.Platform.Animation;

namespace Tiltstrike.Platform.Tests.Scenes;

public sealed class AuthoredEnabledTests : IDisposable
{
    private readonly TempFolder _assets = new("tiltstrike-enabled-");

    public AuthoredEnabledTests() => Directory.CreateDirectory(_assets.Combine("scenes"));

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void A_component_authored_disabled_loads_disabled_and_waits_to_be_enabled()
    {
        File.WriteAllText(_assets.Combine("scenes", "S.json"), """
            { "format": 1, "name": "S", "objects": [
              { "name": "Ship", "position": [1, 2, 3], "components": { "KeyframeAnimation": { "enabled": false, "keys": [
                { "time": 0, "position": [0, 0, 0] }, { "time": 1, "position": [0, 0, 10] } ] } } } ] }
            """);
        using var engine = new Engine(new EngineOptions { AssetsFolder = _assets.Path });
        engine.Scenes.Load("S");
        engine.RunFrame(0.25f);
        engine.RunFrame(0.25f);

        var clip = engine.Scenes.Find("Ship")!.Get<KeyframeAnimation>()!;
        Assert.False(clip.Enabled);
        // The first key would put the ship at the origin, so the authored position shows the
        // disabled clip wrote nothing.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), clip.Transform.LocalPosition);
        Assert.Equal(0, engine.Log.ErrorCount);

        clip.Enabled = true;
        engine.RunFrame(0.25f);
        // The keys climb 10 units in one second, so 0.25 s gives 2.5; the disabled half second was
        // not counted.
        Assert.Equal(2.5f, clip.Transform.LocalPosition.Z, 3);
    }
}
