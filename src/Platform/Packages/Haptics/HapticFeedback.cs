using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Packages.Haptics;

/// <summary>
/// Plays the light-impact, heavy-impact and warning patterns as gamepad rumble where a gamepad is present.
/// Patterns are authored lists of pulses; pulses run on real time, so a pattern started just before the game
/// freezes (a death) still plays out. On start it applies the sound switch to the loaded scenes.
/// </summary>
public sealed class HapticFeedback : Component
{
    public List<RumblePulse> lightImpactPattern = [new(0f, 0.25f, 0.05f)];
    public List<RumblePulse> heavyImpactPattern = [new(0f, 0.9f, 0.2f)];
    public List<RumblePulse> warningPattern = [new(0f, 0.6f, 0.08f), new(0.15f, 0.6f, 0.08f)];

    private readonly List<(double Due, RumblePulse Pulse)> _queued = [];

    public void LightImpact() => Play(lightImpactPattern);

    public void HeavyImpact() => Play(heavyImpactPattern);

    public void Warning() => Play(warningPattern);

    protected internal override void OnStart()
    {
        int value = SoundSwitch.Read(Engine);
        Engine.Log.Info($"{SoundSwitch.Key} = {value}");
        SoundSwitch.Apply(Engine, value);
    }

    protected internal override void OnFrame()
    {
        if (_queued.Count == 0)
        {
            return;
        }
        double now = Engine.Clock.RealTimePrecise;
        for (int i = 0; i < _queued.Count;)
        {
            if (_queued[i].Due <= now)
            {
                Pulse(_queued[i].Pulse);
                _queued.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }
    }

    protected internal override void OnDisabled()
    {
        _queued.Clear();
    }

    private void Play(List<RumblePulse> pattern)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        double now = Engine.Clock.RealTimePrecise;
        foreach (RumblePulse pulse in pattern)
        {
            if (pulse.at <= 0f)
            {
                Pulse(pulse);
            }
            else
            {
                _queued.Add((now + pulse.at, pulse));
            }
        }
    }

    private void Pulse(RumblePulse pulse)
    {
        if (Engine.GetService<IRumble>() is { IsPresent: true } rumble)
        {
            rumble.Rumble(pulse.strength, pulse.seconds);
        }
    }
}
