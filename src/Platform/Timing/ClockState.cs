namespace Tiltstrike.Platform.Timing;

/// <summary>Everything of the clock that the next frames depend on, to start a playback where its run started.</summary>
public readonly record struct ClockState(double Time, double RealTime, long Frame, long Steps, double Accumulator, float TimeScale, bool Held);
