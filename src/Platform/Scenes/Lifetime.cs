namespace Tiltstrike.Platform.Scenes;

/// <summary>Removes its object after a number of seconds of scaled time: spent projectiles, effects, debris.</summary>
public sealed class Lifetime : Component
{
    /// <summary>Seconds of scaled time from start until removal.</summary>
    public float seconds = 5f;

    private float _age;

    /// <summary>Restarts the count with a new span, e.g. for a trail left behind to fade.</summary>
    public void Restart(float span)
    {
        seconds = span;
        _age = 0f;
    }

    protected internal override void OnFrame()
    {
        _age += Engine.Clock.DeltaTime;
        if (_age >= seconds)
        {
            Object.Remove();
        }
    }
}
