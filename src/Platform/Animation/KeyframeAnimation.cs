using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Animation;

/// <summary>
/// Moves its object along a keyframed clip of local position and rotation over scaled time, so it freezes
/// with the game. Between keys the position is interpolated linearly and the rotation spherically. A clip
/// that does not loop holds its last pose once it ends. Disabling the component stops it where it is;
/// enabling it again carries on from there.
/// </summary>
public sealed class KeyframeAnimation : Component
{
    /// <summary>The clip, in increasing time; authored as a list of { "time", "position", "rotation" }.</summary>
    public List<Keyframe> keys = [];

    /// <summary>Start again from the first key after the last.</summary>
    public bool loop;

    /// <summary>Clip seconds per second of scaled time; below 0 counts as 0.</summary>
    public float speed = 1f;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>False once a clip that does not loop has reached its end (or when it has no keys).</summary>
    public bool IsPlaying => keys.Count > 0 && (loop || Time < Length);

    /// <summary>Seconds from the first key to the last.</summary>
    public float Length => keys.Count == 0 ? 0f : keys[^1].time - keys[0].time;

    /// <summary>Goes back to the start of the clip and shows its first pose.</summary>
    public void Restart()
    {
        Time = 0f;
        Apply();
    }

    protected internal override void OnStart() => Apply();

    protected internal override void OnFrame()
    {
        float step = Engine.Clock.DeltaTime * MathF.Max(0f, speed);
        // While frozen the pose is left alone, so it never fights whatever else places the object.
        if (!IsPlaying || step <= 0f)
        {
            return;
        }
        float length = Length;
        Time += step;
        if (loop && length > 0f)
        {
            Time %= length;
        }
        else if (Time > length)
        {
            Time = length;
        }
        Apply();
    }

    private void Apply()
    {
        if (keys.Count == 0)
        {
            return;
        }
        float at = keys[0].time + Time;
        int next = 1;
        while (next < keys.Count && keys[next].time < at)
        {
            next++;
        }
        if (next >= keys.Count)
        {
            Set(keys.Count - 1, keys.Count - 1, 0f);
            return;
        }
        Keyframe from = keys[next - 1];
        float span = keys[next].time - from.time;
        Set(next - 1, next, span > 0f ? (at - from.time) / span : 1f);
    }

    private void Set(int from, int to, float t)
    {
        Transform.LocalPosition = Spatial.Lerp(keys[from].position, keys[to].position, t);
        Transform.LocalRotation = Spatial.Slerp(Spatial.FromEuler(keys[from].rotation), Spatial.FromEuler(keys[to].rotation), t);
    }
}
