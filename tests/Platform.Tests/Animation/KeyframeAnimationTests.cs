/*
 * Checks that a keyframe clip, read from a scene file by a real engine, moves and turns its object
 * as the keys say. Load writes the scene into a temporary assets folder and returns the clip still
 * at time zero, Run advances the engine in quarter-second frames, and AssertPose compares the
 * object with poses worked out by hand. xUnit builds a new instance for each test case, so no
 * engine or folder is shared.
 */
using System.Numerics;
using Tiltstrike.Platform.Animation;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Tests.Animation;

public sealed class KeyframeAnimationTests : IDisposable
{
    private readonly TempFolder _assets = new("tiltstrike-anim-");
    private readonly Engine _engine;

    public KeyframeAnimationTests()
    {
        Directory.CreateDirectory(_assets.Combine("scenes"));
        _engine = new Engine(new EngineOptions { AssetsFolder = _assets.Path });
    }

    public void Dispose()
    {
        // The engine goes first because its assets folder is the one disposed next.
        _engine.Dispose();
        _assets.Dispose();
    }

    /// <summary>A fly-in authored in a scene: from z = -100 to 0 over 2 s while turning 90° about y.</summary>
    private KeyframeAnimation Load(bool loop)
    {
        File.WriteAllText(_assets.Combine("scenes", "Intro.json"), $$"""
            { "format": 1, "name": "Intro", "objects": [
              { "name": "StarFighter", "components": { "KeyframeAnimation": { "loop": {{(loop ? "true" : "false")}}, "keys": [
                { "time": 0, "position": [0, 0, -100], "rotation": [0, 0, 0] },
                { "time": 2, "position": [0, 0, 0], "rotation": [0, 90, 0] } ] } } } ] }
            """);
        _engine.Scenes.Load("Intro");
        // Zero-length frames let the load take effect without advancing time, so the caller finds
        // the clip at its first key.
        _engine.RunFrame(0f);
        _engine.RunFrame(0f);
        return _engine.Scenes.Find("StarFighter")!.Get<KeyframeAnimation>()!;
    }

    private void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / 0.25f); i++)
        {
            _engine.RunFrame(0.25f);
        }
    }

    private static void AssertPose(Transform transform, float z, float yaw)
    {
        Assert.Equal(z, transform.LocalPosition.Z, 3);
        Assert.Equal(yaw, Spatial.Angle(Vector3.UnitZ, transform.Forward), 2);
    }

    [Fact]
    public void A_clip_moves_its_object_between_keys_and_holds_the_last_pose()
    {
        KeyframeAnimation clip = Load(loop: false);
        AssertPose(clip.Transform, -100f, 0f);

        Run(1f);
        AssertPose(clip.Transform, -50f, 45f);

        Run(3f);
        AssertPose(clip.Transform, 0f, 90f);
        Assert.False(clip.IsPlaying);
    }

    /// <summary>
    /// The keys span 2 s, so 2.5 s wraps to 0.5 s, a quarter of the way: z = -100 + 25 = -75 and
    /// yaw = 90 / 4 = 22.5.
    /// </summary>
    [Fact]
    public void A_looping_clip_starts_over()
    {
        KeyframeAnimation clip = Load(loop: true);

        Run(2.5f);

        AssertPose(clip.Transform, -75f, 22.5f);
        Assert.True(clip.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_disabled_clip_or_a_frozen_game_leaves_the_object_where_it_is(bool disable)
    {
        KeyframeAnimation clip = Load(loop: false);
        Run(0.5f);

        if (disable)
        {
            clip.Enabled = false;
        }
        else
        {
            _engine.Clock.TimeScale = 0f;
        }
        // This point is off the clip's path, so even rewriting the pose of an unchanged clip time
        // (z = -75 at 0.5 s) would show.
        clip.Transform.LocalPosition = new Vector3(5, 5, 5);
        Run(1f);

        Assert.Equal(new Vector3(5, 5, 5), clip.Transform.LocalPosition);
    }
}
