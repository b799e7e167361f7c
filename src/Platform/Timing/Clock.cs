namespace Tiltstrike.Platform.Timing;

/// <summary>
/// Game time. One time scale (1 normal, 0 frozen) scales frame time and the physics accumulator; real time
/// runs on regardless.
/// </summary>
public sealed class Clock
{
    /// <summary>Seconds of scaled time per physics step.</summary>
    public const float DefaultFixedStep = 0.02f;

    private float _timeScale = 1f;
    private float _scaledDelta;
    private double _time;

    /// <summary>Multiplier of game time: 1 is normal play, 0 freezes physics, scaled waits and timers.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : _timeScale;
    }

    /// <summary>
    /// True while something outside the game holds game time (an advert plays): time is frozen whatever
    /// <see cref="TimeScale"/> says, and the game's own scale comes back untouched when the hold ends.
    /// </summary>
    public bool Held { get; internal set; }

    /// <summary>The scale game time runs at this frame: 0 while held, else <see cref="TimeScale"/>.</summary>
    public float EffectiveScale => Held ? 0f : _timeScale;

    /// <summary>Seconds of scaled time per physics step.</summary>
    public float FixedStep { get; set; } = DefaultFixedStep;

    /// <summary>Most physics steps one frame may run; time beyond that is dropped so a slow frame cannot snowball.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Seconds of scaled time this frame; inside a physics step, the fixed step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedStep : _scaledDelta;

    /// <summary>Seconds of real time this frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of scaled time since the engine started.</summary>
    public float Time => (float)_time;

    /// <summary>Scaled time in double precision, for long runs and schedules.</summary>
    public double TimePrecise => _time;

    /// <summary>Seconds of real time since the engine started.</summary>
    public float RealTime => (float)RealTimePrecise;

    public double RealTimePrecise { get; private set; }

    /// <summary>Frames begun since start.</summary>
    public long Frame { get; private set; }

    /// <summary>Physics steps run since start.</summary>
    public long Steps { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    internal double Accumulator { get; set; }

    internal ClockState Capture() => new(_time, RealTimePrecise, Frame, Steps, Accumulator, _timeScale, Held);

    internal void Restore(ClockState state)
    {
        _time = state.Time;
        RealTimePrecise = state.RealTime;
        Frame = state.Frame;
        Steps = state.Steps;
        Accumulator = state.Accumulator;
        _timeScale = state.TimeScale;
        Held = state.Held;
    }

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }
        Frame++;
        UnscaledDeltaTime = unscaledDelta;
        RealTimePrecise += unscaledDelta;
        _scaledDelta = unscaledDelta * EffectiveScale;
        _time += _scaledDelta;
        Accumulator += _scaledDelta;
    }
}
